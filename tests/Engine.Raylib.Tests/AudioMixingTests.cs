/*
 * Checks the audio device's mixer by calling Render on a buffer and comparing the samples. The
 * buffer holds left and right floats in turn, so tests multiply by 32768 and round to get back the
 * clip's 16-bit values. The first class covers mixing, pitch, looping, pausing and clips that fail
 * to decode. The second covers streamed clips, where the test calls PumpStreams between renders to
 * do the decoder thread's work at a known moment.
 */
using GameShell.Engine.Assets;

namespace GameShell.Engine.Raylib.Tests;

// Mixing runs without a sound card: the device's mixer is driven directly at 1 kHz output.
public class AudioMixingTests
{
    private static RaylibAudioDevice Device(List<string>? warnings = null) => new(1000, new BackendLog((warnings ?? []).Add));

    /// <summary>
    /// Each sample is its frame number times 100, the same in each channel, so a value tells its
    /// position: 150 lies halfway between frames 1 and 2. Keep to 328 frames or fewer, as 328 times
    /// 100 no longer fits a short.
    /// </summary>
    private static AudioClip Ramp(int channels = 1, int rate = 1000, int frames = 100) =>
        new("ramp", new AudioPcm(channels, rate, Enumerable.Range(0, frames * channels).Select(i => (short)((i / channels) * 100)).ToArray()));

    [Fact]
    public void AMonoVoiceFillsBothChannelsScaledByItsVolume()
    {
        var device = Device();
        device.Play(Ramp(), volume: 0.5f);
        var output = new float[8];
        device.Render(output);
        // Eight floats are four frames: frame 3 holds 300, and at half volume gives 150 on both
        // sides.
        Assert.Equal([0, 0, 50, 50, 100, 100, 150, 150], output.Select(s => MathF.Round(s * 32768)));
    }

    [Fact]
    public void StereoVoicesKeepTheirChannelsAndVoicesAddUp()
    {
        var device = Device();
        var stereo = new AudioClip("stereo", new AudioPcm(2, 1000, [1000, -1000, 1000, -1000]));
        device.Play(stereo);
        device.Play(stereo);
        var output = new float[4];
        device.Render(output);
        Assert.Equal([2000, -2000, 2000, -2000], output.Select(s => MathF.Round(s * 32768)));
    }

    [Fact]
    public void PitchResamplesAndMovesThePositionFaster()
    {
        var device = Device();
        var voice = device.Play(Ramp(), pitch: 1.5f);
        var output = new float[6];
        device.Render(output);
        // At pitch 1.5 the three frames read positions 0, 1.5 and 3, and the middle one is
        // interpolated between 100 and 200. The position then stands at 4.5 frames, which is
        // 0.0045 s at 1 kHz.
        Assert.Equal([0, 150, 300], output.Where((_, i) => i % 2 == 0).Select(s => MathF.Round(s * 32768)));
        Assert.Equal(0.0045, device.GetPosition(voice), 9);
    }

    [Fact]
    public void AVoiceEndsAtTheClipsEndUnlessItLoops()
    {
        var device = Device();
        var once = device.Play(Ramp(frames: 3));
        var output = new float[10];
        device.Render(output);
        Assert.False(device.IsPlaying(once));
        // Five frames are asked of a three-frame clip, so the last two are silence.
        Assert.Equal([0, 100, 200, 0, 0], output.Where((_, i) => i % 2 == 0).Select(s => MathF.Round(s * 32768)));

        var looping = device.Play(Ramp(frames: 3), loop: true);
        device.Render(output);
        Assert.True(device.IsPlaying(looping));
        Assert.Equal([0, 100, 200, 0, 100], output.Where((_, i) => i % 2 == 0).Select(s => MathF.Round(s * 32768)));
        // Five frames through a loop of three end at frame 2, or 0.002 s.
        Assert.Equal(0.002, device.GetPosition(looping), 9);
    }

    [Fact]
    public void PausedVoicesAreSilentAndMixingClampsLoudSums()
    {
        var device = Device();
        var loud = new AudioClip("loud", new AudioPcm(1, 1000, [30000, 30000]));
        var paused = device.Play(loud);
        device.Pause(paused);
        var output = new float[2];
        device.Render(output);
        Assert.Equal([0f, 0f], output);
        device.Resume(paused);
        device.Play(loud);
        device.Render(output);
        // The sum of 60000 is about 1.83 of full scale and is cut to 1. It also shows that the
        // paused voice kept its place, as one voice alone would give about 0.92.
        Assert.Equal([1f, 1f], output);
    }

    [Fact]
    public void AClipThatCannotBeDecodedWarnsOnceAndDoesNotPlay()
    {
        var warnings = new List<string>();
        var device = Device(warnings);
        // The decoder runs only when samples are needed, so the exception comes up in Play, which
        // answers with no voice both times but warns once.
        var broken = new AudioClip("broken.ogg", 1, 1, 1000, () => throw new InvalidDataException("not an ogg file"));
        Assert.True(device.Play(broken).IsNone);
        Assert.True(device.Play(broken).IsNone);
        Assert.Single(warnings);
        Assert.Contains("broken.ogg", warnings[0]);
    }
}

public class StreamedAudioMixingTests
{
    private static RaylibAudioDevice Device(List<string>? warnings = null) => new(1000, new BackendLog((warnings ?? []).Add));

    /// <summary>Twelve seconds of a mono ramp at 1 kHz as a WAV file: long enough to be streamed.</summary>
    private static (AudioClip Clip, short[] Samples) LongRamp()
    {
        // The ramp climbs by 10 per sample and starts again each second, so samples 0 and 4000 are
        // equal; the position checks are what tell the seconds apart.
        var samples = Enumerable.Range(0, 12_000).Select(i => (short)(i % 1000 * 10)).ToArray();
        var data = new byte[samples.Length * 2];
        Buffer.BlockCopy(samples, 0, data, 0, data.Length);
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        // The sizes follow the WAV layout: 36 header bytes after this field plus 24000 of data.
        // Further down, 2000 bytes per second is 1000 frames of 2 bytes.
        BitConverter.GetBytes(36 + data.Length).CopyTo(header, 4);
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BitConverter.GetBytes(16).CopyTo(header, 16);
        BitConverter.GetBytes((short)1).CopyTo(header, 20);
        BitConverter.GetBytes((short)1).CopyTo(header, 22);
        BitConverter.GetBytes(1000).CopyTo(header, 24);
        BitConverter.GetBytes(2000).CopyTo(header, 28);
        BitConverter.GetBytes((short)2).CopyTo(header, 32);
        BitConverter.GetBytes((short)16).CopyTo(header, 34);
        "data"u8.CopyTo(header.AsSpan(36));
        BitConverter.GetBytes(data.Length).CopyTo(header, 40);
        return (AudioClip.FromWav("music", header.Concat(data).ToArray()), samples);
    }

    private static float[] Left(float[] stereo) => stereo.Where((_, i) => i % 2 == 0).Select(s => MathF.Round(s * 32768)).ToArray();

    [Fact]
    public void AStreamedClipPlaysFromItsDecodedStretchWithoutBeingDecodedWhole()
    {
        var device = Device();
        var (clip, samples) = LongRamp();
        Assert.True(clip.IsStreamed);
        var voice = device.Play(clip);
        var output = new float[2 * 400];
        device.Render(output);
        Assert.Equal(samples[..400].Select(s => (float)s), Left(output));
        Assert.False(clip.IsDecoded);

        // Four seconds in chunks, the decoder topping up between callbacks as its thread does.
        for (int i = 0; i < 10; i++)
        {
            // Pumping has to come before each render, because the half second decoded ahead covers
            // one chunk of 400 frames but not two.
            device.PumpStreams();
            device.Render(output);
        }
        // The first 400 frames and ten more chunks make 4400, so the buffer now holds the last
        // chunk, 4000 to 4399.
        Assert.Equal(samples[4000..4400].Select(s => (float)s), Left(output));
        Assert.Equal(0, device.Underruns);
        Assert.Equal(4.4, device.GetPosition(voice), 6);
    }

    [Fact]
    public void ADecoderThatFallsBehindIsSilenceAndHoldsThePlaceInsteadOfSkipping()
    {
        var device = Device();
        var (clip, samples) = LongRamp();
        var voice = device.Play(clip);
        var output = new float[2 * 800];
        device.Render(output); // 0.5 s decoded ahead, 0.8 s asked for
        Assert.Equal(1, device.Underruns);
        // The voice stops at the 500 frames it had, not at the 800 asked for, so the next render
        // goes on from sample 500.
        Assert.Equal(0.5, device.GetPosition(voice), 6);
        device.PumpStreams();
        device.Render(output);
        Assert.Equal(samples[500..1000].Select(s => (float)s), Left(output)[..500]);
    }

    [Fact]
    public void SeekingAStreamedVoiceDecodesFromThere()
    {
        var device = Device();
        var (clip, samples) = LongRamp();
        var voice = device.Play(clip, loop: true);
        // 11.9 s is frame 11900, which leaves 100 frames before the end; the other 100 of the
        // render come from the start of the loop.
        device.SetPosition(voice, 11.9);
        device.PumpStreams();
        var output = new float[2 * 200];
        device.Render(output);
        // The last tenth of a second, then round to the start.
        Assert.Equal(samples[11_900..].Concat(samples[..100]).Select(s => (float)s), Left(output));
        Assert.True(device.IsPlaying(voice));
    }

    [Fact]
    public void AStreamedOggVoiceSoundsLikeTheWholeDecodedClip()
    {
        var device = new RaylibAudioDevice(8000, new BackendLog(null));
        // The low limit makes even this short tone a streamed clip.
        var clip = AudioClip.FromOgg("tone", GameShell.TestSupport.OggFixture.Tone, streamAboveSeconds: 0.1);
        device.Play(clip);
        var output = new float[2 * 1500];
        device.Render(output);
        // Checked before Pcm is read below, since that asks for the whole clip's samples.
        Assert.False(clip.IsDecoded);
        var expected = clip.Pcm.Samples[..1500].Select(s => (float)s);
        Assert.Equal(expected, Left(output));
    }

    [Fact]
    public void AStoppedStreamedVoiceReleasesItsDecoder()
    {
        var device = Device();
        var voice = device.Play(LongRamp().Clip);
        device.Stop(voice);
        // The pump stands for the decoder's next turn after the stop; the voice must be off its
        // list by then.
        device.PumpStreams();
        Assert.Equal(0, device.StreamedVoiceCount);
    }
}
