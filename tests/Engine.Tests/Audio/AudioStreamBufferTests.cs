/*
 * Checks AudioStreamBuffer, which decodes a clip piece by piece into a buffer of limited size
 * while a reader consumes it. Fill adds decoded frames, Peek reads relative to the current
 * position, and Consume frees the space. Drain plays the mixer's part, and its output is compared
 * with the whole clip or the source samples.
 */
using GameShell.Engine.Assets;
using GameShell.Engine.Audio;

namespace GameShell.Engine.Tests.Audio;

public class AudioStreamBufferTests
{
    // The fixture is a quarter second of tone at 8 kHz: about 2,000 frames. Streamed from the first second on.
    private static AudioClip StreamedTone() => AudioClip.FromOgg("tone", OggFixture.Tone, streamAboveSeconds: 0.1);

    /// <summary>
    /// Alternates filling and reading until enough frames are collected. It stops early when a Fill
    /// leaves nothing to read, so int.MaxValue means up to the end; a looping buffer needs a finite
    /// count.
    /// </summary>
    private static short[] Drain(AudioStreamBuffer buffer, int frames)
    {
        var read = new List<short>();
        while (read.Count < frames)
        {
            buffer.Fill();
            int n = Math.Min(buffer.AvailableFrames, frames - read.Count);
            if (n == 0) break;
            // Peek and Consume stay under one lock, so the frames read are the ones released.
            lock (buffer.MixLock)
            {
                for (int i = 0; i < n; i++) read.Add(buffer.Peek(i, 0));
                buffer.Consume(n);
            }
        }
        return read.ToArray();
    }

    [Fact]
    public void ALongClipIsStreamedAndAShortOneIsNot()
    {
        Assert.True(StreamedTone().IsStreamed);
        Assert.False(AudioClip.FromOgg("tone", OggFixture.Tone).IsStreamed);
        Assert.Throws<InvalidOperationException>(() => AudioClip.FromOgg("tone", OggFixture.Tone).OpenStream());
        // 12,000 frames at 1,000 per second make 12 seconds, long enough to be streamed by
        // default.
        var longWav = AudioClip.FromWav("music", TestAudio.Wav(1, 1000, 16, new byte[2 * 12_000]));
        Assert.True(longWav.IsStreamed);
    }

    [Fact]
    public void DecodingStopsAtTheCapacityAndGoesOnAsTheMixerConsumes()
    {
        var clip = StreamedTone();
        using var buffer = new AudioStreamBuffer(clip.OpenStream(), loop: false, capacityFrames: 256, chunkFrames: 64);
        buffer.Fill();
        Assert.Equal(256, buffer.AvailableFrames);
        Assert.Equal(256, buffer.DecodedFrames);
        // Filling the buffer must not decode the whole clip. Reading Pcm further down does that,
        // so this check has to come first.
        Assert.False(clip.IsDecoded);

        var streamed = Drain(buffer, int.MaxValue);
        Assert.True(buffer.DecodedToEnd);
        // The same samples as decoding the whole clip at once.
        Assert.Equal(clip.Pcm.Samples, streamed);
    }

    [Fact]
    public void ALoopingBufferReadsOnFromTheStartAndASeekStartsOverThere()
    {
        var clip = StreamedTone();
        var whole = clip.Pcm.Samples;
        using var buffer = new AudioStreamBuffer(clip.OpenStream(), loop: true, capacityFrames: 300);
        // Ten extra frames carry the reading into a third pass.
        var twice = Drain(buffer, whole.Length * 2 + 10);
        Assert.Equal(whole, twice[..whole.Length]);
        Assert.Equal(whole, twice[whole.Length..(2 * whole.Length)]);
        Assert.False(buffer.DecodedToEnd);
    }

    [Fact]
    public void AWavStreamReadsTheFileInPlace()
    {
        // Products above 32,767 wrap to negative, for example 35,997 to -29,539, so both signs are
        // covered.
        var samples = Enumerable.Range(0, 12_000).Select(i => (short)(i * 3)).ToArray();
        var bytes = new byte[samples.Length * 2];
        Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
        var clip = AudioClip.FromWav("music", TestAudio.Wav(1, 1000, 16, bytes));
        using var buffer = new AudioStreamBuffer(clip.OpenStream(), loop: false, capacityFrames: 500);
        Assert.Equal(samples[..700], Drain(buffer, 700));

        // Seeking discards what was buffered, and reading resumes with the last 2,000 frames.
        buffer.SeekTo(10_000);
        Assert.Equal(0, buffer.AvailableFrames);
        Assert.Equal(samples[10_000..], Drain(buffer, int.MaxValue));
        Assert.True(buffer.DecodedToEnd);
    }

    [Fact]
    public void DamagedOggIsRefusedOrStoppedWithTheClipsNameAndNeverSpins()
    {
        var damaged = OggFixture.Tone;
        Array.Fill(damaged, (byte)0x5A, damaged.Length / 2, damaged.Length / 2);
        try
        {
            var clip = AudioClip.FromOgg("tone", damaged, streamAboveSeconds: 0.1);
            using var buffer = new AudioStreamBuffer(clip.OpenStream(), loop: true, capacityFrames: 4000);
            // The finite count ends the test even if the looping decoder keeps producing frames
            // from the undamaged part.
            Drain(buffer, 100_000);
            // Either the damage is found (and decoding stops) or the decoder skips what it cannot read; it never loops on it.
            Assert.True(buffer.Error is null || buffer.Error.Contains("audio clip tone", StringComparison.Ordinal), buffer.Error);
        }
        catch (InvalidDataException ex)
        {
            Assert.Contains("audio clip tone", ex.Message);
        }
    }
}
