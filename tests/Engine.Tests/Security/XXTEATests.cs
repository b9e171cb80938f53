/*
 * Pins the byte layout and the failure results of XXTEA encryption. Plain data is filled up to
 * whole 4-byte words, a length word is appended, and decryption gives null when that length does
 * not fit the data. The tests share Key and the repeatable data from Bytes. Damaged input comes
 * from Flip, which alters finished cipher text, and from WithPlainLengthWord, which encrypts a
 * chosen length.
 */
using System.Buffers.Binary;
using System.Text;
using Security;

namespace GameShell.Engine.Tests.Security;

public sealed class XXTEATests
{
    private static readonly byte[] Key = Encoding.ASCII.GetBytes("test-key-0001");

    /// <summary>
    /// Byte i is i * 37 + 11 modulo 256, so index 7 gives 270 - 256 = 14.
    /// </summary>
    private static byte[] Bytes(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 37 + 11)).ToArray();

    [Fact]
    public void AKnownTextEncryptsToItsPublishedCipherText()
    {
        // The text is 31 UTF-8 bytes, filled to 32, plus 4 for the length word: 36 bytes, or 48
        // Base64 characters.
        const string cipher = "QncB1C0rHQoZ1eRiPM4dsZtRi9pNrp7sqvX76cFXvrrIHXL6";
        Assert.Equal(cipher, XXTEA.EncryptToBase64String("Hello World! 你好，中国！", "1234567890"));
        Assert.Equal("Hello World! 你好，中国！", XXTEA.DecryptBase64StringToString(cipher, "1234567890"));
    }

    /// <summary>
    /// The cipher length is the plain length rounded up to a multiple of 4, plus 4: 5 gives 8 + 4 =
    /// 12. A full last word gets no extra padding, so 8 also gives 12.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(4, 8)]
    [InlineData(5, 12)]
    [InlineData(8, 12)]
    [InlineData(9, 16)]
    [InlineData(1023, 1028)]
    public void TheCipherTextHoldsTheWholeWordsAndTheLengthWordAndDecryptsBack(int plain, int cipher)
    {
        var data = Bytes(plain);
        var encrypted = XXTEA.Encrypt(data, Key);
        Assert.Equal(cipher, encrypted.Length);
        Assert.Equal(data, XXTEA.Decrypt(encrypted, Key));
    }

    [Fact]
    public void KeysArePaddedWithZerosOrCutToSixteenBytes()
    {
        var data = Bytes(40);
        var twenty = Encoding.ASCII.GetBytes("0123456789abcdefWXYZ");
        Assert.Equal(XXTEA.Encrypt(data, twenty[..16]), XXTEA.Encrypt(data, twenty));
        var five = Encoding.ASCII.GetBytes("short");
        Assert.Equal(XXTEA.Encrypt(data, [.. five, .. new byte[11]]), XXTEA.Encrypt(data, five));
        Assert.Equal(XXTEA.Encrypt(data, "short"), XXTEA.Encrypt(data, five));
        // An empty key is sixteen zero bytes: it works, and differs from any other key.
        Assert.Equal(data, XXTEA.Decrypt(XXTEA.Encrypt(data, ""), new byte[16]));
        Assert.NotEqual(XXTEA.Encrypt(data, ""), XXTEA.Encrypt(data, five));
    }

    [Fact]
    public void AWrongKeyFailsTheLengthCheck()
    {
        int failed = 0;
        for (int i = 0; i < 200; i++)
        {
            var encrypted = XXTEA.Encrypt(Bytes(64 + i), Key);
            // A wrong key scrambles the length word, and only four of its 2^32 values would fit a
            // given size.
            if (XXTEA.Decrypt(encrypted, "another-key" + i) is null) failed++;
        }
        Assert.Equal(200, failed);
    }

    [Fact]
    public void EmptyInputIsReturnedUnchangedByBothDirections()
    {
        Assert.Empty(XXTEA.Encrypt(Array.Empty<byte>(), Key));
        Assert.Empty(XXTEA.Decrypt(Array.Empty<byte>(), Key)!);
        Assert.Equal("", XXTEA.EncryptToBase64String("", Key));
    }

    public static TheoryData<string, byte[]> MalformedCipherTexts()
    {
        // This is 36 bytes: 32 of data and the length word. The first two cases break the
        // multiple-of-4 rule; the damaged words keep the size, so they must be caught by the
        // length decrypted from them.
        var good = XXTEA.Encrypt(Bytes(30), Key);
        return new()
        {
            { "length not a multiple of 4", good[..^1] },
            { "one byte more", [.. good, 0] },
            { "last word damaged", [.. good[..^4], .. Flip(good[^4..])] },
            { "first word damaged", [.. Flip(good[..4]), .. good[4..]] },
            { "a length word beyond the data", WithPlainLengthWord(29) },
            { "a length word three words short", WithPlainLengthWord(24) },
            { "a negative length word", WithPlainLengthWord(0xFFFFFFFF) },
        };
    }

    /// <summary>
    /// 28 bytes fill seven words, and only lengths 25 to 28 need exactly that many; 24 would need
    /// six and 29 eight.
    /// </summary>
    [Theory]
    [InlineData(25u)]
    [InlineData(28u)]
    public void ALengthWordWithinTheLastWordIsAccepted(uint length) =>
        Assert.Equal(Bytes(28)[..(int)length], XXTEA.Decrypt(WithPlainLengthWord(length), Key));

    [Theory]
    [MemberData(nameof(MalformedCipherTexts))]
    public void DamagedCipherTextGivesNone(string what, byte[] data)
    {
        Assert.True(XXTEA.Decrypt(data, Key) is null, what);
        Assert.Throws<ArgumentNullException>(() => XXTEA.DecryptToString(data, Key));
    }

    /// <summary>
    /// An expected -1 stands for null. 0xFFFFFFFD plus 3, as in rounding up to whole words, wraps
    /// to 0 in 32 bits, so this length must not be mistaken for zero.
    /// </summary>
    [Theory]
    [InlineData(0u, 0)]
    [InlineData(1u, -1)]
    [InlineData(0xFFFFFFFDu, -1)]
    public void ASingleWordIsNotDecryptedAndOnlyALengthOfZeroPasses(uint word, int expected)
    {
        var data = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(data, word);
        var plain = XXTEA.Decrypt(data, Key);
        Assert.Equal(expected, plain is null ? -1 : plain.Length);
        Assert.Null(XXTEA.Decrypt([1, 2, 3], Key));
    }

    [Fact]
    public void Base64FormsAreStandardAndBadBase64RaisesAFormatError()
    {
        string text = XXTEA.EncryptToBase64String(Bytes(100), "k");
        Assert.DoesNotContain('\n', text);
        Assert.Equal(Bytes(100), XXTEA.DecryptBase64String(text, "k"));
        Assert.Throws<FormatException>(() => XXTEA.DecryptBase64String("not*base64", "k"));
        Assert.Throws<FormatException>(() => XXTEA.DecryptBase64StringToString("QUJD=", "k"));
    }

    private static byte[] Flip(byte[] bytes) => bytes.Select(b => (byte)(b ^ 0x5A)).ToArray();

    /// <summary>The cipher text of 28 plain bytes whose length word says <paramref name="length"/> instead of 28.</summary>
    private static byte[] WithPlainLengthWord(uint length)
    {
        // Seven data words and the length word, passed to EncryptWords as they are, since Encrypt
        // would append the true length itself.
        var words = new byte[32];
        Bytes(28).CopyTo(words, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(words.AsSpan(28), length);
        return XXTEA.EncryptWords(words, Key);
    }
}
