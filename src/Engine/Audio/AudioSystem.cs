using System.Runtime.CompilerServices;
using GameShell.Engine.Core;

namespace GameShell.Engine.Audio;

/// <summary>
/// The sound of one world: the device its audio sources play on, the listener's master volume and pause, and the
/// per-frame advance of the device. A world without one gets a headless device on first use.
/// </summary>
/// <remarks>Whoever installs a device keeps owning it (a headless one made here is garbage with the world); touched on the world's thread only.</remarks>
public sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<World, AudioSystem> Systems = new();
    private readonly World _world;
    private readonly List<AudioSource> _sources = new();
    private float _masterVolume = 1;
    private bool _paused;

    private AudioSystem(World world, IAudioDevice device)
    {
        _world = world;
        Device = device;
        world.AddPhaseHandler(FramePhase.EndOfFrame, Advance);
    }

    /// <summary>Puts <paramref name="device"/> under <paramref name="world"/>'s sources; sources that already play keep their old device's voices.</summary>
    public static AudioSystem Install(World world, IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(device);
        if (Systems.TryGetValue(world, out var old))
        {
            world.RemovePhaseHandler(FramePhase.EndOfFrame, old.Advance);
            Systems.Remove(world);
        }
        var system = new AudioSystem(world, device);
        Systems.Add(world, system);
        return system;
    }

    /// <summary>The world's audio system, installed with a headless device when it has none.</summary>
    public static AudioSystem For(World world) =>
        Systems.TryGetValue(world, out var system) ? system : Install(world, new HeadlessAudioDevice(world.Time.RealTimeSinceStartup));

    public IAudioDevice Device { get; }

    /// <summary>Scales every source of the world (the listener's volume); 0 to 1, NaN counts as 0.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            float v = AudioSource.CleanVolume(value);
            if (v == _masterVolume) return;
            _masterVolume = v;
            foreach (var s in _sources) s.ApplyVolume();
        }
    }

    /// <summary>Holds every source of the world where it is; clearing it lets them go on.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused) return;
            _paused = value;
            foreach (var s in _sources) s.ApplyWorldPause(value);
        }
    }

    /// <summary>The listener the world hears through; the most recently enabled one.</summary>
    public AudioListener? Listener { get; internal set; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Add(AudioSource source) => _sources.Add(source);

    internal void Remove(AudioSource source) => _sources.Remove(source);

    private void Advance() => Device.Update(_world.Time.RealTimeSinceStartup);
}
