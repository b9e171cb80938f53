using System.Numerics;
using System.Runtime.CompilerServices;
using GameShell.Engine.Animation;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Particles;
using GameShell.Engine.UI;

namespace GameShell.Engine.Scene3D;

/// <summary>
/// The 3D scene of one world: the enabled cameras, renderers, lights, colliders, clip players and particle emitters,
/// each listed by its own enable and disable hooks. Created with the world's first such component; it samples the
/// playing clips and steps the particles after the per-frame hooks (<see cref="FramePhase.Update"/>).
/// </summary>
public sealed class SceneIndex
{
    private static readonly ConditionalWeakTable<World, SceneIndex> Indexes = new();

    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _sortedCameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<ClipPlayer> _players = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly Action _updateHandler;
    private Vector2 _screenSize = new(1280, 720);

    private SceneIndex(World world)
    {
        World = world;
        _updateHandler = OnUpdatePhase;
        world.AddPhaseHandler(FramePhase.Update, _updateHandler);
    }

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
    public IReadOnlyList<ClipPlayer> ClipPlayers => _players;
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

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
    internal void Add(ClipPlayer p) => _players.Add(p);
    internal void Remove(ClipPlayer p) => _players.Remove(p);
    internal void Add(ParticleEmitter e) => _emitters.Add(e);
    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);

    private void OnUpdatePhase()
    {
        float delta = World.Time.DeltaTime;
        for (int i = 0; i < _players.Count; i++)
        {
            var player = _players[i];
            try { player.Advance(delta); }
            catch (Exception ex) { World.ErrorReporter(ex, $"ClipPlayer on {player.Name}"); }
        }
        // Backwards: a stop notification may switch its emitter off and take it off the list.
        for (int i = _emitters.Count - 1; i >= 0; i--)
        {
            if (i >= _emitters.Count) continue;
            var emitter = _emitters[i];
            try { emitter.Simulate(delta); }
            catch (Exception ex) { World.ErrorReporter(ex, $"ParticleEmitter on {emitter.Name}"); }
        }
    }
}
