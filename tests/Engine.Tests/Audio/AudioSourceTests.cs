/*
 * Plays clips through AudioSource and observes the result as voices on a HeadlessAudioDevice, so
 * no sound hardware is involved. Time moves only when a test steps the world, at 64 frames to the
 * second, which makes positions and clip ends exact. Most source tests build a Rig, which ties a
 * world, a device and one source together. The template test at the end takes the longer way, from
 * JSON through the instantiator to a playing voice.
 */
using GameShell.Engine.Assets;
using GameShell.Engine.Audio;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;

namespace GameShell.Engine.Tests.Audio;

public class AudioSourceTests
{
    // One second of mono sound at 1 kHz; frames of the test world are 1/64 s, so 64 frames are one second.
    private static AudioClip Clip(string name = "tone", double seconds = 1) => new(name, new AudioPcm(1, 1000, new short[(int)(1000 * seconds)]));

    /// <summary>
    /// Owns a world and its device for the length of one test. The source sits on an object created
    /// after the world, so it belongs to that world.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly World World = TestWorld.Create();
        public readonly HeadlessAudioDevice Device = new();
        public readonly SceneObject Object;
        public readonly AudioSource Source;

        public Rig()
        {
            // The device has to be installed before a source plays, because a world without one is
            // given a headless device of its own and the voices would not appear on this one.
            AudioSystem.Install(World, Device);
            Object = new SceneObject("speaker");
            Source = Object.AddComponent<AudioSource>();
        }

        /// <summary>
        /// Fails unless exactly one voice is playing the clip, so it also guards against doubled
        /// voices.
        /// </summary>
        public AudioVoiceState Voice(AudioClip clip) => Assert.Single(Device.VoicesOf(clip));

        public void Dispose()
        {
            // The world goes first, so the device still exists while the world's objects are torn
            // down.
            World.Dispose();
            Device.Dispose();
        }
    }

    [Fact]
    public void AClipPlaysForItsLengthAtItsPitchAndTimeFollowsIt()
    {
        using var rig = new Rig();
        var clip = Clip(seconds: 2);
        rig.Source.Clip = clip;
        rig.Source.Pitch = 2;
        rig.Source.Play();
        rig.World.Step(32); // half a second at twice the speed
        Assert.True(rig.Source.IsPlaying);
        // 32 frames are 0.5 seconds, and at pitch 2 the clip has moved 1.0 second.
        Assert.Equal(1.0, rig.Source.Time, 6);
        Assert.Equal(2f, rig.Voice(clip).Pitch);
        // Another 32 frames bring the position to 2.0, the end of the clip, where its voice is
        // dropped.
        rig.World.Step(32);
        Assert.False(rig.Source.IsPlaying);
        Assert.Empty(rig.Device.Voices());
    }

    [Fact]
    public void PlayRestartsAndALoopingClipWraps()
    {
        using var rig = new Rig();
        var clip = Clip();
        rig.Source.Clip = clip;
        rig.Source.Loop = true;
        rig.Source.Play();
        rig.World.Step(80);
        Assert.True(rig.Source.IsPlaying);
        // 80 frames are 1.25 seconds, which wraps to 0.25 in a clip of one second.
        Assert.Equal(0.25, rig.Source.Time, 6);
        rig.Source.Play();
        Assert.Equal(0, rig.Source.Time);
        // Playing again replaces the running voice instead of adding a second.
        Assert.Single(rig.Device.Voices());
        // Loop is cleared while the clip runs, so the change has to reach the existing voice. The
        // next 64 frames then play it to its end.
        rig.Source.Loop = false;
        rig.World.Step(64);
        Assert.False(rig.Source.IsPlaying);
    }

    /// <summary>
    /// Each row gives volume, mute, listener volume and the volume heard. For example, 0.5 times
    /// 0.5 is heard as 0.25, 1.5 is clamped to 1, and negative or NaN values become 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 1f)]
    [InlineData(0.5f, false, 1f, 0.5f)]
    [InlineData(0.5f, false, 0.5f, 0.25f)]
    [InlineData(1f, true, 1f, 0f)]
    [InlineData(1.5f, false, 1f, 1f)]
    [InlineData(-0.1f, false, 1f, 0f)]
    [InlineData(float.NaN, false, 1f, 0f)]
    [InlineData(0.8f, false, float.NaN, 0f)]
    public void TheDeviceHearsVolumeTimesListenerUnlessMuted(float volume, bool mute, float listener, float heard)
    {
        using var rig = new Rig();
        var clip = Clip();
        var ears = new SceneObject("camera").AddComponent<AudioListener>();
        rig.Source.Clip = clip;
        rig.Source.Play();
        // These are set after Play so that the test proves changes reach a voice that is already
        // running.
        rig.Source.Volume = volume;
        rig.Source.Mute = mute;
        ears.Volume = listener;
        Assert.Equal(heard, rig.Voice(clip).Volume, 5);
        Assert.InRange(rig.Source.Volume, 0f, 1f);
        rig.World.Step(16);
        Assert.True(rig.Source.IsPlaying); // muted or silent, the clip still runs
    }

    [Fact]
    public void OneShotsOverlapTheClipWithTheirOwnScaleAndStopEndsThemAll()
    {
        using var rig = new Rig();
        var music = Clip("music", seconds: 10);
        var click = Clip("click", seconds: 0.5);
        rig.Source.Clip = music;
        rig.Source.Volume = 0.8f;
        rig.Source.Play();
        rig.Source.PlayOneShot(click, 0.5f);
        rig.Source.PlayOneShot(click);
        var clicks = rig.Device.VoicesOf(click);
        // 0.8 times 0.5 gives 0.4, and the shot without a scale keeps 0.8. Sorting frees the test
        // from the order in which voices are listed.
        Assert.Equal([0.4f, 0.8f], clicks.Select(v => v.Volume).Order());
        Assert.All(clicks, v => Assert.False(v.Loop));
        rig.Source.Mute = true;
        Assert.All(rig.Device.Voices(), v => Assert.Equal(0f, v.Volume));
        // 40 frames are 0.625 seconds, enough to end the half-second clicks but not the ten-second
        // music.
        rig.World.Step(40);
        Assert.Empty(rig.Device.VoicesOf(click));
        Assert.True(rig.Source.IsPlaying);
        rig.Source.PlayOneShot(click);
        rig.Source.Stop();
        Assert.Empty(rig.Device.Voices());
        Assert.False(rig.Source.IsPlaying);
    }

    [Fact]
    public void AOneShotAloneCountsAsPlayingUntilItEnds()
    {
        using var rig = new Rig();
        rig.Source.PlayOneShot(Clip(seconds: 0.25));
        Assert.True(rig.Source.IsPlaying);
        rig.World.Step(16);
        Assert.False(rig.Source.IsPlaying);
    }

    [Fact]
    public void PauseHoldsTheClipAndItsOneShotsAndResumeGoesOn()
    {
        using var rig = new Rig();
        var clip = Clip(seconds: 2);
        var shot = Clip("shot");
        rig.Source.Clip = clip;
        rig.Source.Play();
        rig.Source.PlayOneShot(shot);
        rig.World.Step(16);
        rig.Source.Pause();
        // 200 frames are 3.125 seconds, longer than either clip, so both voices would be gone if
        // the pause did not hold them.
        rig.World.Step(200);
        Assert.False(rig.Source.IsPlaying);
        Assert.True(rig.Source.IsPaused);
        Assert.Equal(0.25, rig.Source.Time, 6);
        Assert.Equal(2, rig.Device.Voices().Count);
        rig.Source.Resume();
        rig.World.Step(16);
        Assert.Equal(0.5, rig.Source.Time, 6);
        Assert.Equal(0.5, rig.Voice(shot).Position, 6);
    }

    [Fact]
    public void TheListenersPauseHoldsEverySourceWithoutUndoingASourcesOwnPause()
    {
        using var rig = new Rig();
        var other = new SceneObject("other").AddComponent<AudioSource>();
        var ears = new SceneObject("camera").AddComponent<AudioListener>();
        rig.Source.Clip = Clip("a", 4);
        other.Clip = Clip("b", 4);
        rig.Source.Play();
        other.Play();
        // Paused at position 0 before any step, so any later movement would mean that the listener
        // had undone this pause.
        other.Pause();
        ears.Paused = true;
        rig.World.Step(64);
        ears.Paused = false;
        rig.World.Step(64);
        // Only the second 64 frames count, because the listener was paused for the first.
        Assert.Equal(1.0, rig.Source.Time, 6);
        Assert.Equal(0.0, other.Time, 6);
        Assert.False(other.IsPlaying);
    }

    [Fact]
    public void TimeSetBeforePlayIsWhereTheClipStartsAndIsClampedToTheClip()
    {
        using var rig = new Rig();
        rig.Source.Clip = Clip(seconds: 2);
        // No voice exists yet, so the source has to remember the position until Play.
        rig.Source.Time = 1.5;
        rig.Source.Play();
        Assert.Equal(1.5, rig.Source.Time, 6);
        // Values beyond the clip stop at its length of 2.0, and NaN falls back to 0.
        rig.Source.Time = 99;
        Assert.Equal(2.0, rig.Source.Time, 6);
        rig.Source.Time = double.NaN;
        Assert.Equal(0.0, rig.Source.Time, 6);
    }

    [Fact]
    public void DisablingOrDestroyingStopsTheSoundButChangingTheClipWaitsForTheNextPlay()
    {
        using var rig = new Rig();
        var a = Clip("a");
        var b = Clip("b");
        rig.Source.Clip = a;
        rig.Source.Play();
        // The voice goes on with the old clip; the new one is taken up by the next Play.
        rig.Source.Clip = b;
        Assert.Single(rig.Device.VoicesOf(a));
        rig.Source.Play();
        Assert.Single(rig.Device.VoicesOf(b));
        Assert.Empty(rig.Device.VoicesOf(a));

        rig.Source.Enabled = false;
        Assert.Empty(rig.Device.Voices());

        rig.Source.Enabled = true;
        rig.Source.Play();
        rig.Source.Enabled = false;
        Assert.Empty(rig.Device.Voices());

        rig.Source.Enabled = true;
        rig.Source.Play();
        rig.Source.PlayOneShot(Clip("c"));
        // The clip and the one-shot must both end at once, as no step follows.
        rig.Object.Destroy();
        Assert.Empty(rig.Device.Voices());
    }

    [Fact]
    public void PlayingOnAnInactiveObjectLogsAndPlaysNothing()
    {
        using var rig = new Rig();
        using var log = Log.Capture();
        var sleeping = new SceneObject("sleeping");
        // Deactivated before the source is added, so the component has never been active when Play
        // is called.
        sleeping.SetActive(false);
        var source = sleeping.AddComponent<AudioSource>();
        source.Clip = Clip();
        source.Play();
        source.PlayOneShot(Clip());
        Assert.Empty(rig.Device.Voices());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("AudioSource.Play: sleeping"));
    }

    [Fact]
    public void PlayWithoutAClipAndOneShotOfNoClipAreSilentNoOps()
    {
        using var rig = new Rig();
        rig.Source.Play();
        rig.Source.PlayOneShot(null);
        Assert.Empty(rig.Device.Voices());
        Assert.False(rig.Source.IsPlaying);
    }

    [Fact]
    public void AWorldWithoutAnInstalledDeviceGetsAHeadlessOne()
    {
        using var world = TestWorld.Create();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Clip();
        source.Play();
        // Nothing was installed, so the world supplies the device itself, and stepping the world
        // still advances it.
        Assert.IsType<HeadlessAudioDevice>(AudioSystem.For(world).Device);
        world.Step(32);
        Assert.Equal(0.5, source.Time, 6);
    }
}

public class AudioTemplateTests
{
    /// <summary>
    /// Looks assets up by package path alone and ignores the sub-asset and expected type. An
    /// unknown path gives null.
    /// </summary>
    private sealed class Resolver(Dictionary<string, GameShell.Engine.Assets.Asset> assets) : GameShell.Engine.Templates.IAssetResolver
    {
        public GameShell.Engine.Assets.Asset? Resolve(string packagePath, string? subAsset, Type expectedType) => assets.GetValueOrDefault(packagePath);
    }

    [Fact]
    public void ATemplateSourceWithPlayOnCreateStartsItsClipWhenInstantiated()
    {
        using var world = TestWorld.Create();
        var device = new HeadlessAudioDevice();
        AudioSystem.Install(world, device);
        var clip = new AudioClip("ambience", new AudioPcm(1, 1000, new short[3000]));
        // The key must match the path written in the template below.
        var cache = new Dictionary<string, GameShell.Engine.Assets.Asset> { ["Sound/ambience.wav"] = clip };
        var doc = GameShell.Engine.Templates.TemplateDocument.Parse("""
            { "root": { "name": "Room", "components": [
              { "type": "AudioSource", "fields": { "Clip": { "asset": "Sound/ambience.wav" }, "Loop": true, "Volume": 0.5, "PlayOnCreate": true } },
              { "type": "AudioListener" } ] } }
            """, "room.json");
        var registry = AudioComponents.Register(new GameShell.Engine.Templates.ComponentRegistry());
        var root = GameShell.Engine.Templates.TemplateInstantiator.Instantiate(doc, registry: registry, assets: new Resolver(cache), world: world);
        // Neither Play nor Step is called, so the voice must have started during instantiation.
        var voice = Assert.Single(device.Voices());
        Assert.Equal((true, 0.5f), (voice.Loop, voice.Volume));
        Assert.NotNull(root.GetComponent<AudioListener>());
    }
}
