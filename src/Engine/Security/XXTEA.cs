using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Security;

/// <summary>
/// The XXTEA block cipher (Corrected Block TEA) under a 16-byte key, on whole byte arrays: the plain length travels
/// as one extra word inside the cipher text, and decryption answers null when that word does not fit. It is not
/// authenticated: a wrong key is caught only by the length word, and by chance about once in a billion not at all.
/// </summary>
public static class XXTEA
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private const uint delta = 0x9E3779B9;

    public static byte[] Encrypt(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) return data;
        int words = (data.Length + 3) / 4 + 1;
        var result = new byte[words * 4];
        data.CopyTo(result, 0);
        var v = AsWords(result);
        FromLittleEndian(v);
        v[^1] = (uint)data.Length;
        Encrypt(v, FixKey(key));
        FromLittleEndian(v);
        return result;
    }

    public static byte[] Encrypt(string data, byte[] key) => Encrypt(Utf8.GetBytes(data), key);

    public static byte[] Encrypt(byte[] data, string key) => Encrypt(data, Utf8.GetBytes(key));

    public static byte[] Encrypt(string data, string key) => Encrypt(Utf8.GetBytes(data), Utf8.GetBytes(key));

    public static string EncryptToBase64String(byte[] data, byte[] key) => Convert.ToBase64String(Encrypt(data, key));

    public static string EncryptToBase64String(string data, byte[] key) => Convert.ToBase64String(Encrypt(data, key));

    public static string EncryptToBase64String(byte[] data, string key) => Convert.ToBase64String(Encrypt(data, key));

    public static string EncryptToBase64String(string data, string key) => Convert.ToBase64String(Encrypt(data, key));

    /// <summary>The plain bytes, or null when the decrypted length word does not fit the input's length.</summary>
    public static byte[]? Decrypt(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) return data;
        int words = (data.Length + 3) / 4;
        int bytes = words * 4;
        byte[] rented = ArrayPool<byte>.Shared.Rent(bytes);
        try
        {
            data.CopyTo(rented, 0);
            rented.AsSpan(data.Length, bytes - data.Length).Clear();
            var v = AsWords(rented.AsSpan(0, bytes));
            FromLittleEndian(v);
            Decrypt(v, FixKey(key));
            int k = 4 * (words - 1);
            int m = (int)v[^1];
            // A negative length can only come from a one-word input; it has no plain bytes either.
            if (m < k - 3 || m > k || m < 0) return null;
            FromLittleEndian(v);
            return rented.AsSpan(0, m).ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static byte[]? Decrypt(byte[] data, string key) => Decrypt(data, Utf8.GetBytes(key));

    /// <exception cref="FormatException">The text is not Base64.</exception>
    public static byte[]? DecryptBase64String(string data, byte[] key) => Decrypt(Convert.FromBase64String(data), key);

    /// <exception cref="FormatException">The text is not Base64.</exception>
    public static byte[]? DecryptBase64String(string data, string key) => Decrypt(Convert.FromBase64String(data), key);

    /// <exception cref="ArgumentNullException">The data fails the length check, so there are no plain bytes to decode.</exception>
    public static string DecryptToString(byte[] data, byte[] key) => Utf8.GetString(Decrypt(data, key)!);

    /// <exception cref="ArgumentNullException">The data fails the length check.</exception>
    public static string DecryptToString(byte[] data, string key) => Utf8.GetString(Decrypt(data, key)!);

    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="ArgumentNullException">The data fails the length check.</exception>
    public static string DecryptBase64StringToString(string data, byte[] key) => Utf8.GetString(DecryptBase64String(data, key)!);

    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="ArgumentNullException">The data fails the length check.</exception>
    public static string DecryptBase64StringToString(string data, string key) => Utf8.GetString(DecryptBase64String(data, key)!);

    /// <summary>The key as four little-endian words: 16 bytes as they are, shorter ones padded with zeros, longer ones cut.</summary>
    private static Key FixKey(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Span<byte> fixedKey = stackalloc byte[16];
        fixedKey.Clear();
        key.AsSpan(0, Math.Min(16, key.Length)).CopyTo(fixedKey);
        return new Key(
            BinaryPrimitives.ReadUInt32LittleEndian(fixedKey),
            BinaryPrimitives.ReadUInt32LittleEndian(fixedKey[4..]),
            BinaryPrimitives.ReadUInt32LittleEndian(fixedKey[8..]),
            BinaryPrimitives.ReadUInt32LittleEndian(fixedKey[12..]));
    }

    private readonly record struct Key(uint K0, uint K1, uint K2, uint K3);

    /// <summary>The word-level encryption of whole words, with no length word of its own (tests build faulty inputs with it).</summary>
    internal static byte[] EncryptWords(byte[] words, byte[] key)
    {
        var result = words.ToArray();
        var v = AsWords(result);
        FromLittleEndian(v);
        Encrypt(v, FixKey(key));
        FromLittleEndian(v);
        return result;
    }

    private static Span<uint> AsWords(Span<byte> bytes) => MemoryMarshal.Cast<byte, uint>(bytes);

    /// <summary>Words are little-endian in the byte form; on a big-endian machine they are swapped in place.</summary>
    private static void FromLittleEndian(Span<uint> v)
    {
        if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(v, v);
    }

    // The mixing function of the published cipher, written out in both loops below:
    // MX = ((z >> 5 ^ y << 2) + (y >> 3 ^ z << 4)) ^ ((sum ^ y) + (key[(p & 3) ^ e] ^ z)).
    // Ref arithmetic instead of indexing: the loops carry no bounds checks, the throughput the script loader needs.
    private static void Encrypt(Span<uint> words, in Key key)
    {
        int n = words.Length;
        if (n < 2) return;
        Span<uint> keyWords = [key.K0, key.K1, key.K2, key.K3];
        ref uint k = ref MemoryMarshal.GetReference(keyWords);
        ref uint v = ref MemoryMarshal.GetReference(words);
        uint rounds = (uint)(6 + 52 / n), sum = 0, z = Unsafe.Add(ref v, n - 1), y;
        do
        {
            sum += delta;
            uint e = (sum >> 2) & 3;
            uint p;
            for (p = 0; p < n - 1; p++)
            {
                y = Unsafe.Add(ref v, p + 1);
                z = Unsafe.Add(ref v, p) += (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (Unsafe.Add(ref k, (p & 3) ^ e) ^ z));
            }
            y = v;
            z = Unsafe.Add(ref v, n - 1) += (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (Unsafe.Add(ref k, (p & 3) ^ e) ^ z));
        } while (--rounds > 0);
    }

    private static void Decrypt(Span<uint> words, in Key key)
    {
        int n = words.Length;
        if (n < 2) return;
        Span<uint> keyWords = [key.K0, key.K1, key.K2, key.K3];
        ref uint k = ref MemoryMarshal.GetReference(keyWords);
        ref uint v = ref MemoryMarshal.GetReference(words);
        uint rounds = (uint)(6 + 52 / n), sum = rounds * delta, y = v, z;
        do
        {
            uint e = (sum >> 2) & 3;
            uint p;
            for (p = (uint)n - 1; p > 0; p--)
            {
                z = Unsafe.Add(ref v, p - 1);
                y = Unsafe.Add(ref v, p) -= (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (Unsafe.Add(ref k, (p & 3) ^ e) ^ z));
            }
            z = Unsafe.Add(ref v, n - 1);
            y = v -= (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (Unsafe.Add(ref k, (p & 3) ^ e) ^ z));
            sum -= delta;
        } while (--rounds > 0);
    }
}
