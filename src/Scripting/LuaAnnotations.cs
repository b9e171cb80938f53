using System.Collections;
using System.Globalization;
using System.Text;
using GameShell.Scripting.Binding;

namespace GameShell.Scripting;

/// <summary>
/// Writes a definition file for the Lua language server (<c>---@class</c>, <c>---@field</c>,
/// <c>---@param</c>, <c>---@return</c>) describing everything a registry exposes under <c>host</c>.
/// Private members are left out: they are reached only through <c>host.private</c>.
/// </summary>
public static class LuaAnnotations
{
    public static string Generate(LuaRegistry registry)
    {
        var w = new StringBuilder();
        w.AppendLine("---@meta");
        w.AppendLine("-- Script-visible host API, generated from the host registry. Do not edit.");
        w.AppendLine();
        w.AppendLine("---@class host");
        w.AppendLine("host = {}");
        w.AppendLine();
        w.AppendLine("---Accessor for the private members of a host type or host object.");
        w.AppendLine("---@param target any");
        w.AppendLine("---@return any");
        w.AppendLine("function host.private(target) end");
        var types = registry.Types.OrderBy(t => t.Name, StringComparer.Ordinal).ToList();
        var typeNames = types.Select(t => t.Name).ToHashSet();
        foreach (var ns in Namespaces(types).Where(n => !typeNames.Contains(n)))
        {
            w.AppendLine();
            w.AppendLine(CultureInfo.InvariantCulture, $"---@class host.{ns}");
            w.AppendLine(CultureInfo.InvariantCulture, $"host.{ns} = {{}}");
        }
        foreach (var t in types)
        {
            w.AppendLine();
            switch (t.Kind)
            {
                case LuaTypeKind.Enum:
                    WriteEnum(w, t);
                    break;
                case LuaTypeKind.Delegate:
                    w.AppendLine(CultureInfo.InvariantCulture, $"---@alias host.{t.Name} {FunctionType(registry, LuaTypeNames.InvokeOf(t.ClrType)!.GetParameters().Select(p => (p.Name ?? "arg", p.ParameterType)), LuaTypeNames.InvokeOf(t.ClrType)!.ReturnType)}");
                    break;
                default:
                    WriteClass(w, registry, t);
                    break;
            }
        }
        return w.ToString();
    }

    private static IEnumerable<string> Namespaces(IEnumerable<LuaTypeInfo> types) =>
        types.SelectMany(t =>
        {
            var parts = t.Name.Split('.');
            return Enumerable.Range(1, parts.Length - 1).Select(i => string.Join('.', parts[..i]));
        }).Distinct().Order(StringComparer.Ordinal);

    private static void WriteEnum(StringBuilder w, LuaTypeInfo t)
    {
        w.AppendLine(CultureInfo.InvariantCulture, $"---@enum host.{t.Name}");
        w.AppendLine(CultureInfo.InvariantCulture, $"host.{t.Name} = {{");
        foreach (var m in t.Members.Where(m => m.Kind == LuaMemberKind.Constant))
            w.AppendLine(CultureInfo.InvariantCulture, $"    {m.Name} = {Literal(m.ConstantValue)},");
        w.AppendLine("}");
    }

    private static void WriteClass(StringBuilder w, LuaRegistry registry, LuaTypeInfo t)
    {
        var name = "host." + t.Name;
        var baseType = t.BaseType ?? FindBase(registry, t);
        w.AppendLine(baseType != null ? $"---@class {name} : host.{baseType.Name}" : $"---@class {name}");
        foreach (var m in t.Members.Where(m => !m.IsPrivate))
        {
            switch (m.Kind)
            {
                case LuaMemberKind.Field:
                case LuaMemberKind.StaticField:
                    var note = (m.CanWrite ? "" : " read-only") + (m.Kind == LuaMemberKind.StaticField ? " (class-level)" : "");
                    w.AppendLine(CultureInfo.InvariantCulture, $"---@field {m.Name} {LuaType(registry, m.ValueType!)}{note}");
                    break;
                case LuaMemberKind.Constant:
                    w.AppendLine(CultureInfo.InvariantCulture, $"---@field {m.Name} {LuaType(registry, m.ValueType!)} constant {Literal(m.ConstantValue)}");
                    break;
            }
        }
        w.AppendLine(CultureInfo.InvariantCulture, $"{name} = {{}}");
        foreach (var m in t.Members.Where(m => !m.IsPrivate && m.Overloads.Count > 0))
        {
            bool instance = m.Kind == LuaMemberKind.Method;
            var returns = m.Kind == LuaMemberKind.Constructor ? t.ClrType : null;
            WriteFunction(w, registry, name, m, instance, returns);
        }
        if (t.Kind == LuaTypeKind.Value && t.ValueFields.Count > 0)
        {
            w.AppendLine();
            foreach (var f in t.ValueFields)
                w.AppendLine(CultureInfo.InvariantCulture, $"---@param {f.Name}{(f.ValueFieldDefault.HasValue ? "?" : "")} {LuaType(registry, f.ValueType!)}");
            w.AppendLine(CultureInfo.InvariantCulture, $"---@return {name}");
            w.AppendLine(CultureInfo.InvariantCulture, $"function {name}.new({string.Join(", ", t.ValueFields.Select(f => f.Name))}) end");
        }
    }

    private static LuaTypeInfo? FindBase(LuaRegistry registry, LuaTypeInfo t)
    {
        if (t.Kind != LuaTypeKind.Class) return null;
        for (var b = t.ClrType.BaseType; b != null; b = b.BaseType)
            if (registry.Find(b) is { Kind: LuaTypeKind.Class } found) return found;
        return null;
    }

    private static void WriteFunction(StringBuilder w, LuaRegistry registry, string owner, LuaMemberInfo m, bool instance, Type? constructed)
    {
        w.AppendLine();
        var first = m.Overloads[0];
        var passed = first.Parameters.Where(p => !p.IsOut).ToList();
        foreach (var p in passed)
            w.AppendLine(CultureInfo.InvariantCulture, $"---@param {Identifier(p.Name)}{(p.IsOptional ? "?" : "")} {LuaType(registry, p.Type)}");
        foreach (var r in Returns(registry, first, constructed))
            w.AppendLine(CultureInfo.InvariantCulture, $"---@return {r}");
        foreach (var o in m.Overloads.Skip(1))
        {
            var list = o.Parameters.Where(p => !p.IsOut)
                .Select(p => $"{Identifier(p.Name)}{(p.IsOptional ? "?" : "")}: {LuaType(registry, p.Type)}");
            if (instance) list = list.Prepend("self: " + owner);
            var rets = Returns(registry, o, constructed).ToList();
            w.AppendLine(CultureInfo.InvariantCulture, $"---@overload fun({string.Join(", ", list)}){(rets.Count > 0 ? ": " + string.Join(", ", rets) : "")}");
        }
        var sep = instance ? ":" : ".";
        w.AppendLine(CultureInfo.InvariantCulture, $"function {owner}{sep}{m.Name}({string.Join(", ", passed.Select(p => Identifier(p.Name)))}) end");
    }

    private static IEnumerable<string> Returns(LuaRegistry registry, LuaSignature s, Type? constructed)
    {
        if (constructed != null) yield return LuaType(registry, constructed);
        else if (s.ReturnType != typeof(void)) yield return LuaType(registry, s.ReturnType);
        foreach (var p in s.Parameters.Where(p => p.IsOut || p.Type.IsByRef))
            yield return LuaType(registry, p.Type);
    }

    /// <summary>Language-server type of a host type as the binder converts it.</summary>
    public static string LuaType(LuaRegistry registry, Type t)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null) return LuaType(registry, underlying) + "?";
        if (t.IsByRef) return LuaType(registry, t.GetElementType()!);
        var info = registry.Find(t);
        if (info != null) return "host." + info.Name;
        if (t == typeof(void)) return "nil";
        if (t == typeof(object)) return "any";
        if (t == typeof(LuaFunction)) return "function";
        if (t == typeof(LuaTable)) return "table";
        if (t == typeof(IEnumerator)) return "function|thread|table";
        if (typeof(Delegate).IsAssignableFrom(t) && LuaTypeNames.InvokeOf(t) is { } invoke)
            return FunctionType(registry, invoke.GetParameters().Select(p => (p.Name ?? "arg", p.ParameterType)), invoke.ReturnType);
        var shape = CollectionShape.Of(t);
        if (shape != null) return shape.IsMap ? $"table<string, {LuaType(registry, shape.Element)}>" : LuaType(registry, shape.Element) + "[]";
        var described = LuaTypeNames.Describe(t);
        return described is "integer" or "number" or "string" or "boolean" ? described : "any";
    }

    private static string FunctionType(LuaRegistry registry, IEnumerable<(string Name, Type Type)> ps, Type ret) =>
        $"fun({string.Join(", ", ps.Select(p => $"{Identifier(p.Name)}: {LuaType(registry, p.Type)}"))})"
        + (ret == typeof(void) ? "" : ": " + LuaType(registry, ret));

    private static string Identifier(string name) => name is "end" or "function" or "local" or "nil" or "then" or "repeat" or "until" ? name + "_" : name;

    private static string Literal(object? v) => v switch
    {
        string s => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"",
        bool b => b ? "true" : "false",
        null => "nil",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "nil",
    };
}
