/*
 * Checks that a test runs in a GameContext separate from the process one, which is read-only and
 * throws when a value is set.
 */
using GameShell.Engine.Platform;

namespace GameShell.Engine.Tests.Platform;

public class GameContextTests
{
    [Fact]
    public void EveryTestRunsInAContextOfItsOwnUnderAReadOnlyProgramContext()
    {
        Assert.NotSame(GameContext.Process, GameContext.Current);
        Assert.True(GameContext.Process.IsReadOnly);
        var key = new ContextKey<int>("test.value", 0);
        Assert.Throws<InvalidOperationException>(() => GameContext.Process.Set(key, 1));
    }
}
