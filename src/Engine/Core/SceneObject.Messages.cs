/*
 * Delivers a message by method name to an object's live behaviours, and on request to its
 * ancestors too. The target method for a type is found by reflection, cached, then invoked with
 * zero or one argument. An exception from a receiver goes to World.Report, unwrapped, and that
 * receiver still counts.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace GameShell.Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>
    /// Null results are cached too, so a type without the method is not searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> MessageTargets = new();

    /// <summary>Calls the method named <paramref name="method"/> on every live behaviour of this object, with no argument or one.</summary>
    /// <returns>How many behaviours had such a method.</returns>
    public int SendMessage(string method, object? argument = null, bool hasArgument = false)
    {
        int receivers = 0;
        var list = _components;
        // Indexing against the current Count lets a receiver add components mid-loop, which would
        // make a foreach throw.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour { IsAlive: true } b) continue;
            // Setting hasArgument lets a caller send null as a real argument.
            var target = FindMessageTarget(b.GetType(), method, hasArgument || argument is not null);
            if (target is null) continue;
            receivers++;
            try { target.Invoke(b, target.GetParameters().Length == 0 ? null : [argument]); }
            catch (Exception ex) { World.Report(ex is TargetInvocationException { InnerException: { } inner } ? inner : ex, $"SendMessage {method} to {Name}"); }
        }
        return receivers;
    }

    /// <summary>Sends the message to this object and then to each ancestor in turn.</summary>
    public int SendMessageUpwards(string method, object? argument = null, bool hasArgument = false)
    {
        int receivers = 0;
        for (var o = this; o is not null; o = o._parent) receivers += o.SendMessage(method, argument, hasArgument);
        return receivers;
    }

    private static MethodInfo? FindMessageTarget(Type type, string method, bool withArgument) =>
        MessageTargets.GetOrAdd((type, method, withArgument), static key =>
        {
            var (t, name, arg) = key;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            MethodInfo? fallback = null;
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                int count = m.GetParameters().Length;
                if (count == (arg ? 1 : 0)) return m;
                // Used only without an exact match: sending 5 to a lone Hit() calls it and drops
                // the 5, while a lone one-parameter method sent nothing is invoked with null.
                if (count <= 1) fallback ??= m;
            }
            return fallback;
        });
}
