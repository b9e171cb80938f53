/*
 * Exposes SoundMgr to scripts, which obtain it by calling getInstance rather than reading an
 * Instance member.
 */
using GameShell.Scripting;

namespace GameShell.script.registry;

/// <summary>The sound manager.</summary>
internal static class SoundRegistry
{
    public static void Register(LuaRegistry r)
    {
        // Mute and volume are read-only here; scripts change them through the set_ methods.
        r.Type<SoundMgr>()
            .Static("getInstance")
            .Method("init", "getAudioClip", "play_music", "play_sound", "play_one_shot", "stop_sound", "stop_music", "stop_all_sounds",
                "set_music_mute", "set_sound_mute", "set_music_volume", "set_sound_volume")
            .ReadOnly("musicMuted", "soundMuted", "musicVolume", "soundVolume");
    }
}
