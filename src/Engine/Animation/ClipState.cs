using GameShell.Engine.Assets;

namespace GameShell.Engine.Animation;

/// <summary>
/// The playback of one clip on a <see cref="ClipPlayer"/>: where it is, how fast it runs and what it does at its end.
/// <see cref="NormalizedTime"/> is 1.0 per full play of the clip and keeps growing while a looping clip repeats.
/// </summary>
public sealed class ClipState
{
    internal ClipState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    /// <summary>The name the clip is played by on its player.</summary>
    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds played since the start, not wrapped.</summary>
    public float Time { get; set; }

    /// <summary><see cref="Time"/> over <see cref="Length"/> (0 for a clip of no length).</summary>
    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }

    /// <summary>Playback rate: 1 is normal, 2 twice as fast, negative plays backwards.</summary>
    public float Speed { get; set; } = 1;

    /// <summary>What the clip does past its end; <see cref="AnimationWrapMode.Default"/> takes the clip's, then the player's.</summary>
    public AnimationWrapMode WrapMode { get; set; }

    /// <summary>Seconds of one play of the clip.</summary>
    public float Length => Clip.Length;

    /// <summary>Frames per second the clip was made at.</summary>
    public float FrameRate => Clip.FrameRate;

    /// <summary>True while the clip plays (advances and is sampled).</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>How much of the pose this clip sets, 0 to 1 (a clip that plays alone has 1).</summary>
    public float Weight { get; set; } = 1;
}
