using System.Runtime.CompilerServices;
using GameShell.Engine.Core;

namespace GameShell.Engine.Particles;

/// <summary>
/// The enabled particle emitters of one world, stepped by the scaled frame time after the per-frame hooks
/// (<see cref="FramePhase.Update"/>). Made with the world's first enabled emitter.
/// </summary>
public sealed class ParticleSimulator
{
    private static readonly ConditionalWeakTable<World, ParticleSimulator> Simulators = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly World _world;

    private ParticleSimulator(World world)
    {
        _world = world;
        world.AddPhaseHandler(FramePhase.Update, Simulate);
    }

    public static ParticleSimulator For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        lock (Simulators) return Simulators.GetValue(world, static w => new ParticleSimulator(w));
    }

    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    internal void Add(ParticleEmitter e) => _emitters.Add(e);
    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);

    private void Simulate()
    {
        float delta = _world.Time.DeltaTime;
        // Backwards: a stop notification may switch its emitter off and take it off the list.
        for (int i = _emitters.Count - 1; i >= 0; i--)
        {
            if (i >= _emitters.Count) continue;
            var emitter = _emitters[i];
            try { emitter.Simulate(delta); }
            catch (Exception ex) { _world.ErrorReporter(ex, $"ParticleEmitter on {emitter.Name}"); }
        }
    }
}
