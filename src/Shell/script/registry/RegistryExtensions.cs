using System.Reflection;
using GameShell.Engine.Core;
using GameShell.Scripting;

namespace GameShell.script.registry;

internal static class RegistryExtensions
{
    /// <summary>
    /// The manager's creation behaviour as the script operation "OnCreate", the name of the engine's creation hook.
    /// The hook is protected, so the one wrapper is bound here once; scripts reach nothing else this way.
    /// </summary>
    public static LuaTypeBuilder CreationStep<T>(this LuaTypeBuilder b) where T : Component
    {
        var hook = typeof(T).GetMethod("OnCreate", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{typeof(T).Name} has no creation hook");
        var call = hook.CreateDelegate<Action<T>>();
        // The lambda's own type names no type parameter, so the binding generator can compile its entry.
        return b.Method("OnCreate", (Component component) => call((T)component));
    }
}
