using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;

namespace GameShell.Engine.Animation;

/// <summary>
/// Plays transform clips by name on its object and the objects below it. Playing a clip stops the others; each clip
/// has a <see cref="ClipState"/>. Playing clips advance by the scaled frame time after the per-frame hooks and their
/// curves are written into the transforms (so after-frame hooks see this frame's pose).
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    private readonly List<ClipState> _states = new();
    private readonly HashSet<string> _missingWarned = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform?> _targets = new(StringComparer.Ordinal);

    /// <summary>The clip <see cref="Play()"/> plays (and that plays on enable when <see cref="PlayOnEnable"/>).</summary>
    public AnimationClip? Clip;

    /// <summary>Clips to add on creation, by their asset names.</summary>
    public AnimationClip[] Clips = [];

    public bool PlayOnEnable = true;

    /// <summary>Wrap mode for clips whose own and state's wrap modes are both <see cref="AnimationWrapMode.Default"/>.</summary>
    public AnimationWrapMode WrapMode = AnimationWrapMode.Default;

    /// <summary>Every clip of the player, in the order added.</summary>
    public IReadOnlyList<ClipState> States => _states;

    public int ClipCount => _states.Count;

    /// <summary>The state of the clip of that name, or none.</summary>
    public ClipState? this[string name] => GetState(name);

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in _states)
                if (s.IsPlaying) return true;
            return false;
        }
    }

    public ClipState? GetState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>The clip of that name, or none.</summary>
    public AnimationClip? GetClip(string name) => GetState(name)?.Clip;

    /// <summary>Adds (or replaces) a clip under <paramref name="name"/> (the clip's own name when none).</summary>
    public ClipState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        RemoveClip(name);
        var state = new ClipState(name, clip);
        _states.Add(state);
        return state;
    }

    public void RemoveClip(string name)
    {
        for (int i = _states.Count - 1; i >= 0; i--)
            if (_states[i].Name == name) _states.RemoveAt(i);
    }

    public bool IsPlayingClip(string name) => GetState(name)?.IsPlaying ?? false;

    /// <summary>Plays <see cref="Clip"/>; false when there is none.</summary>
    public bool Play() => Clip is { } clip && Play((GetState(clip.Name) ?? AddClip(clip)).Name);

    /// <summary>
    /// Stops every other clip and plays <paramref name="name"/> from its start. An unknown name plays nothing,
    /// logs one warning per name and returns false.
    /// </summary>
    public bool Play(string name)
    {
        var state = GetState(name);
        if (state is null)
        {
            if (_missingWarned.Add(name ?? "")) Log.Warning($"ClipPlayer: {SceneObject.Name} has no clip named \"{name}\"");
            return false;
        }
        foreach (var s in _states)
            if (s != state) s.IsPlaying = false;
        state.Time = state.Speed < 0 ? state.Length : 0;
        state.IsPlaying = true;
        Sample(state);
        return true;
    }

    /// <summary>Stops every clip and rewinds them.</summary>
    public void Stop()
    {
        foreach (var s in _states) { s.IsPlaying = false; s.Time = 0; }
    }

    /// <summary>Stops and rewinds the clip of that name.</summary>
    public void Stop(string name)
    {
        if (GetState(name) is { } s) { s.IsPlaying = false; s.Time = 0; }
    }

    /// <summary>Writes the pose of <paramref name="name"/> at its current time without playing it.</summary>
    public void SampleNow(string name)
    {
        if (GetState(name) is { } s) Sample(s);
    }

    /// <summary>The wrap mode a state ends with, after the fallbacks.</summary>
    public AnimationWrapMode EffectiveWrapMode(ClipState state)
    {
        var mode = state.WrapMode != AnimationWrapMode.Default ? state.WrapMode : state.Clip.WrapMode;
        if (mode == AnimationWrapMode.Default) mode = WrapMode;
        return mode == AnimationWrapMode.Default ? AnimationWrapMode.Once : mode;
    }

    protected internal override void OnCreate()
    {
        foreach (var clip in Clips)
            if (clip is not null && GetState(clip.Name) is null) AddClip(clip);
        if (Clip is not null && GetState(Clip.Name) is null) AddClip(Clip);
    }

    protected internal override void OnEnable()
    {
        ClipSampler.For(World).Add(this);
        if (PlayOnEnable && Clip is not null && !IsPlaying) Play();
    }

    protected internal override void OnDisable() => ClipSampler.For(World).Remove(this);

    /// <summary>Advances the playing clips by <paramref name="delta"/> seconds and writes their poses.</summary>
    internal void Advance(float delta)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.IsPlaying) continue;
            s.Time += delta * s.Speed;
            var mode = EffectiveWrapMode(s);
            bool past = s.Speed >= 0 ? s.Time >= s.Length : s.Time <= 0;
            if (past && mode == AnimationWrapMode.Once)
            {
                // The last pose stays; the clip stops and rewinds.
                s.Time = s.Speed >= 0 ? s.Length : 0;
                Sample(s);
                s.IsPlaying = false;
                s.Time = 0;
                continue;
            }
            Sample(s);
        }
    }

    /// <summary>The time within one play of the clip that a state shows, after its wrap mode.</summary>
    public float LocalTime(ClipState s)
    {
        float length = s.Length;
        if (length <= 0) return 0;
        float t = s.Time;
        switch (EffectiveWrapMode(s))
        {
            case AnimationWrapMode.Loop:
                t %= length;
                return t < 0 ? t + length : t;
            case AnimationWrapMode.PingPong:
                float period = length * 2;
                t %= period;
                if (t < 0) t += period;
                return t <= length ? t : period - t;
            default:
                return Math.Clamp(t, 0, length);
        }
    }

    private void Sample(ClipState s)
    {
        float t = LocalTime(s);
        var curves = s.Clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            var target = Target(curve.Path);
            if (target is null) continue;
            switch (curve.Property)
            {
                case TransformProperty.Position: target.LocalPosition = curve.EvaluateVector3(t); break;
                case TransformProperty.Rotation: target.LocalRotation = curve.EvaluateRotation(t); break;
                case TransformProperty.Scale: target.LocalScale = curve.EvaluateVector3(t); break;
            }
        }
    }

    private Transform? Target(string path)
    {
        if (path.Length == 0) return Transform;
        // Cached per path (a missing one too, so a clip for another model costs nothing); a destroyed target is looked up again.
        if (_targets.TryGetValue(path, out var cached) && (cached is null || cached.IsAlive)) return cached;
        var found = SceneObject.Find(path)?.Transform;
        _targets[path] = found;
        return found;
    }
}
