using GameShell.Scripting;

namespace GameShell.script.registry;

/// <summary>Device and network services.</summary>
internal static class ServicesRegistry
{
    public static void Register(LuaRegistry r)
    {
    }
}
