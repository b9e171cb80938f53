using GameShell.Engine.Audio;

namespace GameShell.Engine.Assets;

/// <summary>
/// Sound as interleaved 16-bit PCM. Clips from files decode on first access to their samples; long ones (over
/// <see cref="StreamAboveSeconds"/>) are streamed instead: a device reads them a chunk at a time while they play.
/// </summary>
public sealed class AudioClip : Asset
{
    /// <summary>Clips from files longer than this are streamed by default.</summary>
    public const double StreamAboveSeconds = 5;

    private Func<AudioPcm>? _decode;
    private Func<IAudioSampleStream>? _openStream;
    private AudioPcm? _pcm;

    public AudioClip(string name, AudioPcm pcm) : base(name) => _pcm = pcm;

    /// <summary>A clip decoded on demand; <paramref name="lengthSeconds"/> is known from the header without decoding.</summary>
    public AudioClip(string name, double lengthSeconds, int channels, int sampleRate, Func<AudioPcm> decode) : base(name)
    {
        _decode = decode;
        _lengthHint = lengthSeconds;
        _channelsHint = channels;
        _rateHint = sampleRate;
    }

    /// <summary>A clip over a WAV file (8-bit or 16-bit PCM); the header is checked now, the samples decode on first use.</summary>
    /// <exception cref="InvalidDataException">The header is malformed or not PCM 8/16-bit.</exception>
    public static AudioClip FromWav(string name, ReadOnlyMemory<byte> file, double streamAboveSeconds = StreamAboveSeconds)
    {
        WavDecoder.WavLayout layout;
        try { layout = WavDecoder.ReadLayout(file.Span); }
        catch (InvalidDataException ex) { throw new InvalidDataException($"audio clip {name}: bad WAV data: {ex.Message}", ex); }
        return new AudioClip(name, layout.LengthSeconds, layout.Channels, layout.SampleRate, () => WavDecoder.Decode(file.Span, layout))
        {
            _openStream = layout.LengthSeconds > streamAboveSeconds ? () => new WavSampleStream(file, layout) : null,
        };
    }

    /// <summary>A clip over an Ogg Vorbis file; headers and length are read now, the samples decode on first use.</summary>
    /// <exception cref="InvalidDataException">The data is not a readable Ogg Vorbis stream.</exception>
    public static AudioClip FromOgg(string name, ReadOnlyMemory<byte> file, double streamAboveSeconds = StreamAboveSeconds)
    {
        OggDecoder.OggInfo info;
        try { info = OggDecoder.ReadInfo(file); }
        catch (InvalidDataException ex) { throw new InvalidDataException($"audio clip {name}: bad Ogg data: {ex.Message}", ex); }
        return new AudioClip(name, info.LengthSeconds, info.Channels, info.SampleRate, () =>
        {
            try { return OggDecoder.Decode(file); }
            catch (InvalidDataException ex) { throw new InvalidDataException($"audio clip {name}: bad Ogg data: {ex.Message}", ex); }
        })
        {
            _openStream = info.LengthSeconds > streamAboveSeconds ? () => new OggSampleStream(name, file) : null,
        };
    }

    /// <summary>True when a device plays this clip by reading it in chunks (<see cref="OpenStream"/>) rather than decoding it whole.</summary>
    public bool IsStreamed => _openStream is not null;

    /// <summary>A fresh reader of the clip's samples from its start; each playing voice has its own.</summary>
    /// <exception cref="InvalidOperationException">The clip is not streamed.</exception>
    /// <exception cref="InvalidDataException">The data cannot be read.</exception>
    public IAudioSampleStream OpenStream() =>
        (_openStream ?? throw new InvalidOperationException($"audio clip {Name}: not a streamed clip")).Invoke();

    private readonly double _lengthHint;
    private readonly int _channelsHint;
    private readonly int _rateHint;

    public int Channels => _pcm?.Channels ?? _channelsHint;
    public int SampleRate => _pcm?.SampleRate ?? _rateHint;
    public double Length => _pcm is { } p ? p.Length : _lengthHint;
    public bool IsDecoded => _pcm is not null;

    public AudioPcm Pcm
    {
        get
        {
            if (_pcm is null)
            {
                var decode = _decode ?? throw new InvalidOperationException($"audio clip {Name}: no sound data");
                _pcm = decode();
                _decode = null;
            }
            return _pcm;
        }
    }
}

/// <summary>Decoded sound: interleaved signed 16-bit samples.</summary>
public sealed record AudioPcm(int Channels, int SampleRate, short[] Samples)
{
    public double Length => Channels <= 0 || SampleRate <= 0 ? 0 : (double)Samples.Length / Channels / SampleRate;
}
