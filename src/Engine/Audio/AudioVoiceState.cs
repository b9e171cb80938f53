using GameShell.Engine.Assets;

namespace GameShell.Engine.Audio;

/// <summary>Playback state of one voice slot of an <see cref="AudioVoiceTable"/>.</summary>
public struct AudioVoiceState
{
    public AudioClip? Clip;
    public bool Active;
    public bool Paused;
    public bool Loop;
    public float Volume;
    public float Pitch;

    /// <summary>Seconds into the clip.</summary>
    public double Position;

    /// <summary>Bumped each time the slot starts a new voice, so old handles go stale.</summary>
    public int Generation;

    public readonly bool IsPlaying => Active && !Paused;
}
