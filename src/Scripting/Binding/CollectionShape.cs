/*
 * Classifies a type as a Lua sequence, a string-keyed map or neither (null), and names the element
 * or value type that must be converted in turn.
 */
namespace GameShell.Scripting.Binding;

/// <summary>Host collection types that travel as Lua tables: sequences (1-based) and string-keyed maps.</summary>
internal sealed record CollectionShape(bool IsMap, bool IsArray, Type Element)
{
    public static CollectionShape? Of(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1) return new CollectionShape(false, true, t.GetElementType()!);
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        // Compares the exact generic definition, so a HashSet or a subclass of List gets null.
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>)
            || def == typeof(ICollection<>) || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
            return new CollectionShape(false, false, args[0]);
        // A Dictionary of string to int is a map with element int; one keyed by int gets null.
        if ((def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
            && args[0] == typeof(string))
            return new CollectionShape(true, false, args[1]);
        return null;
    }
}
