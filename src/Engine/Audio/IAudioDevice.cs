using GameShell.Engine.Assets;

namespace GameShell.Engine.Audio;

/// <summary>Plays audio clips on voices. Volume is 0 to 1; pitch 1 is the clip's own speed, 2 twice as fast and an octave up.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when sound goes nowhere (no window, or no playback device).</summary>
    bool IsAudible { get; }

    /// <summary>Makes the clip's samples ready to play (decodes them now, not during playback). Playing loads on demand.</summary>
    void Load(AudioClip clip);

    /// <summary>Stops the clip's voices and releases its samples.</summary>
    void Unload(AudioClip clip);

    bool IsLoaded(AudioClip clip);

    AudioVoice Play(AudioClip clip, bool loop = false, float volume = 1, float pitch = 1);

    void Stop(AudioVoice voice);
    void Pause(AudioVoice voice);
    void Resume(AudioVoice voice);
    void SetLoop(AudioVoice voice, bool loop);
    void SetVolume(AudioVoice voice, float volume);
    void SetPitch(AudioVoice voice, float pitch);

    /// <summary>True while the voice plays; false once it ended or was stopped, and while it is paused.</summary>
    bool IsPlaying(AudioVoice voice);

    /// <summary>True while the voice exists, playing or paused; false once it ended or was stopped.</summary>
    bool IsAlive(AudioVoice voice);

    /// <summary>Seconds into the clip.</summary>
    double GetPosition(AudioVoice voice);

    void SetPosition(AudioVoice voice, double seconds);

    /// <summary>Called each frame with the engine's real time in seconds.</summary>
    void Update(double time);
}
