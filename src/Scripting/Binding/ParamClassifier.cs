/*
 * Reduces a host parameter type to a ParamClass, then rates a live Lua stack value against it.
 * Classify needs nothing but the type, so its result can be kept, while Score inspects the stack
 * and the environment on every call. OverloadSet.Invoke adds the ratings up to rank its
 * candidates.
 */
using System.Collections;
using GameShell.Scripting.Native;

namespace GameShell.Scripting.Binding;

/// <summary>Sorts host parameter types into Lua value kinds and scores how well an argument fits one.</summary>
internal static class ParamClassifier
{
    /// <summary>
    /// NoMatch must stay negative, because OverloadSet treats any score below zero as a rejection.
    /// A string argument earns 2 against a string parameter and 1 against object, so the typed
    /// overload wins.
    /// </summary>
    public const int NoMatch = -1, Convertible = 1, Exact = 2;

    public static ParamClass Classify(Type t)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        // For int? this gives kind Integer and type int, with Nullable set so that nil is
        // accepted.
        if (underlying != null) return Classify(underlying) with { Nullable = true };
        var kind = KindOf(t);
        return new ParamClass(kind, t, !t.IsValueType);
    }

    private static ParamKind KindOf(Type t)
    {
        if (t == typeof(object)) return ParamKind.Any;
        // GetTypeCode reports an enum's underlying integer type, so enums must be caught before
        // the switch.
        if (t.IsEnum) return ParamKind.Enum;
        switch (System.Type.GetTypeCode(t))
        {
            case TypeCode.SByte: case TypeCode.Byte: case TypeCode.Int16: case TypeCode.UInt16:
            case TypeCode.Int32: case TypeCode.UInt32: case TypeCode.Int64: case TypeCode.UInt64:
                return ParamKind.Integer;
            case TypeCode.Single: case TypeCode.Double: case TypeCode.Decimal:
                return ParamKind.Number;
            case TypeCode.String: case TypeCode.Char:
                return ParamKind.String;
            case TypeCode.Boolean:
                return ParamKind.Boolean;
        }
        if (typeof(Delegate).IsAssignableFrom(t)) return ParamKind.Delegate;
        if (t == typeof(LuaFunction)) return ParamKind.Function;
        // Tested ahead of IsValueType, so a struct with a collection shape becomes Table and not
        // Value.
        if (t == typeof(LuaTable) || CollectionShape.Of(t) != null) return ParamKind.Table;
        if (t == typeof(IEnumerator)) return ParamKind.Enumerator;
        if (t.IsValueType) return ParamKind.Value;
        return ParamKind.Object;
    }

    public static int Score(LuaEnv env, IntPtr L, int idx, in ParamClass c)
    {
        int t = LuaApi.Type(L, idx);
        // Nil and an absent value rate alike. Boolean accepts them even though bool itself is not
        // nullable.
        if (t == LuaApi.TNil || t == LuaApi.TNone)
            return c.Nullable || c.Kind is ParamKind.Boolean or ParamKind.Any ? Convertible : NoMatch;
        switch (c.Kind)
        {
            case ParamKind.Integer:
                // Needed before the conversion below, since Lua's integer conversion also accepts
                // numeric strings such as "10".
                if (t != LuaApi.TNumber) return NoMatch;
                if (LuaApi.IsInteger(L, idx) != 0) return Exact;
                unsafe
                {
                    int ok;
                    // A float with an integral value converts: 3.0 rates Convertible and 3.5
                    // NoMatch. Given 3.0, a double overload (2) therefore beats an int one (1);
                    // given the integer 3, both rate 2 and registration order decides.
                    LuaApi.ToIntegerX(L, idx, &ok);
                    return ok != 0 ? Convertible : NoMatch;
                }
            case ParamKind.Number:
                return t == LuaApi.TNumber ? Exact : NoMatch;
            case ParamKind.String:
                return t == LuaApi.TString ? Exact : t == LuaApi.TNumber ? Convertible : NoMatch;
            case ParamKind.Boolean:
                return t == LuaApi.TBoolean ? Exact : NoMatch;
            case ParamKind.Enum:
                // Stricter than Integer: the float 3.0 is refused here.
                return t == LuaApi.TNumber && LuaApi.IsInteger(L, idx) != 0 ? Exact : NoMatch;
            case ParamKind.Any:
                return Convertible;
            case ParamKind.Function:
                return t == LuaApi.TFunction ? Exact : NoMatch;
            case ParamKind.Delegate:
                return t == LuaApi.TFunction ? Exact : ObjectScore(env, L, idx, t, c.Type);
            case ParamKind.Enumerator:
                return t is LuaApi.TFunction or LuaApi.TThread or LuaApi.TTable ? Exact : ObjectScore(env, L, idx, t, c.Type);
            case ParamKind.Table:
                return t == LuaApi.TTable ? Exact : ObjectScore(env, L, idx, t, c.Type);
            case ParamKind.Value:
                // Any table stays a candidate; IsValueTable only lifts it to Exact.
                if (t == LuaApi.TTable) return env.IsValueTable(L, idx, c.Type) ? Exact : Convertible;
                return ObjectScore(env, L, idx, t, c.Type);
            default:
                return ObjectScore(env, L, idx, t, c.Type);
        }
    }

    private static int ObjectScore(LuaEnv env, IntPtr L, int idx, int luaType, Type type)
    {
        if (luaType != LuaApi.TUserdata) return NoMatch;
        var o = env.Objects.TryGet(L, idx, out bool ours);
        // An instance of a derived class rates Exact as well, so base and derived parameters tie.
        return ours && o != null && type.IsInstanceOfType(o) ? Exact : NoMatch;
    }
}
