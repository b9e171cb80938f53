using System.Numerics;
using System.Runtime.CompilerServices;
using GameShell.Engine.Animation;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Particles;
using GameShell.Engine.UI;

namespace GameShell.Engine.Scene3D;

/// <summary>
/// The 3D scene of one world: the enabled cameras, renderers, lights and colliders, each listed by its own enable and
/// disable hooks, and (through their own keepers) the clip players and particle emitters. Created on first use.
/// </summary>
public sealed class SceneIndex
{
    private static readonly ConditionalWeakTable<World, SceneIndex> Indexes = new();

    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _sortedCameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<BoxCollider> _colliders = new();
    private Vector2 _screenSize = new(1280, 720);

    private SceneIndex(World world) => World = world;

    /// <summary>The scene of <paramref name="world"/>, made on first use.</summary>
    public static SceneIndex For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        lock (Indexes) return Indexes.GetValue(world, static w => new SceneIndex(w));
    }

    public World World { get; }

    /// <summary>Window size in pixels: the UI system's when one is installed, else what was set here.</summary>
    public Vector2 ScreenSize
    {
        get => UiSystem.For(World)?.ScreenSize ?? _screenSize;
        set => _screenSize = value;
    }

    /// <summary>The light every lit material is shaded with: added to <see cref="Ambient"/>.</summary>
    public Color Ambient = new(0.35f, 0.35f, 0.4f, 1);

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<DirectionalLight> Lights => _lights;
    public IReadOnlyList<BoxCollider> Colliders => _colliders;
    /// <summary>The enabled clip players (kept by the world's <see cref="ClipSampler"/>).</summary>
    public IReadOnlyList<ClipPlayer> ClipPlayers => ClipSampler.For(World).Players;

    /// <summary>The enabled particle emitters (kept by the world's <see cref="ParticleSimulator"/>).</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => ParticleSimulator.For(World).Emitters;

    /// <summary>The first enabled directional light, or none (meshes then get only the ambient light).</summary>
    public DirectionalLight? MainLight => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>Cameras by ascending depth; ties keep the order they were enabled in.</summary>
    public IReadOnlyList<Camera> SortedCameras()
    {
        _sortedCameras.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            int at = _sortedCameras.Count;
            while (at > 0 && _sortedCameras[at - 1].Depth > camera.Depth) at--;
            _sortedCameras.Insert(at, camera);
        }
        return _sortedCameras;
    }

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Renderer r) => _renderers.Add(r);
    internal void Remove(Renderer r) => _renderers.Remove(r);
    internal void Add(DirectionalLight l) => _lights.Add(l);
    internal void Remove(DirectionalLight l) => _lights.Remove(l);
    internal void Add(BoxCollider c) => _colliders.Add(c);
    internal void Remove(BoxCollider c) => _colliders.Remove(c);
}
