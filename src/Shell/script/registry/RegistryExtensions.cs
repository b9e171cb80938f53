using System.Runtime.CompilerServices;
using GameShell.Engine.Core;
using GameShell.Scripting;

namespace GameShell.script.registry;

internal static class RegistryExtensions
{
    /// <summary>
    /// The manager's creation behaviour as the script operation "OnCreate", the name of the engine's creation hook.
    /// The hook is protected, so the one wrapper is bound here once; scripts reach nothing else this way.
    /// </summary>
    public static LuaTypeBuilder CreationStep<T>(this LuaTypeBuilder b) where T : Component =>
        // The lambda's own type names no type parameter, so the binding generator can compile its entry.
        b.Method("OnCreate", (Component component) => OnCreateHook((T)component));

    /// <summary>The protected hook, called virtually as the engine calls it; no reflection, so it survives trimming.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OnCreate")]
    private static extern void OnCreateHook(Component component);
}
