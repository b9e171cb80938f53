/*
 * Assembles a WAV file from a fixed 44-byte header and the given sample bytes. Pcm16 turns sample
 * values into the data that Wav expects for 16-bit audio, with channels interleaved by the caller.
 * The header values are written as passed and not checked against each other, so a test can also
 * build a file with an unusual format or block size.
 */
using System.Buffers.Binary;

namespace GameShell.TestSupport;

/// <summary>Builds small WAV files in memory.</summary>
public static class TestAudio
{
    public static byte[] Wav(int channels, int rate, int bits, byte[] data, ushort format = 1, int? blockAlign = null)
    {
        var file = new byte[44 + data.Length];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size counts what follows its own field, which is the file length less 8 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data.Length);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], format);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // Bytes per second: 2 channels at 44100 Hz with 16 bits give 176400, and the block size
        // below is then 4.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(blockAlign ?? channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], (ushort)bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data.Length);
        data.CopyTo(s[44..]);
        return file;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        return data;
    }
}
