using GameShell.Engine.Assets;
using GameShell.Engine.Audio;
using GameShell.Engine.Platform;

/// <summary>
/// Music and sound effects for the scripts: one music source and a ring of eight effect sources on this manager's
/// object, clips taken from the asset cache by package path, and the player's mute switches and volumes kept in the
/// persistent settings.
/// </summary>
/// <remarks>The sources exist from the first frame (or an explicit <see cref="init"/>); before that every play, stop or
/// setting that touches a source fails with a null-reference error, as the scripts expect.</remarks>
public class SoundMgr : ComponentSingleton<SoundMgr>
{
    private const int MAX_SOUNDS = 8;

    private AudioSource? music;
    private AudioSource?[] sounds = new AudioSource?[MAX_SOUNDS];
    private int music_muted;
    private int sound_muted;
    private float music_volume;
    private float sound_volume;
    private int now_soundid;

    public static SoundMgr getInstance() => Instance;

    public bool musicMuted => music_muted == 1;
    public bool soundMuted => sound_muted == 1;
    public float musicVolume => music_volume;
    public float soundVolume => sound_volume;

    protected override void OnFirstFrame() => init();

    /// <summary>Reads the settings and adds the music source and the eight effect sources; a second call adds nine more.</summary>
    public void init()
    {
        var settings = Settings.Current;
        music_muted = settings.GetInt("music_muted", 0);
        sound_muted = settings.GetInt("sound_muted", 0);
        music_volume = StoredVolume(settings, "music_volume");
        sound_volume = StoredVolume(settings, "sound_volume");

        music = SceneObject.AddComponent<AudioSource>();
        music.Mute = music_muted == 1;
        music.Volume = music_volume;
        sounds = new AudioSource?[MAX_SOUNDS];
        for (int i = 0; i < MAX_SOUNDS; i++)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            source.Mute = sound_muted == 1;
            source.Volume = sound_volume;
            sounds[i] = source;
        }
        now_soundid = 0;
        Log.Info("SoundMgr init ok...");
    }

    /// <summary>The audio clip cached under the package path, or none.</summary>
    /// <exception cref="InvalidCastException">Something else than an audio clip is cached under the path.</exception>
    public AudioClip? getAudioClip(string url)
    {
        var asset = ResMgr.Instance.GetAssetCache(url, "AudioClip");
        return asset switch
        {
            null => null,
            AudioClip clip => clip,
            _ => throw new InvalidCastException($"getAudioClip: {url} is a {asset.GetType().Name}, not an AudioClip"),
        };
    }

    public void play_music(string url, bool loop)
    {
        var source = music!;
        source.Clip = getAudioClip(url);
        source.Loop = loop;
        source.Play();
    }

    public int play_sound(string url, bool loop)
    {
        var source = sounds[now_soundid]!;
        source.Clip = getAudioClip(url);
        source.Loop = loop;
        source.Play();
        return Advance();
    }

    /// <summary>Like <see cref="play_sound"/>, but the clip plays as a one-shot over what the source plays (never looping).</summary>
    public int play_one_shot(string url, bool loop)
    {
        var source = sounds[now_soundid]!;
        var clip = getAudioClip(url);
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOneShot(clip);
        return Advance();
    }

    public void stop_sound(int soundid)
    {
        if (soundid < 0 || soundid >= MAX_SOUNDS) return;
        StopAndClear(sounds[soundid]!);
    }

    public void stop_music() => StopAndClear(music!);

    public void stop_all_sounds()
    {
        foreach (var source in sounds) StopAndClear(source!);
    }

    public void set_music_mute(bool mute)
    {
        if (mute == musicMuted) return;
        music_muted = mute ? 1 : 0;
        music!.Mute = mute;
        Settings.Current.SetInt("music_muted", music_muted);
    }

    public void set_sound_mute(bool mute)
    {
        if (mute == soundMuted) return;
        sound_muted = mute ? 1 : 0;
        foreach (var source in sounds) source!.Mute = mute;
        Settings.Current.SetInt("sound_muted", sound_muted);
    }

    /// <summary>Ignored unless 0 ≤ value ≤ 1 (NaN included).</summary>
    public void set_music_volume(float value)
    {
        if (!InRange(value)) return;
        music_volume = value;
        music!.Volume = value;
        Settings.Current.SetFloat("music_volume", value);
    }

    public void set_sound_volume(float value)
    {
        if (!InRange(value)) return;
        sound_volume = value;
        foreach (var source in sounds) source!.Volume = value;
        Settings.Current.SetFloat("sound_volume", value);
    }

    private int Advance()
    {
        int used = now_soundid;
        now_soundid = (now_soundid + 1) % MAX_SOUNDS;
        return used;
    }

    private static void StopAndClear(AudioSource source)
    {
        source.Stop();
        source.Clip = null;
    }

    private static bool InRange(float value) => value >= 0 && value <= 1;

    /// <summary>A damaged file may hold any number; one outside 0 to 1 counts as absent.</summary>
    private static float StoredVolume(Settings settings, string key)
    {
        float value = settings.GetFloat(key, 1f);
        return InRange(value) ? value : 1f;
    }
}
