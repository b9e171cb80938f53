/*
 * Decodes a whole Ogg Vorbis file held in memory, or reads only its format and length. ReadInfo
 * and Decode each hand a callback to Run, which opens the reader, disposes it afterwards and turns
 * decoding faults into InvalidDataException. A callback must therefore finish with the reader
 * before it returns.
 */
using System.Runtime.InteropServices;
using NVorbis;

namespace GameShell.Engine.Assets;

/// <summary>Ogg Vorbis through NVorbis, converted to 16-bit PCM.</summary>
internal static class OggDecoder
{
    internal readonly record struct OggInfo(int Channels, int SampleRate, double LengthSeconds);

    /// <summary>Reads the stream headers and the length; throws <see cref="InvalidDataException"/> naming the fault.</summary>
    public static OggInfo ReadInfo(ReadOnlyMemory<byte> file)
    {
        if (file.Length < 4 || !file.Span[..4].SequenceEqual("OggS"u8)) throw new InvalidDataException("not an Ogg file");
        return Run(file, reader =>
        {
            if (reader.Channels < 1 || reader.SampleRate < 1) throw new InvalidDataException("no Vorbis stream");
            return new OggInfo(reader.Channels, reader.SampleRate, reader.TotalTime.TotalSeconds);
        });
    }

    public static AudioPcm Decode(ReadOnlyMemory<byte> file) => Run(file, reader =>
    {
        // TotalSamples counts per channel, hence the multiplication. The cap of 16,777,216 limits
        // only the initial allocation; the list still grows beyond it.
        var samples = new List<short>((int)Math.Min(reader.TotalSamples * reader.Channels, 1 << 24));
        var buffer = new float[4096 * reader.Channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            // Decoded peaks can pass 1.0: 1.2 scales to 39320 and is clamped to 32767, where a
            // bare cast could wrap to a negative sample.
            for (int i = 0; i < read; i++) samples.Add((short)Math.Clamp(MathF.Round(buffer[i] * 32767f), short.MinValue, short.MaxValue));
        }
        return new AudioPcm(reader.Channels, reader.SampleRate, samples.ToArray());
    });

    private static T Run<T>(ReadOnlyMemory<byte> file, Func<VorbisReader, T> work)
    {
        // Array-backed memory is read in place, with the segment's offset kept because it may be a
        // slice; other memory is copied.
        var segment = MemoryMarshal.TryGetArray(file, out var s) ? s : new ArraySegment<byte>(file.ToArray());
        try
        {
            using var stream = new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false);
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            return work(reader);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Ogg Vorbis data cannot be read ({ex.Message})", ex);
        }
    }
}
