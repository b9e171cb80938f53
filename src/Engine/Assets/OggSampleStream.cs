/*
 * Streams one clip from an in-memory Ogg file: the constructor opens a reader, Read pulls
 * successive chunks from it, and SeekTo moves or replaces it. Reader and file stream are held
 * until Dispose. Position and scratch buffer are shared without locking, so calls must not
 * overlap.
 */
using System.Runtime.InteropServices;
using GameShell.Engine.Audio;
using NVorbis;

namespace GameShell.Engine.Assets;

/// <summary>An Ogg Vorbis file decoded a chunk at a time by NVorbis, as 16-bit samples.</summary>
internal sealed class OggSampleStream : IAudioSampleStream
{
    private readonly string _clipName;
    /// <summary>
    /// Outlives each reader, which is opened with closeOnDispose false so that SeekTo can rewind
    /// and reuse it. Array-backed input is not copied, so its bytes must stay unchanged while
    /// streaming.
    /// </summary>
    private readonly MemoryStream _file;
    private VorbisReader _reader;
    private float[] _floats = [];

    public OggSampleStream(string clipName, ReadOnlyMemory<byte> file)
    {
        _clipName = clipName;
        var segment = MemoryMarshal.TryGetArray(file, out var s) ? s : new ArraySegment<byte>(file.ToArray());
        _file = new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false);
        try { _reader = new VorbisReader(_file, closeOnDispose: false); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A throwing constructor leaves the caller nothing to dispose, so the stream is
            // released here.
            _file.Dispose();
            throw new InvalidDataException($"audio clip {clipName}: bad Ogg data: {ex.Message}", ex);
        }
    }

    public int Channels => _reader.Channels;

    public int SampleRate => _reader.SampleRate;

    /// <summary>
    /// Returns the number of values written across all channels, not frames; 0 means nothing more
    /// was read.
    /// </summary>
    public int Read(Span<short> interleaved)
    {
        // Only whole frames are requested: a span of 7 in stereo asks for 6, which keeps the
        // channels aligned between calls.
        int count = interleaved.Length - interleaved.Length % Math.Max(1, Channels);
        if (_floats.Length < count) _floats = new float[count];
        int read;
        try { read = _reader.ReadSamples(_floats, 0, count); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"audio clip {_clipName}: bad Ogg data while streaming: {ex.Message}", ex);
        }
        for (int i = 0; i < read; i++) interleaved[i] = (short)Math.Clamp(MathF.Round(_floats[i] * 32767f), short.MinValue, short.MaxValue);
        return read;
    }

    /// <summary>To the start by reopening (a Vorbis seek there does not give back the first samples exactly); elsewhere by seeking.</summary>
    public void SeekTo(long frame)
    {
        if (frame <= 0)
        {
            _reader.Dispose();
            _file.Position = 0;
            _reader = new VorbisReader(_file, closeOnDispose: false);
            return;
        }
        // The position counts frames, not interleaved values, and is held within 0 and the
        // stream's total.
        _reader.SamplePosition = Math.Min(frame, Math.Max(0, _reader.TotalSamples));
    }

    public void Dispose()
    {
        _reader.Dispose();
        _file.Dispose();
    }
}
