using System.Collections;

namespace GameShell.Scripting.Binding;

/// <summary>Short names of host types as a script author thinks of them, for error messages.</summary>
internal static class LuaTypeNames
{
    public static string Describe(Type t)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null) return Describe(underlying);
        if (t.IsByRef) return Describe(t.GetElementType()!);
        if (t == typeof(object)) return "any";
        if (t.IsEnum) return "integer";
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.SByte: case TypeCode.Byte: case TypeCode.Int16: case TypeCode.UInt16:
            case TypeCode.Int32: case TypeCode.UInt32: case TypeCode.Int64: case TypeCode.UInt64:
                return "integer";
            case TypeCode.Single: case TypeCode.Double: case TypeCode.Decimal:
                return "number";
            case TypeCode.String: case TypeCode.Char:
                return "string";
            case TypeCode.Boolean:
                return "boolean";
        }
        if (typeof(Delegate).IsAssignableFrom(t) || t == typeof(LuaFunction)) return "function";
        if (t == typeof(LuaTable) || CollectionShape.Of(t) != null) return "table";
        if (t == typeof(IEnumerator)) return "function";
        return ClrName(t);
    }

    /// <summary>Type name with its declaring types, without namespace or generic arity marks.</summary>
    public static string ClrName(Type t)
    {
        var name = t.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return t.DeclaringType != null && !t.IsGenericParameter ? ClrName(t.DeclaringType) + "." + name : name;
    }

    /// <summary>A callback type's Invoke method: its parameters and result are the callback's signature.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070",
        Justification = "A delegate type's Invoke is implemented by the runtime and kept with the type.")]
    public static System.Reflection.MethodInfo? InvokeOf(Type delegateType) => delegateType.GetMethod("Invoke");
}
