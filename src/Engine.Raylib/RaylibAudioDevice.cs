using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using GameShell.Engine.Assets;
using GameShell.Engine.Audio;
using Raylib_cs;

namespace GameShell.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device: one stereo float stream whose callback mixes every voice (volume, pitch by
/// resampling, looping) on the audio thread. The voice table is shared with that thread under a lock. Streamed
/// clips (long music) are decoded a chunk at a time ahead of their voice on a decoding thread of their own.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private const int StreamRate = 48000;
    private static RaylibAudioDevice? s_streaming;

    private readonly Lock _gate = new();
    private readonly AudioVoiceTable _voices = new();
    private readonly Dictionary<AudioClip, AudioPcm> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly BackendLog _log;
    private readonly List<(AudioVoice Voice, AudioStreamBuffer Buffer)> _streamed = new();
    private readonly AutoResetEvent _wakeDecoder = new(false);
    private AudioStream _stream;
    private bool _streaming;
    private Thread? _decoder;
    private volatile bool _stopDecoder;

    internal RaylibAudioDevice(int outputRate, BackendLog log)
    {
        OutputRate = outputRate;
        _log = log;
    }

    /// <summary>Opens the playback device, or falls back to the headless device with one warning when there is none.</summary>
    public static IAudioDevice Open(Action<string>? warning = null) => Open(new BackendLog(warning));

    internal static IAudioDevice Open(BackendLog log)
    {
        if (s_streaming is not null) throw new InvalidOperationException("audio: the playback device is already open");
        bool ready = NativeAudioQuiet.Run(() =>
        {
            RL.InitAudioDevice();
            return RL.IsAudioDeviceReady();
        });
        if (!ready)
        {
            log.Warn("audio: no playback device; sound is off");
            return new HeadlessAudioDevice();
        }
        var device = new RaylibAudioDevice(StreamRate, log);
        device.StartStream();
        return device;
    }

    public int OutputRate { get; }

    public bool IsAudible => _streaming;

    public void Load(AudioClip clip) => TryLoad(clip);

    public void Unload(AudioClip clip)
    {
        lock (_gate)
        {
            _voices.StopClip(clip);
            _loaded.Remove(clip);
        }
    }

    public bool IsLoaded(AudioClip clip)
    {
        lock (_gate) return _loaded.ContainsKey(clip);
    }

    public AudioVoice Play(AudioClip clip, bool loop = false, float volume = 1, float pitch = 1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsStreamed) return PlayStreamed(clip, loop, volume, pitch);
        if (!TryLoad(clip)) return AudioVoice.None;
        lock (_gate) return _voices.Start(clip, loop, volume, pitch);
    }

    /// <summary>Seconds of a streamed clip decoded ahead of its voice.</summary>
    public const double StreamAheadSeconds = 0.5;

    /// <summary>Times a streamed voice had nothing decoded when the mixer needed it.</summary>
    public long Underruns => Interlocked.Read(ref _underruns);

    private long _underruns;

    /// <summary>Streamed voices whose decoder is still held.</summary>
    internal int StreamedVoiceCount
    {
        get { lock (_gate) return _streamed.Count; }
    }

    private AudioVoice PlayStreamed(AudioClip clip, bool loop, float volume, float pitch)
    {
        AudioStreamBuffer buffer;
        try
        {
            buffer = new AudioStreamBuffer(clip.OpenStream(), loop, Math.Max(2, (int)(clip.SampleRate * StreamAheadSeconds)));
            // The first stretch now, so the voice sounds from the next callback; the decoder keeps ahead from there.
            buffer.Fill();
        }
        catch (InvalidDataException ex)
        {
            _log.WarnOnce("clip:" + clip.Name, $"audio: {clip.Name} cannot be played ({ex.Message})");
            return AudioVoice.None;
        }
        AudioVoice voice;
        lock (_gate)
        {
            voice = _voices.Start(clip, loop, volume, pitch);
            _streamed.Add((voice, buffer));
        }
        EnsureDecoder();
        return voice;
    }

    public void Stop(AudioVoice voice) { lock (_gate) _voices.Stop(voice); }
    public void Pause(AudioVoice voice) { lock (_gate) _voices.SetPaused(voice, true); }
    public void Resume(AudioVoice voice) { lock (_gate) _voices.SetPaused(voice, false); }
    public void SetLoop(AudioVoice voice, bool loop)
    {
        lock (_gate)
        {
            _voices.SetLoop(voice, loop);
            if (StreamOf(voice) is { } buffer) buffer.Loop = loop;
        }
    }
    public void SetVolume(AudioVoice voice, float volume) { lock (_gate) _voices.SetVolume(voice, volume); }
    public void SetPitch(AudioVoice voice, float pitch) { lock (_gate) _voices.SetPitch(voice, pitch); }
    public void SetPosition(AudioVoice voice, double seconds)
    {
        lock (_gate)
        {
            _voices.SetPosition(voice, seconds);
            if (StreamOf(voice) is { } buffer) buffer.SeekTo((long)(_voices.GetPosition(voice) * buffer.SampleRate));
        }
        _wakeDecoder.Set();
    }

    public bool IsPlaying(AudioVoice voice)
    {
        lock (_gate) return _voices.IsPlaying(voice);
    }

    public bool IsAlive(AudioVoice voice)
    {
        lock (_gate) return _voices.IsAlive(voice);
    }

    public double GetPosition(AudioVoice voice)
    {
        lock (_gate) return _voices.GetPosition(voice);
    }

    /// <summary>Nothing to do per frame: the stream's callback moves the voices on.</summary>
    public void Update(double time) { }

    /// <summary>Mixes every playing voice into interleaved stereo samples and moves the voices on by what was mixed.</summary>
    internal void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        lock (_gate)
        {
            for (int slot = 0; slot < _voices.SlotCount; slot++)
            {
                ref var voice = ref _voices[slot];
                if (!voice.IsPlaying) continue;
                if (voice.Clip!.IsStreamed)
                {
                    if (StreamOf(new AudioVoice(slot, voice.Generation)) is { } buffer) AudioVoiceTable.Advance(ref voice, MixStreamed(voice, buffer, stereo, frames));
                    continue;
                }
                if (!_loaded.TryGetValue(voice.Clip!, out var pcm)) continue;
                AudioVoiceTable.Advance(ref voice, Mix(voice, pcm, stereo, frames));
            }
        }
        if (_streamed.Count > 0) _wakeDecoder.Set();
        foreach (ref float sample in stereo) sample = Math.Clamp(sample, -1f, 1f);
    }

    /// <summary>Adds one voice to the output by linear resampling; returns the clip seconds it covered.</summary>
    private double Mix(in AudioVoiceState voice, AudioPcm pcm, Span<float> stereo, int frames)
    {
        int channels = pcm.Channels;
        var samples = pcm.Samples;
        int length = channels > 0 ? samples.Length / channels : 0;
        if (length == 0 || pcm.SampleRate <= 0) return double.PositiveInfinity;
        double step = (double)pcm.SampleRate * voice.Pitch / OutputRate;
        double position = voice.Position * pcm.SampleRate;
        float gain = voice.Volume / 32768f;
        for (int i = 0; i < frames; i++)
        {
            if (position >= length)
            {
                if (!voice.Loop) break;
                position %= length;
            }
            int at = (int)position;
            int next = at + 1 < length ? at + 1 : voice.Loop ? 0 : at;
            float share = (float)(position - at);
            float left = Lerp(samples[at * channels], samples[next * channels], share);
            float right = channels > 1 ? Lerp(samples[at * channels + 1], samples[next * channels + 1], share) : left;
            stereo[2 * i] += left * gain;
            stereo[2 * i + 1] += right * gain;
            position += step;
        }
        return frames * step / pcm.SampleRate;
    }

    /// <summary>Adds a streamed voice from what its buffer holds; a gap in the decoding is silence, counted as an underrun.</summary>
    private double MixStreamed(in AudioVoiceState voice, AudioStreamBuffer buffer, Span<float> stereo, int frames)
    {
        int rate = buffer.SampleRate;
        if (rate <= 0) return double.PositiveInfinity;
        double step = (double)rate * voice.Pitch / OutputRate;
        float gain = voice.Volume / 32768f;
        bool stereoSource = buffer.Channels > 1;
        int mixed = 0;
        lock (buffer.MixLock)
        {
            double position = buffer.ReadFraction;
            int available = buffer.AvailableFramesUnlocked;
            for (; mixed < frames; mixed++)
            {
                int at = (int)position;
                if (at >= available) break;
                float share = (float)(position - at);
                float left = Lerp(buffer.Peek(at, 0), buffer.Peek(at + 1, 0), share);
                float right = stereoSource ? Lerp(buffer.Peek(at, 1), buffer.Peek(at + 1, 1), share) : left;
                stereo[2 * mixed] += left * gain;
                stereo[2 * mixed + 1] += right * gain;
                position += step;
            }
            int whole = Math.Min((int)position, available);
            buffer.Consume(whole);
            buffer.ReadFraction = position - (int)position;
        }
        if (mixed < frames && !buffer.DecodedToEnd) Interlocked.Increment(ref _underruns);
        // A buffer that ran dry before the clip's end holds the voice where it is instead of skipping ahead.
        return mixed < frames && !buffer.DecodedToEnd ? mixed * step / rate : frames * step / rate;
    }

    private AudioStreamBuffer? StreamOf(AudioVoice voice)
    {
        foreach (var (v, buffer) in _streamed) if (v == voice) return buffer;
        return null;
    }

    /// <summary>One pass of the decoding thread: tops up every streamed voice, then drops the buffers of voices that ended.</summary>
    internal void PumpStreams()
    {
        (AudioVoice, AudioStreamBuffer)[] work;
        lock (_gate) work = _streamed.ToArray();
        foreach (var (_, buffer) in work) buffer.Fill();
        lock (_gate)
        {
            for (int i = _streamed.Count - 1; i >= 0; i--)
            {
                var (voice, buffer) = _streamed[i];
                if (_voices.IsAlive(voice)) continue;
                _streamed.RemoveAt(i);
                buffer.Dispose();
            }
        }
    }

    private void EnsureDecoder()
    {
        if (!_streaming || _decoder is not null) return;
        _decoder = new Thread(() =>
        {
            while (!_stopDecoder)
            {
                PumpStreams();
                _wakeDecoder.WaitOne(20);
            }
        }) { IsBackground = true, Name = "GameShell audio decoder" };
        _decoder.Start();
    }

    private static float Lerp(short a, short b, float share) => a + (b - a) * share;

    private bool TryLoad(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsStreamed) return true; // read while it plays, never decoded whole
        lock (_gate) if (_loaded.ContainsKey(clip)) return true;
        AudioPcm pcm;
        try { pcm = clip.Pcm; }
        catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException or IOException)
        {
            _log.WarnOnce("clip:" + clip.Name, $"audio: {clip.Name} cannot be played ({ex.Message})");
            return false;
        }
        lock (_gate) _loaded[clip] = pcm;
        return true;
    }

    private void StartStream()
    {
        _stream = RL.LoadAudioStream(StreamRate, 32, 2);
        s_streaming = this;
        RL.SetAudioStreamCallback(_stream, &MixCallback);
        RL.PlayAudioStream(_stream);
        _streaming = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void MixCallback(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (s_streaming is { } device) device.Render(output);
            else output.Clear();
        }
        catch (Exception)
        {
            output.Clear(); // an exception must not unwind into the audio thread's native frames
        }
    }

    public void Dispose()
    {
        _stopDecoder = true;
        _wakeDecoder.Set();
        _decoder?.Join();
        lock (_gate)
        {
            _voices.StopAll();
            _loaded.Clear();
            foreach (var (_, buffer) in _streamed) buffer.Dispose();
            _streamed.Clear();
        }
        if (!_streaming) return;
        _streaming = false;
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        s_streaming = null;
        RL.CloseAudioDevice();
    }
}
