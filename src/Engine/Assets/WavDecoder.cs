/*
 * Turns WAV bytes into 16-bit samples in two steps. ReadLayout walks the chunks, has ReadFormat
 * check the fmt chunk, and returns a layout that locates the samples; Decode then converts them
 * using that layout. The layout holds offsets into the file it was read from, so both steps need
 * the same bytes. WavSampleStream uses the same layout to read samples piece by piece instead.
 */
using System.Buffers.Binary;

namespace GameShell.Engine.Assets;

/// <summary>Reads RIFF/WAVE files holding 8-bit unsigned or 16-bit signed PCM.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Where the samples lie and how they are laid out, read from the chunks without touching the samples.</summary>
    internal readonly record struct WavLayout(int Channels, int SampleRate, int BitsPerSample, int DataOffset, int DataLength)
    {
        public int BlockAlign => Channels * BitsPerSample / 8;
        /// <summary>
        /// Integer division, so a partial frame is not counted. ReadFormat admits at least 1
        /// channel of 8 bits, which keeps the divisor above zero.
        /// </summary>
        public long Frames => DataLength / BlockAlign;
        public double LengthSeconds => (double)Frames / SampleRate;
    }

    /// <summary>Parses the header; throws <see cref="InvalidDataException"/> naming the fault.</summary>
    public static WavLayout ReadLayout(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int pos = 12;
        WavLayout? format = null;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            int body = pos + 8;
            // Compared as unsigned, so a size beyond the int range fails here too and the casts to
            // int below cannot go negative.
            if (size > (uint)(file.Length - body))
                throw new InvalidDataException($"chunk '{System.Text.Encoding.ASCII.GetString(id)}' of {size} bytes runs past the end of the file");
            if (id.SequenceEqual("fmt "u8)) format = ReadFormat(file.Slice(body, (int)size));
            else if (id.SequenceEqual("data"u8))
            {
                var f = format ?? throw new InvalidDataException("data chunk comes before the fmt chunk");
                // Cuts a trailing partial frame: 10 bytes of 16-bit stereo (4 per frame) become 8,
                // which is 2 frames.
                int length = (int)size - (int)size % f.BlockAlign;
                return f with { DataOffset = body, DataLength = length };
            }
            // RIFF pads odd-sized chunks to an even length: a 5-byte body moves the position on by
            // 6.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(format is null ? "no fmt chunk" : "no data chunk");
    }

    private static WavLayout ReadFormat(ReadOnlySpan<byte> fmt)
    {
        if (fmt.Length < 16) throw new InvalidDataException($"fmt chunk of {fmt.Length} bytes is too short");
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        // The extensible form keeps the real format code in the first two bytes of its sub-format
        // field, at offset 24; a shorter chunk keeps the extensible tag and is rejected next.
        if (tag == FormatExtensible && fmt.Length >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        if (tag != FormatPcm) throw new InvalidDataException($"sample format {tag} is not PCM");
        if (bits != 8 && bits != 16) throw new InvalidDataException($"{bits}-bit samples are not supported (8 or 16)");
        if (channels is < 1 or > 8) throw new InvalidDataException($"{channels} channels are not supported");
        if (rate is < 1 or > 768_000) throw new InvalidDataException($"sample rate {rate} is not supported");
        if (blockAlign != channels * bits / 8) throw new InvalidDataException($"block size {blockAlign} does not match {channels} channels of {bits} bits");
        // Offset and length stay 0 until ReadLayout reaches the data chunk and fills them in.
        return new WavLayout(channels, (int)rate, bits, 0, 0);
    }

    public static AudioPcm Decode(ReadOnlySpan<byte> file, WavLayout layout)
    {
        var data = file.Slice(layout.DataOffset, layout.DataLength);
        short[] samples;
        if (layout.BitsPerSample == 8)
        {
            samples = new short[data.Length];
            // Unsigned 8-bit is centred on 128, so 0 becomes -32768, 128 becomes 0 and 255 becomes
            // 32512.
            for (int i = 0; i < data.Length; i++) samples[i] = (short)((data[i] - 128) << 8);
        }
        else
        {
            samples = new short[data.Length / 2];
            for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        }
        return new AudioPcm(layout.Channels, layout.SampleRate, samples);
    }
}
