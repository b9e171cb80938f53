using System.Buffers.Binary;

namespace GameShell.Engine.Raylib;

/// <summary>Just enough of the TrueType/OpenType container to pick a face out of a collection and read its vertical metrics.</summary>
internal static class FontFile
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint HheaTag = 0x68686561;       // "hhea"
    private const uint HeadTag = 0x68656164;       // "head"

    /// <summary>
    /// Bytes whose start is the face's table directory. A collection's table offsets count from the file start, so the
    /// chosen face's directory is copied over the collection header and every offset stays valid.
    /// </summary>
    /// <param name="inPlace">Overwrite <paramref name="data"/> itself instead of a copy (the caller owns the bytes).</param>
    public static byte[] SelectFace(byte[] data, int index, string name, bool inPlace = false)
    {
        if (data.Length < 12) throw Malformed(name, "shorter than a font header");
        if (ReadU32(data, 0) != CollectionTag)
        {
            if (index != 0) throw Malformed(name, $"face {index} asked of a single-face font");
            return data;
        }
        uint faces = ReadU32(data, 8);
        if (index < 0 || index >= faces || 12 + 4L * faces > data.Length) throw Malformed(name, $"no face {index} among {faces}");
        int directory = checked((int)ReadU32(data, 12 + 4 * index));
        int size = DirectorySize(data, directory, name);
        for (int i = 0; i < TableCount(data, directory); i++)
            if (ReadU32(data, directory + 12 + 16 * i + 8) < size) throw Malformed(name, "tables overlap the collection header");
        var face = inPlace ? data : (byte[])data.Clone();
        Buffer.BlockCopy(data, directory, face, 0, size);
        return face;
    }

    /// <summary>Units per em and the ascent and descent the rasteriser scales by (hhea).</summary>
    public static FontMetrics ReadMetrics(byte[] face, string name)
    {
        var head = FindTable(face, HeadTag, 20, name);
        var hhea = FindTable(face, HheaTag, 8, name);
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        short ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        short descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        if (unitsPerEm == 0 || ascent - descent <= 0) throw Malformed(name, $"units per em {unitsPerEm}, ascent {ascent} and descent {descent} give no size");
        return new FontMetrics(unitsPerEm, ascent, descent);
    }

    private static ReadOnlySpan<byte> FindTable(byte[] face, uint tag, int minLength, string name)
    {
        DirectorySize(face, 0, name);
        for (int i = 0; i < TableCount(face, 0); i++)
        {
            int record = 12 + 16 * i;
            if (ReadU32(face, record) != tag) continue;
            long offset = ReadU32(face, record + 8);
            if (offset + minLength > face.Length) throw Malformed(name, "a table runs past the end");
            return face.AsSpan((int)offset, minLength);
        }
        throw Malformed(name, $"no {(char)(tag >> 24)}{(char)(tag >> 16 & 0xFF)}{(char)(tag >> 8 & 0xFF)}{(char)(tag & 0xFF)} table");
    }

    private static int TableCount(byte[] data, int directory) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(directory + 4));

    private static int DirectorySize(byte[] data, int directory, string name)
    {
        if (directory < 0 || directory + 12 > data.Length) throw Malformed(name, "table directory past the end");
        int size = 12 + 16 * TableCount(data, directory);
        if (directory + size > data.Length) throw Malformed(name, "table directory past the end");
        return size;
    }

    private static uint ReadU32(byte[] data, int offset) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset));

    private static InvalidDataException Malformed(string name, string what) => new($"font {name}: {what}");
}
