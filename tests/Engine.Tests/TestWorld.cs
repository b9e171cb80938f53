using GameShell.Engine.Core;

namespace GameShell.Engine.Tests;

/// <summary>A world on a manual clock of 1/64 s frames whose hook errors fail the test instead of going to the console.</summary>
internal static class TestWorld
{
    public static World Create(double frameSeconds = 1.0 / 64)
    {
        var world = new World(new ManualClock(frameSeconds));
        world.ErrorReporter = (ex, where) => throw new InvalidOperationException($"unexpected error in {where}", ex);
        return world;
    }
}
