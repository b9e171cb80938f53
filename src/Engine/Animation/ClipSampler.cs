using System.Runtime.CompilerServices;
using GameShell.Engine.Core;

namespace GameShell.Engine.Animation;

/// <summary>
/// The enabled clip players of one world, advanced by the scaled frame time and sampled into their transforms after
/// the per-frame hooks (<see cref="FramePhase.Update"/>). Made with the world's first enabled player.
/// </summary>
public sealed class ClipSampler
{
    private static readonly ConditionalWeakTable<World, ClipSampler> Samplers = new();
    private readonly List<ClipPlayer> _players = new();
    private readonly World _world;

    private ClipSampler(World world)
    {
        _world = world;
        world.AddPhaseHandler(FramePhase.Update, Advance);
    }

    public static ClipSampler For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        lock (Samplers) return Samplers.GetValue(world, static w => new ClipSampler(w));
    }

    public IReadOnlyList<ClipPlayer> Players => _players;

    internal void Add(ClipPlayer p) => _players.Add(p);
    internal void Remove(ClipPlayer p) => _players.Remove(p);

    private void Advance()
    {
        float delta = _world.Time.DeltaTime;
        for (int i = 0; i < _players.Count; i++)
        {
            var player = _players[i];
            try { player.Advance(delta); }
            catch (Exception ex) { _world.ErrorReporter(ex, $"ClipPlayer on {player.Name}"); }
        }
    }
}
