/*
 * Builds the PNG in memory as a signature followed by three chunks: IHDR with size and format, one
 * IDAT with all pixels, and an empty IEND. Encode checks the sizes before anything is written,
 * Compress makes the IDAT payload, and WriteChunk frames each chunk with its length and a
 * table-driven CRC.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace GameShell.Engine.Assets;

/// <summary>Writes RGBA8 pixels as a PNG. Output depends only on the pixels, so content builds stay byte-identical.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes <paramref name="rgba"/> (rows top to bottom, 4 bytes a pixel) as an 8-bit RGBA PNG.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, CompressionLevel level = CompressionLevel.Optimal)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} is not positive");
        // The cast makes the whole product long. In int arithmetic 65536x65536 would wrap to 0 and
        // an empty span would pass.
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"{rgba.Length} bytes do not hold {width}x{height} RGBA pixels", nameof(rgba));

        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // colour type RGBA
        WriteChunk(output, "IHDR"u8, header);
        WriteChunk(output, "IDAT"u8, Compress(width, height, rgba, level));
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgba, CompressionLevel level)
    {
        int stride = width * 4;
        using var compressed = new MemoryStream();
        // The inner block closes the zlib stream before ToArray, since closing writes the last
        // data and checksum; leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(compressed, level, leaveOpen: true))
        {
            // Filter type 0 (none) on every row: simple and deterministic.
            for (int y = 0; y < height; y++)
            {
                // PNG expects a filter byte before each row, so a 2x1 image compresses 1 + 8 = 9
                // bytes.
                zlib.WriteByte(0);
                zlib.Write(rgba.Slice(y * stride, stride));
            }
        }
        return compressed.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The CRC covers type and data but not the length. The running value passes from one call
        // to the next, and the final inversion is applied once, after both.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shift steps per byte value, lowest bit first. For n = 128, seven shifts give 1
            // and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
