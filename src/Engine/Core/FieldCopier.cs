using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace GameShell.Engine.Core;

/// <summary>Copies the serialisable fields of a component onto a new instance of the same type (used by instantiation).</summary>
/// <remarks>Fields marked <see cref="NonSerializedAttribute"/> are run-time state and stay as the constructor left them.</remarks>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static void Copy(Component source, Component target, CloneMap map)
    {
        foreach (var field in FieldsOf(source.GetType()))
            field.SetValue(target, map.MapValue(field.GetValue(source)));
    }

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Behaviour) && cur != typeof(Component) && cur != typeof(Transform) && cur != typeof(UiRect); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType)) list.Add(f);
        return list.ToArray();
    });

    /// <summary>New lists and arrays for collections that may hold tree references; anything else is shared.</summary>
    public static object MapCollection(object value, CloneMap map)
    {
        var type = value.GetType();
        if (value is string || type.IsValueType) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(map.MapValue(array.GetValue(i)), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && value is IList list)
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) copy.Add(map.MapValue(item));
            return copy;
        }
        return value;
    }
}
