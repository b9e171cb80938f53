using GameShell.Engine.Assets;

namespace GameShell.Engine.Audio;

/// <summary>Audio without sound: keeps every voice's state and lets it "play" for its clip's length of the time passed to <see cref="Update"/>.</summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly AudioVoiceTable _voices = new();
    private readonly HashSet<AudioClip> _loaded = new(ReferenceEqualityComparer.Instance);

    /// <param name="startTime">The time the first <see cref="Update"/> counts from.</param>
    public HeadlessAudioDevice(double startTime = 0) => Time = startTime;

    public bool IsAudible => false;

    /// <summary>The time of the last update.</summary>
    public double Time { get; private set; }

    public int LoadedCount => _loaded.Count;

    /// <summary>Voices started since the device was made, ended ones included.</summary>
    public int StartedCount { get; private set; }

    /// <summary>What sounds now: every voice that exists, playing or paused, with its clip, volume, pitch and position.</summary>
    public List<AudioVoiceState> Voices()
    {
        var list = new List<AudioVoiceState>();
        for (int i = 0; i < _voices.SlotCount; i++) if (_voices[i].Active) list.Add(_voices[i]);
        return list;
    }

    /// <summary>The voices playing <paramref name="clip"/>.</summary>
    public List<AudioVoiceState> VoicesOf(AudioClip clip) => Voices().FindAll(v => ReferenceEquals(v.Clip, clip));

    public void Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _loaded.Add(clip);
    }

    public void Unload(AudioClip clip)
    {
        _voices.StopClip(clip);
        _loaded.Remove(clip);
    }

    public bool IsLoaded(AudioClip clip) => _loaded.Contains(clip);

    public AudioVoice Play(AudioClip clip, bool loop = false, float volume = 1, float pitch = 1)
    {
        Load(clip);
        StartedCount++;
        return _voices.Start(clip, loop, volume, pitch);
    }

    public void Stop(AudioVoice voice) => _voices.Stop(voice);
    public void Pause(AudioVoice voice) => _voices.SetPaused(voice, true);
    public void Resume(AudioVoice voice) => _voices.SetPaused(voice, false);
    public void SetLoop(AudioVoice voice, bool loop) => _voices.SetLoop(voice, loop);
    public void SetVolume(AudioVoice voice, float volume) => _voices.SetVolume(voice, volume);
    public void SetPitch(AudioVoice voice, float pitch) => _voices.SetPitch(voice, pitch);
    public bool IsPlaying(AudioVoice voice) => _voices.IsPlaying(voice);
    public bool IsAlive(AudioVoice voice) => _voices.IsAlive(voice);
    public double GetPosition(AudioVoice voice) => _voices.GetPosition(voice);
    public void SetPosition(AudioVoice voice, double seconds) => _voices.SetPosition(voice, seconds);

    /// <summary>Playing voices move on by the time since the last update; time running backwards moves nothing.</summary>
    public void Update(double time)
    {
        if (time > Time) _voices.AdvanceAll(time - Time);
        Time = time;
    }

    public void Dispose()
    {
        _voices.StopAll();
        _loaded.Clear();
    }
}
