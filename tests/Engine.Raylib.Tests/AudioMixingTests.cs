using GameShell.Engine.Assets;

namespace GameShell.Engine.Raylib.Tests;

// Mixing runs without a sound card: the device's mixer is driven directly at 1 kHz output.
public class AudioMixingTests
{
    private static RaylibAudioDevice Device(List<string>? warnings = null) => new(1000, new BackendLog((warnings ?? []).Add));

    private static AudioClip Ramp(int channels = 1, int rate = 1000, int frames = 100) =>
        new("ramp", new AudioPcm(channels, rate, Enumerable.Range(0, frames * channels).Select(i => (short)((i / channels) * 100)).ToArray()));

    [Fact]
    public void AMonoVoiceFillsBothChannelsScaledByItsVolume()
    {
        var device = Device();
        device.Play(Ramp(), volume: 0.5f);
        var output = new float[8];
        device.Render(output);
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
        Assert.Equal([0, 100, 200, 0, 0], output.Where((_, i) => i % 2 == 0).Select(s => MathF.Round(s * 32768)));

        var looping = device.Play(Ramp(frames: 3), loop: true);
        device.Render(output);
        Assert.True(device.IsPlaying(looping));
        Assert.Equal([0, 100, 200, 0, 100], output.Where((_, i) => i % 2 == 0).Select(s => MathF.Round(s * 32768)));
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
        Assert.Equal([1f, 1f], output);
    }

    [Fact]
    public void AClipThatCannotBeDecodedWarnsOnceAndDoesNotPlay()
    {
        var warnings = new List<string>();
        var device = Device(warnings);
        var broken = new AudioClip("broken.ogg", 1, 1, 1000, () => throw new InvalidDataException("not an ogg file"));
        Assert.True(device.Play(broken).IsNone);
        Assert.True(device.Play(broken).IsNone);
        Assert.Single(warnings);
        Assert.Contains("broken.ogg", warnings[0]);
    }
}
