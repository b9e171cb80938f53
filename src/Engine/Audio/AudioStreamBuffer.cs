namespace GameShell.Engine.Audio;

/// <summary>
/// The decoded stretch ahead of a streamed voice: a ring of interleaved samples that a decoding thread tops up
/// (<see cref="Fill"/>) and a mixer drains (<see cref="Peek"/>, <see cref="Consume"/>). A looping buffer reads on from
/// the clip's start at its end, so the mixer sees one endless run. Owns its stream.
/// </summary>
/// <remarks>One filler and one reader, each on its own thread; they meet under a lock held only to move counters and copy.</remarks>
public sealed class AudioStreamBuffer : IDisposable
{
    private readonly Lock _gate = new();
    private readonly IAudioSampleStream _stream;
    private readonly short[] _ring;
    private readonly short[] _chunk;
    private readonly int _channels;
    private int _readFrame;
    private int _frames;
    private long _seekTo = -1;
    private bool _atEnd;
    private bool _disposed;

    /// <param name="capacityFrames">Frames decoded ahead at most.</param>
    /// <param name="chunkFrames">Frames decoded per step of <see cref="Fill"/>.</param>
    public AudioStreamBuffer(IAudioSampleStream stream, bool loop, int capacityFrames, int chunkFrames = 1024)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacityFrames, 2);
        _stream = stream;
        _channels = Math.Max(1, stream.Channels);
        Loop = loop;
        CapacityFrames = capacityFrames;
        _ring = new short[capacityFrames * _channels];
        _chunk = new short[Math.Clamp(chunkFrames, 1, capacityFrames) * _channels];
    }

    public int Channels => _channels;

    public int SampleRate => _stream.SampleRate;

    public int CapacityFrames { get; }

    public bool Loop { get; set; }

    /// <summary>Frames decoded and not yet consumed.</summary>
    public int AvailableFrames
    {
        get { lock (_gate) return _frames; }
    }

    /// <summary>True once a buffer that does not loop has decoded the clip's last frame.</summary>
    public bool DecodedToEnd
    {
        get { lock (_gate) return _atEnd; }
    }

    /// <summary>Frames decoded since it was made (all of them, loops included): how much work streaming did.</summary>
    public long DecodedFrames { get; private set; }

    /// <summary>Set when decoding failed; the buffer then decodes no more.</summary>
    public string? Error { get; private set; }

    /// <summary>Decodes until the ring is full or the clip ends; true when it decoded anything. Called by the filling thread.</summary>
    public bool Fill()
    {
        bool any = false;
        while (true)
        {
            int room;
            lock (_gate)
            {
                if (_disposed || Error is not null) return any;
                if (_seekTo >= 0)
                {
                    _stream.SeekTo(_seekTo);
                    _seekTo = -1;
                    _frames = 0;
                    _readFrame = 0;
                    _atEnd = false;
                    ReadFraction = 0;
                }
                if (_atEnd) return any;
                room = CapacityFrames - _frames;
            }
            if (room <= 0) return any;
            int want = Math.Min(room, _chunk.Length / _channels) * _channels;
            int got;
            try { got = _stream.Read(_chunk.AsSpan(0, want)) / _channels * _channels; }
            catch (InvalidDataException ex)
            {
                Error = ex.Message;
                lock (_gate) _atEnd = true;
                return any;
            }
            lock (_gate)
            {
                if (_seekTo >= 0) continue; // a seek came in while decoding; what was read belongs to the old place
                if (got == 0)
                {
                    if (Loop && DecodedFrames > 0) _stream.SeekTo(0);
                    else _atEnd = true;
                    continue;
                }
                Write(_chunk.AsSpan(0, got));
                DecodedFrames += got / _channels;
                any = true;
            }
        }
    }

    /// <summary>Sample <paramref name="channel"/> of the frame <paramref name="frameOffset"/> past the read head; 0 beyond what is decoded.</summary>
    public short Peek(int frameOffset, int channel)
    {
        if (frameOffset >= _frames) return 0;
        int frame = (_readFrame + frameOffset) % CapacityFrames;
        return _ring[frame * _channels + Math.Min(channel, _channels - 1)];
    }

    /// <summary>Frames decoded and not consumed, for the mixer under <see cref="MixLock"/>.</summary>
    public int AvailableFramesUnlocked => _frames;

    /// <summary>The mixer's place between the read head and the next frame (resampling keeps it across calls).</summary>
    public double ReadFraction { get; set; }

    /// <summary>Moves the read head on; called by the mixer, which holds <see cref="MixLock"/> around its peeks.</summary>
    public void Consume(int frames)
    {
        frames = Math.Clamp(frames, 0, _frames);
        _readFrame = (_readFrame + frames) % CapacityFrames;
        _frames -= frames;
    }

    /// <summary>Held by the mixer while it peeks and consumes, so a fill never moves data under it.</summary>
    public Lock MixLock => _gate;

    /// <summary>Drops what is decoded and continues from <paramref name="frame"/> at the next fill.</summary>
    public void SeekTo(long frame)
    {
        lock (_gate)
        {
            _seekTo = Math.Max(0, frame);
            _frames = 0;
            _atEnd = false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        _stream.Dispose();
    }

    private void Write(ReadOnlySpan<short> samples)
    {
        int frames = samples.Length / _channels;
        int writeFrame = (_readFrame + _frames) % CapacityFrames;
        int first = Math.Min(frames, CapacityFrames - writeFrame);
        samples[..(first * _channels)].CopyTo(_ring.AsSpan(writeFrame * _channels));
        if (first < frames) samples[(first * _channels)..].CopyTo(_ring);
        _frames += frames;
    }
}
