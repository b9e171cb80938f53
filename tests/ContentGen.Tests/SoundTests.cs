/*
 * Synthesises the game's sounds in memory and checks their bytes, without writing files. The set
 * is made once and shared, so the tests must not change its arrays. The header is read field by
 * field at fixed offsets, and the samples are then decoded with the engine's own WAV reader.
 */
using System.Buffers.Binary;
using GameShell.ContentGen.Audio;
using GameShell.Engine.Assets;

namespace GameShell.ContentGen.Tests;

public class SoundTests
{
    private static readonly IReadOnlyList<GeneratedFile> Sounds = ContentGenerator.Sounds();

    [Fact]
    public void TwoRunsSynthesiseByteIdenticalSounds()
    {
        var again = ContentGenerator.Sounds();
        Assert.Equal(Sounds.Select(s => s.RelativePath), again.Select(s => s.RelativePath));
        // The paths were compared in order above, so index i is the same sound in both runs.
        for (int i = 0; i < Sounds.Count; i++) Assert.True(Sounds[i].Bytes.AsSpan().SequenceEqual(again[i].Bytes), Sounds[i].RelativePath);
    }

    [Theory]
    [InlineData("click.wav", 0.03, 0.1)]
    [InlineData("success.wav", 0.8, 1.5)]
    [InlineData("error.wav", 0.3, 0.6)]
    [InlineData("music_lobby.wav", 8.0, 8.0)]
    [InlineData("memory_choice.wav", 0.2, 0.4)]
    [InlineData("memory_count.wav", 0.2, 0.4)]
    [InlineData("memory_demo.wav", 0.3, 0.5)]
    [InlineData("memory_fail.wav", 0.6, 1.0)]
    [InlineData("memory_success.wav", 0.6, 1.0)]
    public void EverySoundIsACanonicalSixteenBitMonoWavThatIsAudibleAndNotClipped(string file, double minSeconds, double maxSeconds)
    {
        var bytes = Sounds.Single(s => s.RelativePath == file).Bytes;
        var b = bytes.AsSpan();
        Assert.Equal("RIFF"u8.ToArray(), b[..4].ToArray());
        // The RIFF size leaves out its own eight bytes of tag and length.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal("WAVEfmt "u8.ToArray(), b[8..16].ToArray());
        // From here on the format block: 16 bytes long, PCM (1), one channel, the sample rate,
        // bytes per second, bytes per frame and bits per sample. Two bytes per mono sample make
        // the byte rate twice the sample rate.
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b[16..]));
        Assert.Equal((short)1, BinaryPrimitives.ReadInt16LittleEndian(b[20..]));
        Assert.Equal((short)1, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));
        Assert.Equal(SoundArt.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        Assert.Equal(SoundArt.SampleRate * 2, BinaryPrimitives.ReadInt32LittleEndian(b[28..]));
        Assert.Equal((short)2, BinaryPrimitives.ReadInt16LittleEndian(b[32..]));
        Assert.Equal((short)16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        Assert.Equal("data"u8.ToArray(), b[36..40].ToArray());
        // The samples begin after a 44-byte header, with no other chunks around them.
        Assert.Equal(bytes.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));

        var pcm = AudioClip.FromWav(file, bytes).Pcm;
        Assert.Equal((1, SoundArt.SampleRate), (pcm.Channels, pcm.SampleRate));
        Assert.InRange(pcm.Length, minSeconds, maxSeconds);
        // Widened to int first, because Math.Abs throws for the short value -32768.
        int peak = pcm.Samples.Max(s => Math.Abs((int)s));
        // The loudest sample must lie between 16383 and about 26541, so a sound is neither faint
        // nor close to the limit of 32767.
        Assert.InRange(peak, short.MaxValue / 2, short.MaxValue * 0.81);
    }

    [Fact]
    public void TheMusicLoopWrapsItsTailsSoItsEndFlowsIntoItsStart()
    {
        var samples = AudioClip.FromWav("music", Sounds.Single(s => s.RelativePath == "music_lobby.wav").Bytes).Pcm.Samples;
        Assert.Equal(8 * SoundArt.SampleRate, samples.Length);
        int largestStep = 0;
        // Finds the biggest jump between neighbouring samples, the yardstick for the seam below.
        for (int i = 1; i < samples.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
        // Every note starts from silence, so a non-zero first sample is the last bar ringing on into the first.
        Assert.NotEqual(0, samples[0]);
        // When the loop repeats, the last sample is followed by the first. A jump no larger than
        // those within the music is not heard as a click.
        Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep, $"seam step {Math.Abs(samples[0] - samples[^1])} > largest step {largestStep}");
    }

    [Fact]
    public void WavWriterRejectsPartialFrames()
    {
        // Three samples in two channels make one and a half frames.
        Assert.Throws<ArgumentException>(() => WavWriter.Write(new short[3], 22050, channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => WavWriter.Write(new short[2], 0));
    }
}
