/*
 * Finds by reflection which parameterless hooks a behaviour type overrides and caches the answer
 * as flags per type. SceneObject.AttachComponent stores the result in the behaviour's Hooks before
 * telling the world about the component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace GameShell.Engine.Core;

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Gui = 8,
    FirstFrame = 16,
}

internal static class HookScan
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Scan);

    private static HookSet Scan(Type type)
    {
        var set = HookSet.None;
        if (Overrides(type, nameof(Behaviour.OnUpdate))) set |= HookSet.Update;
        if (Overrides(type, nameof(Behaviour.OnFixedUpdate))) set |= HookSet.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.OnLateUpdate))) set |= HookSet.LateUpdate;
        if (Overrides(type, nameof(Behaviour.OnGui))) set |= HookSet.Gui;
        if (Overrides(type, nameof(Behaviour.OnFirstFrame))) set |= HookSet.FirstFrame;
        return set;
    }

    /// <summary>
    /// An inherited hook and its base definition share one declaring type; an override's differ. A
    /// method that hides the hook with new is its own base definition, so it does not count.
    /// </summary>
    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return info is not null && info.GetBaseDefinition().DeclaringType != info.DeclaringType;
    }
}
