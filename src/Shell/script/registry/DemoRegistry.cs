/*
 * Makes MemoryGameScene.Open, its BackCall delegate type and two BoardControl fields reachable
 * from scripts through the registry it is given.
 */
using GameShell.Scripting;

namespace GameShell.script.registry;

/// <summary>The demonstration scenes the lobby opens.</summary>
internal static class DemoRegistry
{
    public static void Register(LuaRegistry r)
    {
        r.Type(typeof(MemoryGameScene)).Static("Open");
        r.Delegate<MemoryGameScene.BackCall>();
        r.Type<BoardControl>().Field("level", "gamePlaying");
    }
}
