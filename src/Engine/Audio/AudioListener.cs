using GameShell.Engine.Core;

namespace GameShell.Engine.Audio;

/// <summary>Where the world is heard from: its volume scales every source and its pause holds them all.</summary>
public sealed class AudioListener : Behaviour
{
    private float volume = 1;
    private bool paused;

    /// <summary>Master volume, 0 to 1; values outside are clamped, NaN counts as 0.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = AudioSource.CleanVolume(value);
            if (IsCurrent) AudioSystem.For(World).MasterVolume = volume;
        }
    }

    public bool Paused
    {
        get => paused;
        set
        {
            paused = value;
            if (IsCurrent) AudioSystem.For(World).Paused = paused;
        }
    }

    private bool IsCurrent => IsAlive && HasOwner && IsCreated && AudioSystem.For(World).Listener == this;

    protected internal override void OnEnable()
    {
        var system = AudioSystem.For(World);
        system.Listener = this;
        system.MasterVolume = volume;
        system.Paused = paused;
    }

    protected internal override void OnDisable()
    {
        var system = AudioSystem.For(World);
        if (system.Listener != this) return;
        system.Listener = null;
        system.MasterVolume = 1;
        system.Paused = false;
    }
}
