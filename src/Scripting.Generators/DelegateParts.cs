/*
 * Writes the glue that lets callback types pass between the host and Lua, and returns the
 * registration lines that tie it together. Generate walks the types gathered in conv.Delegates;
 * Bridge covers the direction where a Lua function stands behind a delegate, and Invoke the one
 * where Lua calls a host delegate. Both helpers send their source to the shared Writer and return
 * only an expression, which Generate splices into the registration line. A direction that the
 * signature rules out is registered as null or default instead.
 */
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace GameShell.Scripting.Generators;

/// <summary>
/// The generated parts of every callback type the bindings use: a bridge class whose Invoke calls the Lua function
/// (so a Lua function can stand for the type), the entry that calls a host delegate of the type from Lua, and the
/// type's check (<c>host.Type.Callback(fn)</c>). Returns the registrations for the module initializer.
/// </summary>
internal sealed class DelegateParts(Conversions conv, Writer w)
{
    private const string Ns = "global::GameShell.Scripting";

    public string Generate()
    {
        // Collects only the registration lines; the classes and bodies they refer to go to the
        // Writer. Count is read again on each pass, so a type appended while Bridge or Invoke runs
        // still gets its turn.
        var reg = new StringBuilder();
        // Generating one callback type can meet further ones (a callback parameter of a callback type).
        for (int k = 0; k < conv.Delegates.Count; k++)
        {
            var t = conv.Delegates[k];
            // The generated code has to name the type, so one it cannot see is passed over without
            // a registration or a diagnostic.
            if (!conv.Compilation.IsSymbolAccessibleWithin(t, conv.Compilation.Assembly)) continue;
            var invoke = t.DelegateInvokeMethod!;
            var n = Conversions.Name(t);
            // The signature crosses when each parameter type, and the result if there is one, has
            // a conversion and each parameter type can be named. A result returned by reference
            // rules it out.
            bool crosses = invoke.Parameters.All(p => Conversions.Unsupported(p.Type) == null && conv.Compilation.IsSymbolAccessibleWithin(p.Type, conv.Compilation.Assembly))
                && (invoke.ReturnsVoid || (Conversions.Unsupported(invoke.ReturnType) == null && !invoke.ReturnsByRef && !invoke.ReturnsByRefReadonly));
            // Wrapping a Lua function needs plain parameters, while calling a host delegate copes
            // with ref, out and in. For void D(out int x), create is "null" but call is still
            // generated.
            bool bridgeable = crosses && invoke.Parameters.All(p => p.RefKind == RefKind.None);
            string create = bridgeable ? Bridge(t, invoke) : "null";
            string call = crosses ? Invoke(t, invoke) : "default";
            // The registration names B and E with this one number, so the body and its entry must
            // be made with the same id.
            int id = w.Next();
            w.Add($"        internal static int B{id}({Ns}.LuaEnv env, global::System.IntPtr L, object? target, int slot) => {Conversions.Gen}.DelegateIdentity<{n}>(env, L);\n");
            w.Entry(id, false, "0");
            reg.AppendLine($"            {Conversions.Gen}.Callback<{n}>({create}, {call}, new {Ns}.Binding.LuaGeneratedMember(&LuaBindings.E{id}, &LuaBindings.B{id}));");
        }
        return reg.ToString();
    }

    /// <summary>
    /// Expects a signature without ref, out or in, which Generate has checked: the parameter list
    /// written here carries no modifiers.
    /// </summary>
    private string Bridge(INamedTypeSymbol t, IMethodSymbol invoke)
    {
        int id = w.Next();
        var n = Conversions.Name(t);
        var ps = invoke.Parameters;
        var sb = new StringBuilder();
        sb.AppendLine($"        internal sealed class C{id} : {Ns}.Binding.LuaCallback");
        sb.AppendLine("        {");
        sb.AppendLine($"            public C{id}({Ns}.LuaEnv env, int reference) : base(env, reference, typeof({n})) {{ }}");
        sb.AppendLine();
        var ret = invoke.ReturnsVoid ? "void" : Conversions.Name(invoke.ReturnType);
        sb.AppendLine($"            public {ret} Invoke({string.Join(", ", ps.Select((p, i) => $"{Conversions.Name(p.Type)} a{i}"))})");
        sb.AppendLine("            {");
        sb.AppendLine($"                int top = Begin({ps.Length});");
        sb.AppendLine("                try");
        sb.AppendLine("                {");
        // The pushes are written against variables named env and L. The static bodies have them as
        // parameters; here they must be declared, and without parameters nothing would use them.
        if (ps.Length > 0)
        {
            sb.AppendLine("                    var env = Env;");
            sb.AppendLine("                    var L = this.L;");
        }
        for (int i = 0; i < ps.Length; i++) sb.AppendLine("                    " + conv.Push(ps[i].Type, "a" + i.ToString(CultureInfo.InvariantCulture)));
        if (invoke.ReturnsVoid) sb.AppendLine($"                    FinishVoid(top, {ps.Length});");
        else
        {
            // Finish is given the result type as a type argument and no text comes from conv.Read,
            // so the conversion has to be requested by hand.
            conv.Need(invoke.ReturnType);
            sb.AppendLine($"                    return Finish<{ret}>(top, {ps.Length});");
        }
        sb.AppendLine("                }");
        sb.AppendLine("                finally");
        sb.AppendLine("                {");
        // Placed in a finally block so that End gets the value Begin returned even when a push or
        // the call throws.
        sb.AppendLine("                    End(top);");
        sb.AppendLine("                }");
        sb.AppendLine("            }");
        sb.AppendLine("        }");
        w.Add(sb.ToString());
        return $"static (env, r) => {{ var c = new LuaBindings.C{id}(env, r); return (new {n}(c.Invoke), c); }}";
    }

    /// <summary>Body calling a host delegate of the type from Lua: the delegate at slot 1, its arguments after it.</summary>
    private string Invoke(INamedTypeSymbol t, IMethodSymbol invoke)
    {
        int id = w.Next();
        var n = Conversions.Name(t);
        var sb = new StringBuilder();
        sb.AppendLine($"        internal static int B{id}({Ns}.LuaEnv env, global::System.IntPtr L, object? target, int slot)");
        sb.AppendLine("        {");
        sb.AppendLine($"            var self = {Conversions.Gen}.Self<{n}>({conv.Read(t, "1")}, L);");
        // The delegate takes slot 1, so arguments start at 2. Out parameters use up no slot: with
        // (int a, out int b, int c), a is read from slot 2 and c from slot 3.
        int idx = 2;
        var args = new System.Collections.Generic.List<string>();
        // Counts what the body leaves for Lua: int F(ref int x, out int y) gives 1 + 2 = 3.
        int results = invoke.ReturnsVoid ? 0 : 1;
        for (int i = 0; i < invoke.Parameters.Length; i++)
        {
            var p = invoke.Parameters[i];
            var pn = Conversions.Name(p.Type);
            if (p.RefKind == RefKind.Out)
                sb.AppendLine($"            {pn} a{i} = default!;");
            else
                sb.AppendLine($"            {pn} a{i} = {conv.Read(p.Type, (idx++).ToString(CultureInfo.InvariantCulture))};");
            args.Add((p.RefKind switch { RefKind.Out => "out ", RefKind.Ref => "ref ", RefKind.In => "in ", _ => "" }) + "a" + i.ToString(CultureInfo.InvariantCulture));
            if (p.RefKind is RefKind.Out or RefKind.Ref) results++;
        }
        var call = $"self({string.Join(", ", args)})";
        if (invoke.ReturnsVoid) sb.AppendLine($"            {call};");
        else
        {
            sb.AppendLine($"            var r = {call};");
            sb.AppendLine("            " + conv.Push(invoke.ReturnType, "r"));
        }
        // Ref and out values follow the result in declaration order, one push for each that was
        // counted above.
        for (int i = 0; i < invoke.Parameters.Length; i++)
            if (invoke.Parameters[i].RefKind is RefKind.Out or RefKind.Ref)
                sb.AppendLine("            " + conv.Push(invoke.Parameters[i].Type, "a" + i.ToString(CultureInfo.InvariantCulture)));
        sb.AppendLine($"            return {results};");
        sb.AppendLine("        }");
        w.Add(sb.ToString());
        w.Entry(id, false, "0");
        return $"new {Ns}.Binding.LuaGeneratedMember(&LuaBindings.E{id}, &LuaBindings.B{id})";
    }
}
