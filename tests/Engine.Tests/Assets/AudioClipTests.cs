/*
 * Tests loading WAV and Ogg data into audio clips: header facts, decoded 16-bit samples and the
 * refusal of malformed files. Format facts such as channels and length are available at once,
 * while samples are decoded when Pcm is first read, which IsDecoded makes visible. WAV input is
 * built in memory by TestAudio, and the Ogg tests start from a fixture tone.
 */
using GameShell.Engine.Assets;

namespace GameShell.Engine.Tests.Assets;

public class AudioClipTests
{
    [Fact]
    public void WavClipKnowsItsLengthBeforeDecoding()
    {
        // 16,000 samples over 2 channels make 8,000 frames, which last 1 second at 8,000 Hz.
        var clip = AudioClip.FromWav("beep", TestAudio.Wav(2, 8000, 16, TestAudio.Pcm16(new short[8000 * 2])));

        Assert.False(clip.IsDecoded);
        Assert.Equal(1.0, clip.Length, 6);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
    }

    [Fact]
    public void SixteenBitWavDecodesToTheSameSamples()
    {
        var clip = AudioClip.FromWav("beep", TestAudio.Wav(1, 22050, 16, TestAudio.Pcm16(0, 1000, -1000, short.MaxValue, short.MinValue)));

        // Reading Pcm triggers the decoding, so IsDecoded is checked after it.
        Assert.Equal([0, 1000, -1000, short.MaxValue, short.MinValue], clip.Pcm.Samples);
        Assert.True(clip.IsDecoded);
    }

    [Fact]
    public void EightBitWavIsCentredAndWidenedToSixteenBits()
    {
        // Eight-bit WAV samples are unsigned with silence at 128. Each becomes (value - 128) ×
        // 256, so 255 gives 32512, 0 gives -32768 and 192 gives 16384.
        var clip = AudioClip.FromWav("beep", TestAudio.Wav(1, 8000, 8, [128, 255, 0, 192]));

        Assert.Equal([0, 127 << 8, -128 << 8, 64 << 8], clip.Pcm.Samples);
    }

    [Fact]
    public void WavDataChunkIsCutToWholeFrames()
    {
        // A stereo 16-bit frame takes 4 bytes, so 10 bytes hold two whole frames, or 4 samples,
        // and the last 2 bytes are dropped.
        var clip = AudioClip.FromWav("odd", TestAudio.Wav(2, 8000, 16, new byte[10]));

        Assert.Equal(4, clip.Pcm.Samples.Length);
    }

    public static TheoryData<string, byte[], string> BadWavFiles()
    {
        var good = TestAudio.Wav(1, 8000, 16, new byte[8]);
        var pastEnd = (byte[])good.Clone();
        // Offset 40 is the low byte of the data chunk's size; 200 claims far more than the 8 bytes
        // that follow.
        pastEnd[40] = 200;
        // The chunk id at offset 12 normally reads "fmt ", so renaming it makes a data chunk come
        // first.
        var dataFirst = (byte[])good.Clone();
        "data"u8.CopyTo(dataFirst.AsSpan(12));
        // A block size of 3 contradicts 2 channels of 2 bytes, which need 4. Cutting at 36 bytes
        // keeps the RIFF header and the fmt chunk and ends just before the data chunk.
        return new()
        {
            { "not RIFF", "OggS and then nothing useful"u8.ToArray(), "not a RIFF/WAVE file" },
            { "float samples", TestAudio.Wav(1, 8000, 32, new byte[8], format: 3), "not PCM" },
            { "24-bit", TestAudio.Wav(1, 8000, 24, new byte[6]), "24-bit" },
            { "block size", TestAudio.Wav(2, 8000, 16, new byte[8], blockAlign: 3), "block size" },
            { "chunk past end", pastEnd, "runs past the end" },
            { "data before fmt", dataFirst, "before the fmt chunk" },
            { "no data", good[..36], "no data chunk" },
        };
    }

    [Theory]
    [MemberData(nameof(BadWavFiles))]
    public void MalformedWavIsRejectedWithTheClipNameAndFault(string _, byte[] file, string fault)
    {
        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("hit", file));

        Assert.Contains("audio clip hit", ex.Message);
        Assert.Contains(fault, ex.Message);
    }

    [Fact]
    public void OggClipReadsItsHeaderAtOnceAndDecodesOnDemand()
    {
        var clip = AudioClip.FromOgg("tone", OggFixture.Tone);

        Assert.False(clip.IsDecoded);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(0.25, clip.Length, 2);

        var samples = clip.Pcm.Samples;
        // A quarter second at 8,000 Hz is about 2,000 samples; the ranges leave room because Ogg
        // audio is lossy.
        Assert.InRange(samples.Length, 1900, 2100);
        // Widened to int first, because Math.Abs throws on short.MinValue.
        Assert.InRange(samples.Max(s => Math.Abs((int)s)), 8000, 16000);
    }

    [Fact]
    public void GarbageOggIsRejectedWithTheClipName()
    {
        var garbage = OggFixture.Tone;
        // The first 40 bytes stay intact, so the signature check still passes and the fault is
        // found further in.
        Array.Fill(garbage, (byte)0x5A, 40, garbage.Length - 40);

        // Pcm is read inside the lambda, so the error may come from opening the clip or from
        // decoding it.
        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.FromOgg("tone", garbage).Pcm);

        Assert.Contains("audio clip tone", ex.Message);
    }

    [Fact]
    public void DataWithoutOggSignatureIsRejected()
    {
        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.FromOgg("tone", TestAudio.Wav(1, 8000, 16, new byte[4])));

        Assert.Contains("not an Ogg file", ex.Message);
    }
}
