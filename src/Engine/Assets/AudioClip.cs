namespace GameShell.Engine.Assets;

/// <summary>Sound as interleaved 16-bit PCM. Clips from files decode on first access to their samples.</summary>
public sealed class AudioClip : Asset
{
    private Func<AudioPcm>? _decode;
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
