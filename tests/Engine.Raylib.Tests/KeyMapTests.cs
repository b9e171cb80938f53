/*
 * Compares the key map with the Key enum, so a new Key without a window key fails here.
 */
using GameShell.Engine.Input;

namespace GameShell.Engine.Raylib.Tests;

public class KeyMapTests
{
    [Fact]
    public void EveryEngineKeyMapsToExactlyOneDistinctWindowKey()
    {
        var map = RaylibInput.BuildKeyMap();
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).Order(), map.Select(m => m.Item1).Order());
        Assert.Equal(map.Length, map.Select(m => m.Item2).Distinct().Count());
    }
}
