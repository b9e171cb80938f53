using GameShell.Engine.Assets;

namespace GameShell.Engine.Audio;

/// <summary>
/// The voices of an audio device: handles, playback settings and positions. The device owns the table;
/// a mixing device reads slots directly and moves positions with <see cref="Advance(ref AudioVoiceState, double)"/>.
/// Not thread-safe: a device that mixes on another thread locks around it.
/// </summary>
public sealed class AudioVoiceTable
{
    private AudioVoiceState[] _slots = new AudioVoiceState[16];

    /// <summary>Slots in use or used before; voices live in indices below it.</summary>
    public int SlotCount { get; private set; }

    public ref AudioVoiceState this[int slot] => ref _slots[slot];

    public AudioVoice Start(AudioClip clip, bool loop, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int slot = FreeSlot();
        ref var s = ref _slots[slot];
        s = new AudioVoiceState
        {
            Clip = clip, Active = true, Loop = loop, Volume = ClampVolume(volume), Pitch = ClampPitch(pitch),
            Generation = s.Generation + 1,
        };
        return new AudioVoice(slot, s.Generation);
    }

    public bool IsPlaying(AudioVoice voice) => Find(voice) is int slot && _slots[slot].IsPlaying;

    public bool IsAlive(AudioVoice voice) => Find(voice) is not null;

    public double GetPosition(AudioVoice voice) => Find(voice) is int slot ? _slots[slot].Position : 0;

    public void Stop(AudioVoice voice)
    {
        if (Find(voice) is int slot) End(ref _slots[slot]);
    }

    /// <summary>Stops every voice playing <paramref name="clip"/>.</summary>
    public void StopClip(AudioClip clip)
    {
        for (int i = 0; i < SlotCount; i++)
            if (_slots[i].Active && ReferenceEquals(_slots[i].Clip, clip)) End(ref _slots[i]);
    }

    public void StopAll()
    {
        for (int i = 0; i < SlotCount; i++) if (_slots[i].Active) End(ref _slots[i]);
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        if (Find(voice) is int slot) _slots[slot].Paused = paused;
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (Find(voice) is int slot) _slots[slot].Loop = loop;
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (Find(voice) is int slot) _slots[slot].Volume = ClampVolume(volume);
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (Find(voice) is int slot) _slots[slot].Pitch = ClampPitch(pitch);
    }

    public void SetPosition(AudioVoice voice, double seconds)
    {
        if (Find(voice) is not int slot) return;
        ref var s = ref _slots[slot];
        s.Position = Math.Clamp(seconds, 0, s.Clip!.Length);
    }

    /// <summary>Moves every playing voice on by <paramref name="seconds"/> of wall time (scaled by its pitch).</summary>
    public void AdvanceAll(double seconds)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            ref var s = ref _slots[i];
            if (s.IsPlaying) Advance(ref s, seconds * s.Pitch);
        }
    }

    /// <summary>Moves a voice on by <paramref name="clipSeconds"/> of its clip; a looping voice wraps, any other ends at the clip's end.</summary>
    public static void Advance(ref AudioVoiceState voice, double clipSeconds)
    {
        double length = voice.Clip!.Length;
        voice.Position += clipSeconds;
        if (voice.Position < length) return;
        if (voice.Loop && length > 0) voice.Position %= length;
        else End(ref voice);
    }

    private int? Find(AudioVoice voice)
    {
        if (voice.IsNone || (uint)voice.Slot >= (uint)SlotCount) return null;
        ref var s = ref _slots[voice.Slot];
        return s.Active && s.Generation == voice.Generation ? voice.Slot : null;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < SlotCount; i++) if (!_slots[i].Active) return i;
        if (SlotCount == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        return SlotCount++;
    }

    private static void End(ref AudioVoiceState voice)
    {
        voice.Active = false;
        voice.Paused = false;
        voice.Clip = null;
    }

    private static float ClampVolume(float volume) => float.IsNaN(volume) ? 0 : Math.Clamp(volume, 0, 1);
    private static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1 : Math.Max(pitch, 0);
}
