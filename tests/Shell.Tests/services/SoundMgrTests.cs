/*
 * Checks the sound manager against a headless audio device, whose voices show what would be heard.
 * Start builds the settings, world, device and cached clips, then steps one frame so that the
 * manager sets itself up; the returned Rig has to be disposed by the test. The manager owns nine
 * audio sources: the first plays music, the other eight form a ring for effects. Volumes and mutes
 * are checked on the voices and also by opening the settings file afresh, which proves that they
 * were saved.
 */
using GameShell.Engine.Assets;
using GameShell.Engine.Audio;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Tests.resources;

namespace GameShell.Tests.services;

public sealed class SoundMgrTests : IDisposable
{
    private const string Music = "Sound/music_lobby.wav";
    private const string Click = "Sound/click.wav";
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string SettingsFile => _temp.Combine("settings.json");

    /// <summary>The test's world and settings scope; created and disposed inside the test method, whose flow they belong to.</summary>
    private sealed class Rig(IDisposable settings, ResourceHost host) : IDisposable
    {
        public ResourceHost Host => host;

        public void Dispose()
        {
            // The host goes first, so the world shuts down while its settings scope is still in
            // place.
            host.Dispose();
            settings.Dispose();
        }
    }

    /// <summary>A world with the headless device, settings in the temp folder and two clips in the cache; the manager has had its first frame.</summary>
    private (Rig Rig, HeadlessAudioDevice Device, SoundMgr Sound) Start(Action<Settings>? before = null)
    {
        var settings = new Settings(SettingsFile);
        // Lets a test store values before the manager exists, because they are read when it
        // initialises.
        before?.Invoke(settings);
        var scope = Settings.UseScoped(settings);
        var host = new ResourceHost(withContent: false);
        var rig = new Rig(scope, host);
        var device = new HeadlessAudioDevice();
        AudioSystem.Install(host.World, device);
        host.Manager.AddAssetCache(Music, Clip("music", 10));
        host.Manager.AddAssetCache(Click, Clip("click", 0.25));
        host.Manager.AddAssetCache("Data/notes.txt", new TextAsset("notes", "la"));
        var sound = SoundMgr.getInstance();
        // The manager creates its sources in its first frame; without this step its play and
        // volume calls would throw.
        host.Step();
        return (rig, device, sound);
    }

    /// <summary>
    /// At 1000 samples per second, 0.25 seconds gives 250 samples, all zero, since the tests look
    /// at voices and not at sound content.
    /// </summary>
    private static AudioClip Clip(string name, double seconds) => new(name, new AudioPcm(1, 1000, new short[(int)(1000 * seconds)]));

    private static List<AudioSource> Sources(SoundMgr sound) => sound.SceneObject.GetComponents<AudioSource>();

    [Fact]
    public void AFreshInstallPlaysUnmutedAtFullVolume()
    {
        var (rig, device, sound) = Start();
        using var _ = rig;
        var host = rig.Host;
        Assert.Contains("SoundMgr init ok...", host.Log.Lines);
        // One source for music plus eight for effects.
        Assert.Equal(9, Sources(sound).Count);
        Assert.All(Sources(sound), s => Assert.True(!s.Mute && s.Volume == 1));
        Assert.False(sound.musicMuted || sound.soundMuted);
        Assert.Equal((1f, 1f), (sound.musicVolume, sound.soundVolume));

        sound.play_music(Music, true);
        var music = Assert.Single(device.Voices());
        Assert.Equal(("music", true, 1f), (music.Clip!.Name, music.Loop, music.Volume));
        host.Step(64 * 12);
        Assert.Single(device.Voices()); // looping past its ten seconds
        // Music has a single source, so starting another clip replaces the looping one instead of
        // joining it.
        sound.play_music(Click, false);
        Assert.Equal("click", Assert.Single(device.Voices()).Clip!.Name);
        sound.stop_music();
        Assert.Empty(device.Voices());
        Assert.Null(Sources(sound)[0].Clip);
    }

    [Fact]
    public void EffectsTakeTheRingInTurnAndANinthCutsOffTheFirst()
    {
        var (rig, device, sound) = Start();
        using var _ = rig;
        // The returned number is the place in the ring, 0 to 7. The ninth call gets 0 again and
        // cuts off the first effect, which leaves nine starts but eight voices.
        var used = Enumerable.Range(0, 9).Select(_ => sound.play_sound(Click, false)).ToList();
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 0], used);
        Assert.Equal(8, device.VoicesOf((AudioClip)ResMgr.Instance.GetAssetCache(Click, "")!).Count);
        Assert.Equal(9, device.StartedCount);

        // Numbers outside 0 to 7 are ignored without an exception, so all eight voices go on.
        sound.stop_sound(8);
        sound.stop_sound(-1);
        Assert.Equal(8, device.Voices().Count);
        sound.stop_sound(3);
        Assert.Equal(7, device.Voices().Count);
        // Effect numbers are offset by one in the source list because the music source comes
        // first.
        Assert.Null(Sources(sound)[1 + 3].Clip);
        Assert.NotNull(Sources(sound)[1 + 4].Clip);
        sound.stop_all_sounds();
        Assert.Empty(device.Voices());
    }

    [Fact]
    public void AOneShotOverlapsWhatItsSourcePlaysAndNeverLoops()
    {
        var (rig, device, sound) = Start();
        using var _ = rig;
        // Eight looping sounds fill the ring, so the next place is 0, whose source is busy. A
        // one-shot does not cut it off, hence nine voices, and its loop argument of true has no
        // effect.
        for (int i = 0; i < 8; i++) sound.play_sound(Music, true);
        Assert.Equal(0, sound.play_one_shot(Click, true));
        Assert.Equal(9, device.Voices().Count);
        Assert.False(Assert.Single(device.Voices(), v => v.Clip!.Name == "click").Loop);
    }

    /// <summary>
    /// Both ends of the range are accepted; values outside it and NaN leave the volume at 1 and
    /// write nothing. Setting 1 is saved although it equals the default, unlike a mute that does
    /// not change.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false, 1f)]
    [InlineData(-0.1f, false, 1f)]
    [InlineData(float.NaN, false, 1f)]
    [InlineData(0f, true, 0f)]
    [InlineData(0.25f, true, 0.25f)]
    [InlineData(1f, true, 1f)]
    public void OnlyVolumesFromZeroToOneAreTakenAndSaved(float value, bool saved, float heard)
    {
        var (rig, device, sound) = Start();
        using var _ = rig;
        sound.play_music(Music, true);
        sound.play_sound(Click, true);
        sound.set_music_volume(value);
        sound.set_sound_volume(value);
        Assert.Equal((heard, heard), (sound.musicVolume, sound.soundVolume));
        // The sounds were started before the change, so this shows that a new volume reaches
        // voices already playing.
        Assert.All(device.Voices(), v => Assert.Equal(heard, v.Volume));
        // Opened afresh from disk, so a value held only in memory would not pass.
        var onDisk = new Settings(SettingsFile);
        Assert.Equal(saved, onDisk.HasKey("music_volume"));
        Assert.Equal(saved, onDisk.HasKey("sound_volume"));
    }

    [Fact]
    public void MutingSilencesWithoutStoppingAndSettingTheSameStateWritesNothing()
    {
        var (rig, device, sound) = Start();
        using var _ = rig;
        sound.play_music(Music, true);
        sound.play_sound(Click, true);
        sound.set_music_mute(false);
        sound.set_sound_mute(false);
        // Both mutes were already off, so neither call may create the file.
        Assert.False(File.Exists(SettingsFile));

        sound.set_music_mute(true);
        // Only the music voice drops to 0. Sorting makes the check independent of the order in
        // which the device lists its voices.
        Assert.Equal([0f, 1f], device.Voices().Select(v => v.Volume).Order());
        sound.set_sound_mute(true);
        Assert.All(device.Voices(), v => Assert.Equal(0f, v.Volume));
        // Muted voices keep running at volume 0, so unmuting need not start them again.
        Assert.Equal(2, device.Voices().Count);
        Assert.True(sound.musicMuted && sound.soundMuted);
        var onDisk = new Settings(SettingsFile);
        Assert.Equal((1, 1), (onDisk.GetInt("music_muted"), onDisk.GetInt("sound_muted")));
    }

    [Fact]
    public void AStoredMuteOfTwoCountsAsNotMuted()
    {
        // Only a stored 1 is shown to mean muted; a 2 reads as not muted.
        var (rig, device, sound) = Start(s => s.SetInt("music_muted", 2));
        using var _ = rig;
        Assert.False(sound.musicMuted);
        sound.play_music(Music, false);
        Assert.Equal(1f, Assert.Single(device.Voices()).Volume);
        // The manager already counts as unmuted, so this call changes nothing and the stored 2
        // survives instead of becoming 0.
        sound.set_music_mute(false);
        Assert.Equal(2, new Settings(SettingsFile).GetInt("music_muted"));
    }

    [Fact]
    public void StoredSettingsAreReadAtInitAndAStoredVolumeOutOfRangeCountsAsAbsent()
    {
        var (rig, device, sound) = Start(s =>
        {
            s.SetInt("music_muted", 1);
            s.SetFloat("sound_volume", 0.5f);
            // Beyond the range of 0 to 1, so the manager falls back to 1 for music while the valid
            // 0.5 for effects is used.
            s.SetFloat("music_volume", 7f);
        });
        using var _ = rig;
        Assert.True(sound.musicMuted);
        Assert.False(sound.soundMuted);
        Assert.Equal((1f, 0.5f), (sound.musicVolume, sound.soundVolume));
        sound.play_music(Music, true);
        sound.play_sound(Click, false);
        // The music voice is at 0 because of the stored mute, even though its volume setting reads
        // 1.
        Assert.Equal([0f, 0.5f], device.Voices().Select(v => v.Volume).Order());
    }

    [Fact]
    public void ASecondInitAddsNineSourcesAndReplacesTheStoredOnes()
    {
        var (rig, device, sound) = Start();
        using var _ = rig;
        sound.play_sound(Click, true);
        // Initialising again adds nine sources and starts a new ring at 0 without stopping the old
        // ones. The earlier looping click therefore sounds beside the new one, and the manager can
        // no longer reach it.
        sound.init();
        Assert.Equal(18, Sources(sound).Count);
        Assert.Equal(0, sound.play_sound(Click, true));
        Assert.Equal(2, device.Voices().Count);
        sound.stop_all_sounds();
        Assert.Single(device.Voices()); // the older source plays on
    }

    [Fact]
    public void AMissingClipStartsSilentlyAndAnotherKindOfAssetIsATypeError()
    {
        var (rig, device, sound) = Start();
        using var _ = rig;
        var host = rig.Host;
        Assert.Null(sound.getAudioClip("Sound/none.wav"));
        Assert.Contains("GetAssetCache:Sound/none.wav-AudioClip", host.Log.Lines);
        // A missing clip still yields a ring number, so callers cannot tell from the result that
        // nothing is playing.
        Assert.Equal(0, sound.play_sound("Sound/none.wav", false));
        sound.play_music("Sound/none.wav", false);
        Assert.Empty(device.Voices());
        // The cache does hold this path, but as a text; a wrong type raises an exception where a
        // missing asset stays silent.
        Assert.Throws<InvalidCastException>(() => sound.play_sound("Data/notes.txt", false));
    }

    [Fact]
    public void BeforeItsFirstFrameEveryOperationOnASourceIsANullReference()
    {
        using var host = new ResourceHost(withContent: false);
        // The component is added by hand and no frame is stepped, so its sources do not exist yet.
        // Callers have to let one frame pass before using the manager.
        var sound = new SceneObject("SoundMgr").AddComponent<SoundMgr>();
        Assert.Throws<NullReferenceException>(() => sound.play_music(Music, true));
        Assert.Throws<NullReferenceException>(() => sound.play_sound(Music, true));
        Assert.Throws<NullReferenceException>(() => sound.stop_music());
        Assert.Throws<NullReferenceException>(() => sound.set_sound_volume(0.5f));
    }
}
