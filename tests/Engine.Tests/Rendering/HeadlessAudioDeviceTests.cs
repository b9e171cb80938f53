/*
 * Checks how HeadlessAudioDevice tracks voices against a clock that the test supplies. A test
 * starts voices with Play, moves the clock with Update and reads the result back through the
 * handle that Play returned. The value given to Update is an absolute time in seconds, not a step:
 * after a resume at 5, Update(5.5) adds only 0.5 to the position.
 */
using GameShell.Engine.Assets;
using GameShell.Engine.Audio;

namespace GameShell.Engine.Tests.Rendering;

public class HeadlessAudioDeviceTests
{
    // One second of mono sound at 1 kHz.
    private static AudioClip Clip(string name = "beep") => new(name, new AudioPcm(1, 1000, new short[1000]));

    /// <summary>
    /// The expected position is time times pitch, so 0.25 s at pitch 2 gives 0.5. Reaching the
    /// clip's length of 1 s exactly already ends the voice, and an ended voice reports position 0.
    /// A looping voice wraps instead: 1.25 becomes 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1.0f, false, true, 0.5)]
    [InlineData(0.999, 1.0f, false, true, 0.999)]
    [InlineData(1.0, 1.0f, false, false, 0)]
    [InlineData(1.25, 1.0f, true, true, 0.25)]
    [InlineData(0.5, 2.0f, false, false, 0)]
    [InlineData(0.25, 2.0f, false, true, 0.5)]
    public void AVoicePlaysForItsClipsLengthAtItsPitch(double time, float pitch, bool loop, bool playing, double position)
    {
        using var device = new HeadlessAudioDevice();
        var voice = device.Play(Clip(), loop, pitch: pitch);
        device.Update(time);
        Assert.Equal(playing, device.IsPlaying(voice));
        Assert.Equal(position, device.GetPosition(voice), 6);
    }

    [Fact]
    public void APausedVoiceHoldsItsPositionUntilResumed()
    {
        using var device = new HeadlessAudioDevice();
        var voice = device.Play(Clip());
        device.Update(0.4);
        device.Pause(voice);
        // The clock runs on to 5 during the pause, and those 4.6 s must not count towards the
        // position.
        device.Update(5);
        Assert.False(device.IsPlaying(voice));
        Assert.Equal(0.4, device.GetPosition(voice), 6);
        device.Resume(voice);
        device.Update(5.5);
        Assert.True(device.IsPlaying(voice));
        Assert.Equal(0.9, device.GetPosition(voice), 6);
    }

    [Fact]
    public void ClearingTheLoopLetsALoopingVoiceEnd()
    {
        using var device = new HeadlessAudioDevice();
        var voice = device.Play(Clip(), loop: true);
        device.Update(2.5);
        Assert.True(device.IsPlaying(voice));
        // At 2.5 the voice is halfway through its third pass, so with the loop cleared it ends at
        // 3.0.
        device.SetLoop(voice, false);
        device.Update(3.0);
        Assert.False(device.IsPlaying(voice));
    }

    [Fact]
    public void AnEndedVoicesHandleDoesNotReachTheVoiceThatReusesItsSlot()
    {
        using var device = new HeadlessAudioDevice();
        var old = device.Play(Clip());
        device.Stop(old);
        var next = device.Play(Clip("other"));
        // The slot must really be reused here, or the calls on the old handle below would prove
        // nothing about telling the two voices apart.
        Assert.Equal(old.Slot, next.Slot);

        device.Stop(old);
        device.SetVolume(old, 0);
        Assert.True(device.IsPlaying(next));
        Assert.False(device.IsPlaying(old));
        Assert.False(device.IsPlaying(AudioVoice.None));
    }

    [Fact]
    public void UnloadingAClipStopsItsVoicesOnly()
    {
        using var device = new HeadlessAudioDevice();
        var music = Clip("music");
        var a = device.Play(music);
        var b = device.Play(music);
        var other = device.Play(Clip("click"));
        device.Unload(music);
        Assert.False(device.IsPlaying(a) || device.IsPlaying(b));
        Assert.True(device.IsPlaying(other));
        Assert.False(device.IsLoaded(music));
    }

    [Fact]
    public void PlayingDoesNotDecodeALazyClip()
    {
        using var device = new HeadlessAudioDevice();
        // The decoder throws, so any decoding during Play or Update fails the test. The length of
        // 2 s is given up front, which keeps the voice playing at 1.5.
        var clip = new AudioClip("lazy", 2.0, 2, 44100, () => throw new InvalidOperationException("decoded"));
        var voice = device.Play(clip);
        device.Update(1.5);
        Assert.True(device.IsPlaying(voice));
        Assert.False(clip.IsDecoded);
    }

    [Fact]
    public void PositionCanBeSetWithinTheClip()
    {
        using var device = new HeadlessAudioDevice();
        var voice = device.Play(Clip());
        device.SetPosition(voice, 0.75);
        device.Update(0.2);
        Assert.Equal(0.95, device.GetPosition(voice), 6);
        // A position beyond the 1 s clip is accepted without an exception, and the voice has ended
        // by the next update.
        device.SetPosition(voice, 7);
        device.Update(0.3);
        Assert.False(device.IsPlaying(voice));
    }
}
