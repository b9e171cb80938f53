/*
 * Turns C# type symbols into the source text that moves their values on and off the Lua stack.
 * Classify sorts a type into a Kind, with its element type where there is one, and Read and Push
 * pick the LuaGen call for that kind. Both first pass the type to Need, which collects
 * registration lines in Converters and callback types in Delegates, walking into elements and
 * callback signatures. BindingGenerator.Emit shares one instance across its call sites, and
 * Writer.Finish writes out the collected lines afterwards, so types must be requested before then.
 */
using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace GameShell.Scripting.Generators;

/// <summary>
/// How a host type crosses the Lua stack, decided at build time: the read and push expressions the bindings
/// use, and the converters the runtime needs for the types reached only through tables, callbacks and fields.
/// </summary>
internal sealed class Conversions
{
    /// <summary>
    /// Spliced into generated source, here and in Writer; the global prefix keeps it resolving
    /// whatever namespace surrounds the generated code.
    /// </summary>
    public const string Gen = "global::GameShell.Scripting.Binding.LuaGen";

    /// <summary>
    /// Prints int rather than global::System.Int32, and escapes keywords used as identifiers.
    /// Classify compares its literal type names with text in this format, so changing the options
    /// can stop those cases from matching.
    /// </summary>
    public static readonly SymbolDisplayFormat Full = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes | SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers);

    private readonly Compilation _compilation;

    /// <summary>Converter registrations by type name: every non-primitive type a binding touches.</summary>
    public Dictionary<string, string> Converters { get; } = [];

    /// <summary>Named callback types met so far, in the order met; each gets a bridge, an invoke entry and a type check.</summary>
    public List<INamedTypeSymbol> Delegates { get; } = [];

    public Conversions(Compilation compilation) => _compilation = compilation;

    /// <summary>
    /// Reference annotations are not printed, so string and string? give the same text and share
    /// one key in Converters.
    /// </summary>
    public static string Name(ITypeSymbol t) => t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(Full);

    /// <summary>
    /// Read and Push end in a default arm, so a new value without an arm of its own is silently
    /// treated as a host object.
    /// </summary>
    public enum Kind
    {
        Primitive,
        Char,
        Any,
        Function,
        Table,
        Enumerator,
        Nullable,
        Enum,
        SmallInteger,
        Decimal,
        Delegate,
        Array,
        List,
        Map,
        Struct,
        HostClass,
        /// <summary>
        /// Read like HostClass, but pushed through PushAny instead of PushObject.
        /// </summary>
        OtherReference,
    }

    /// <summary>A type that cannot be a parameter, result or field of a script-visible member; null when it can.</summary>
    public static string? Unsupported(ITypeSymbol t)
    {
        if (t is IPointerTypeSymbol or IFunctionPointerTypeSymbol) return "pointer type " + t.ToDisplayString();
        if (t.IsRefLikeType) return "ref struct type " + t.ToDisplayString();
        if (t is ITypeParameterSymbol) return "open type parameter " + t.ToDisplayString();
        // Type arguments are checked recursively, so List<int[,]> is refused because of its int[,]
        // argument.
        if (t is INamedTypeSymbol n && n.IsGenericType && n.TypeArguments.Length > 0)
            foreach (var a in n.TypeArguments)
                if (Unsupported(a) is { } inner) return inner;
        // Jagged arrays pass: int[][] is rank 1 at each level, and the recursion ends at int.
        if (t is IArrayTypeSymbol arr) return arr.Rank != 1 ? "multi-dimensional array " + t.ToDisplayString() : Unsupported(arr.ElementType);
        return null;
    }

    /// <summary>
    /// The tests run from specific to general, and the first match wins. Dictionary&lt;string,
    /// int&gt; gives (Map, int), int[] gives (Array, int), and a type that no earlier test claims
    /// ends as Struct, HostClass or OtherReference.
    /// </summary>
    public static (Kind Kind, ITypeSymbol? Element) Classify(ITypeSymbol t)
    {
        switch (t.SpecialType)
        {
            case SpecialType.System_Int32: case SpecialType.System_Int64: case SpecialType.System_Double:
            case SpecialType.System_Single: case SpecialType.System_Boolean: case SpecialType.System_String:
                return (Kind.Primitive, null);
            case SpecialType.System_Char:
                return (Kind.Char, null);
            case SpecialType.System_Object:
                return (Kind.Any, null);
            case SpecialType.System_SByte: case SpecialType.System_Byte: case SpecialType.System_Int16:
            case SpecialType.System_UInt16: case SpecialType.System_UInt32: case SpecialType.System_UInt64:
                return (Kind.SmallInteger, null);
            case SpecialType.System_Decimal:
                return (Kind.Decimal, null);
            case SpecialType.System_Collections_IEnumerator:
                return (Kind.Enumerator, null);
            case SpecialType.System_Nullable_T:
                break;
        }
        var name = Name(t);
        if (name == "global::GameShell.Scripting.LuaFunction") return (Kind.Function, null);
        if (name == "global::GameShell.Scripting.LuaTable") return (Kind.Table, null);
        // Must come before the value type test below, since Nullable<T> is itself a struct; int?
        // gives (Nullable, int).
        if (t is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
            return (Kind.Nullable, nullable.TypeArguments[0]);
        // The element here is the underlying integer type, which Read uses for its range check.
        if (t.TypeKind == TypeKind.Enum) return (Kind.Enum, ((INamedTypeSymbol)t).EnumUnderlyingType);
        // The two base classes are matched by name because their TypeKind is Class, not Delegate.
        if (t.TypeKind == TypeKind.Delegate || name is "global::System.Delegate" or "global::System.MulticastDelegate") return (Kind.Delegate, null);
        if (t is IArrayTypeSymbol { Rank: 1 } arr) return (Kind.Array, arr.ElementType);
        if (t is INamedTypeSymbol { IsGenericType: true } g)
        {
            // The open definition is compared, so the type parameter names T, TKey and TValue are
            // part of the strings to match.
            var def = g.OriginalDefinition.ToDisplayString(Full);
            switch (def)
            {
                case "global::System.Collections.Generic.List<T>":
                case "global::System.Collections.Generic.IList<T>":
                case "global::System.Collections.Generic.IReadOnlyList<T>":
                case "global::System.Collections.Generic.ICollection<T>":
                case "global::System.Collections.Generic.IReadOnlyCollection<T>":
                case "global::System.Collections.Generic.IEnumerable<T>":
                    return (Kind.List, g.TypeArguments[0]);
                case "global::System.Collections.Generic.Dictionary<TKey, TValue>":
                case "global::System.Collections.Generic.IDictionary<TKey, TValue>":
                case "global::System.Collections.Generic.IReadOnlyDictionary<TKey, TValue>":
                    // Only string keys make a Map. Dictionary<int, string> falls through and,
                    // being enumerable, ends as OtherReference.
                    if (g.TypeArguments[0].SpecialType == SpecialType.System_String) return (Kind.Map, g.TypeArguments[1]);
                    break;
            }
        }
        if (t.IsValueType) return (Kind.Struct, null);
        return (IsPlainHostClass(t) ? Kind.HostClass : Kind.OtherReference, null);
    }

    /// <summary>A class that always travels as a host object (not a reference, collection or iterator).</summary>
    private static bool IsPlainHostClass(ITypeSymbol t)
    {
        // Interfaces and multi-dimensional arrays stop here and become OtherReference.
        if (t.TypeKind != TypeKind.Class) return false;
        // The walk starts at the type itself, so LuaReference is excluded along with its
        // subclasses.
        for (var b = t; b != null; b = b.BaseType)
            if (Name(b) == "global::GameShell.Scripting.LuaReference") return false;
        // Testing the non-generic interfaces is enough, because IEnumerable<T> and IEnumerator<T>
        // inherit from them.
        foreach (var i in t.AllInterfaces)
            if (i.SpecialType is SpecialType.System_Collections_IEnumerable or SpecialType.System_Collections_IEnumerator) return false;
        return true;
    }

    /// <summary>Expression reading a <paramref name="t"/> at stack slot <paramref name="idx"/>.</summary>
    public string Read(ITypeSymbol t, string idx)
    {
        // Asking for the expression also registers the converter, so callers need no separate call
        // to Need.
        Need(t);
        var n = Name(t);
        var (kind, e) = Classify(t);
        // Integers arrive as long and are narrowed in a checked context: 300 read as a byte throws
        // OverflowException instead of wrapping to 44. Enums are checked against their underlying
        // type before the enum cast.
        return kind switch
        {
            Kind.Primitive => $"{Gen}.Read<{n}>(env, L, {idx})",
            Kind.Char => $"{Gen}.ReadChar(L, {idx})",
            Kind.Any => $"{Gen}.ReadAny(env, L, {idx})",
            Kind.Function => $"{Gen}.ReadFunction(env, L, {idx})",
            Kind.Table => $"{Gen}.ReadTable(env, L, {idx})",
            Kind.Enumerator => $"{Gen}.ReadEnumerator(env, L, {idx})",
            Kind.Nullable => $"{Gen}.ReadNullable<{Name(e!)}>(env, L, {idx})",
            Kind.Enum => $"({n})checked(({Name(e!)}){Gen}.ReadLong(L, {idx}))",
            Kind.SmallInteger => $"checked(({n}){Gen}.ReadLong(L, {idx}))",
            Kind.Decimal => $"checked((decimal){Gen}.ReadDouble(L, {idx}))",
            Kind.Delegate => $"{Gen}.ReadDelegate<{n}>(env, L, {idx})",
            Kind.Array => $"{Gen}.ReadArray<{Name(e!)}>(env, L, {idx})",
            Kind.List => $"{Gen}.ReadList<{Name(e!)}>(env, L, {idx})",
            Kind.Map => $"{Gen}.ReadMap<{Name(e!)}>(env, L, {idx})",
            Kind.Struct => $"{Gen}.ReadStruct<{n}>(env, L, {idx})",
            _ => $"{Gen}.ReadObject<{n}>(env, L, {idx})",
        };
    }

    /// <summary>Statement pushing <paramref name="value"/>, a <paramref name="t"/>.</summary>
    public string Push(ITypeSymbol t, string value)
    {
        Need(t);
        var n = Name(t);
        var (kind, e) = Classify(t);
        // Unlike Read, each arm is a whole statement with its semicolon. Some arms put a cast
        // directly before the value text, so pass a simple expression such as a variable name; in
        // a sum the cast would bind to the first operand only.
        return kind switch
        {
            Kind.Primitive => $"{Gen}.Push<{n}>(env, L, {value});",
            Kind.Char => $"{Gen}.PushChar(L, {value});",
            Kind.Any or Kind.Enumerator or Kind.OtherReference => $"{Gen}.PushAny(env, L, {value});",
            Kind.Function or Kind.Table => $"{Gen}.PushReference(env, L, {value});",
            Kind.Nullable => $"{Gen}.PushNullable<{Name(e!)}>(env, L, {value});",
            Kind.Enum or Kind.SmallInteger => $"{Gen}.PushInteger(L, (long){value});",
            Kind.Decimal => $"{Gen}.PushNumber(L, (double){value});",
            Kind.Delegate => $"{Gen}.PushDelegate(env, L, {value});",
            Kind.Array or Kind.List => $"{Gen}.PushSequence<{Name(e!)}>(env, L, {value});",
            Kind.Map => $"{Gen}.PushMap<{Name(e!)}>(env, L, {value});",
            Kind.Struct => $"{Gen}.PushStruct<{n}>(env, L, {value});",
            _ => $"{Gen}.PushObject(env, L, {value});",
        };
    }

    /// <summary>Registers the converter of <paramref name="t"/> and of every type inside it (elements, callback parameters).</summary>
    public void Need(ITypeSymbol t)
    {
        var (kind, e) = Classify(t);
        if (kind == Kind.Primitive) return;
        var n = Name(t);
        if (Converters.ContainsKey(n)) return;
        // The empty entry marks the type as visited before recursing. Without it, a delegate that
        // takes itself as a parameter, or the Read and Push calls below that come back here, would
        // recurse without end.
        Converters[n] = "";
        // An enum's underlying type is skipped because enums are converted by inline casts, not
        // through a converter for that type.
        if (e != null && kind != Kind.Enum) Need(e);
        // System.Delegate and System.MulticastDelegate share the kind but have no invoke
        // signature, so they get a converter and no entry in Delegates.
        if (kind == Kind.Delegate && t is INamedTypeSymbol { TypeKind: TypeKind.Delegate, DelegateInvokeMethod: { } invoke } named)
        {
            Delegates.Add(named);
            // Parameters that are unsupported or passed by ref, in or out are left without
            // converters here.
            foreach (var p in invoke.Parameters)
                if (Unsupported(p.Type) == null && p.RefKind == RefKind.None) Need(p.Type);
            if (!invoke.ReturnsVoid && Unsupported(invoke.ReturnType) == null) Need(invoke.ReturnType);
        }
        // Added for reference types only; on a value type the question mark would name a different
        // type, Nullable<T>.
        var nullableRef = t.IsReferenceType ? "?" : "";
        // Replaces the placeholder. For char, the line registers Converter<char> with one lambda
        // calling ReadChar(L, i) and another calling PushChar(L, v).
        Converters[n] = $"{Gen}.Converter<{n}{nullableRef}>(static (env, L, i) => {Read(t, "i")}, static (env, L, v) => {{ {Push(t, "v")} }});";
    }

    public Compilation Compilation => _compilation;
}
