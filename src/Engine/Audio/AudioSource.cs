using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;

namespace GameShell.Engine.Audio;

/// <summary>
/// Plays one clip on the world's audio device (<see cref="Play"/>), and any number of overlapping one-shots
/// (<see cref="PlayOneShot"/>) that share its mute, volume and pitch. What a player hears is
/// volume × one-shot scale × the listener's volume, or nothing while muted; a muted source keeps playing silently.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clip;
    private bool loop;
    private bool mute;
    private float volume = 1;
    private float pitch = 1;
    private bool playOnCreate;

    [NonSerialized] private AudioSystem? _system;
    [NonSerialized] private AudioVoice _voice;
    [NonSerialized] private double _startAt;
    [NonSerialized] private bool _paused;
    [NonSerialized] private List<OneShot> _oneShots = new();

    private record struct OneShot(AudioVoice Voice, float Scale);

    /// <summary>The clip the next <see cref="Play"/> starts; what plays now goes on until then (or <see cref="Stop"/>).</summary>
    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (_system is { } s) s.Device.SetLoop(_voice, value);
        }
    }

    /// <summary>Silences the source and its one-shots without stopping them.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>0 to 1; values outside are clamped and NaN counts as 0.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = CleanVolume(value);
            ApplyVolume();
        }
    }

    /// <summary>Playback speed: 1 is the clip's own, 2 an octave up. Negative counts as 0 (held), NaN as 1.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1 : Math.Max(value, 0);
            if (_system is not { } s) return;
            s.Device.SetPitch(_voice, pitch);
            foreach (var shot in _oneShots) s.Device.SetPitch(shot.Voice, pitch);
        }
    }

    /// <summary>Starts <see cref="Clip"/> when the component is created on an active object.</summary>
    public bool PlayOnCreate
    {
        get => playOnCreate;
        set => playOnCreate = value;
    }

    /// <summary>True while the clip or any one-shot of this source plays; false while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_system is not { } s) return false;
            if (s.Device.IsPlaying(_voice)) return true;
            foreach (var shot in _oneShots) if (s.Device.IsPlaying(shot.Voice)) return true;
            return false;
        }
    }

    /// <summary>True between <see cref="Pause"/> and <see cref="Resume"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>Seconds into the clip; set before <see cref="Play"/>, it is where the next start begins.</summary>
    public double Time
    {
        get => _system is { } s && HasVoice(s) ? s.Device.GetPosition(_voice) : _startAt;
        set
        {
            double length = clip?.Length ?? 0;
            double t = double.IsNaN(value) ? 0 : Math.Clamp(value, 0, length);
            if (_system is { } s && HasVoice(s)) s.Device.SetPosition(_voice, t);
            else _startAt = t;
        }
    }

    /// <summary>Starts the clip from the beginning (or from <see cref="Time"/> set before), replacing what the source's own voice played.</summary>
    public void Play()
    {
        if (!Ready("Play")) return;
        var s = _system!;
        StopVoice();
        _paused = false;
        ResumeOneShots(s);
        if (clip is null) return;
        _voice = s.Device.Play(clip, loop, Effective(1), pitch);
        if (_startAt > 0) s.Device.SetPosition(_voice, _startAt);
        _startAt = 0;
        if (s.Paused) s.Device.Pause(_voice);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays, at its volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1)
    {
        if (oneShot is null || !Ready("PlayOneShot")) return;
        var s = _system!;
        DropEndedOneShots(s);
        float scale = float.IsNaN(volumeScale) ? 0 : Math.Max(volumeScale, 0);
        var voice = s.Device.Play(oneShot, false, Effective(scale), pitch);
        if (voice.IsNone) return;
        if (s.Paused || _paused) s.Device.Pause(voice);
        _oneShots.Add(new OneShot(voice, scale));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        _paused = false;
        _startAt = 0;
        StopVoice();
        if (_system is not { } s) return;
        foreach (var shot in _oneShots) s.Device.Stop(shot.Voice);
        _oneShots.Clear();
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_system is not { } s || _paused) return;
        _paused = true;
        s.Device.Pause(_voice);
        foreach (var shot in _oneShots) s.Device.Pause(shot.Voice);
    }

    /// <summary>Lets a paused source go on from where it was held.</summary>
    public void Resume()
    {
        if (_system is not { } s || !_paused) return;
        _paused = false;
        if (s.Paused) return;
        s.Device.Resume(_voice);
        ResumeOneShots(s);
    }

    protected internal override void OnCreate()
    {
        _system = AudioSystem.For(World);
        _system.Add(this);
    }

    protected internal override void OnEnable()
    {
        if (playOnCreate && clip is not null && !HasVoice(_system!)) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        _system?.Remove(this);
    }

    internal static float CleanVolume(float value) => float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);

    internal void ApplyVolume()
    {
        if (_system is not { } s) return;
        s.Device.SetVolume(_voice, Effective(1));
        foreach (var shot in _oneShots) s.Device.SetVolume(shot.Voice, Effective(shot.Scale));
    }

    internal void ApplyWorldPause(bool paused)
    {
        if (_system is not { } s || _paused) return;
        if (paused)
        {
            s.Device.Pause(_voice);
            foreach (var shot in _oneShots) s.Device.Pause(shot.Voice);
        }
        else
        {
            s.Device.Resume(_voice);
            ResumeOneShots(s);
        }
    }

    private float Effective(float scale) => mute ? 0 : Math.Clamp(volume * scale * (_system?.MasterVolume ?? 1), 0, 1);

    private bool Ready(string operation)
    {
        if (_system is not null && IsActiveAndEnabled) return true;
        Log.Warning($"AudioSource.{operation}: {Name} is not active and enabled; nothing plays");
        return false;
    }

    /// <summary>True while the device still holds the source's own voice, playing or paused.</summary>
    private bool HasVoice(AudioSystem s) => s.Device.IsAlive(_voice);

    private void StopVoice()
    {
        if (_system is { } s && !_voice.IsNone) s.Device.Stop(_voice);
        _voice = AudioVoice.None;
    }

    private void ResumeOneShots(AudioSystem s)
    {
        foreach (var shot in _oneShots) s.Device.Resume(shot.Voice);
    }

    /// <summary>Forgets one-shots that ended, in place, so steady use allocates nothing.</summary>
    private void DropEndedOneShots(AudioSystem s)
    {
        int kept = 0;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var shot = _oneShots[i];
            if (s.Device.IsAlive(shot.Voice)) _oneShots[kept++] = shot;
        }
        _oneShots.RemoveRange(kept, _oneShots.Count - kept);
    }
}
