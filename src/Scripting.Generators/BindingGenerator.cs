using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace GameShell.Scripting.Generators;

/// <summary>
/// Finds the registry's member declarations (the builder calls on <c>LuaTypeBuilder</c> with constant names and
/// lambdas) and replaces each call, by interception, with one that also hands the registry the member's compiled
/// entry points: a native entry per overload or accessor, its body of typed reads, the call and typed pushes.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BindingGenerator : IIncrementalGenerator
{
    private static readonly ImmutableHashSet<string> BuilderMethods = ImmutableHashSet.Create(
        "Method", "MethodAs", "Static", "StaticAs", "Field", "ReadOnly", "StaticField", "StaticReadOnly", "Property", "Constructor",
        "ValueField", "Const", "Delegate", "GetFunction", "ToDelegate");

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var sites = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is InvocationExpressionSyntax { Expression: MemberAccessExpressionSyntax ma }
                    && BuilderMethods.Contains(ma.Name.Identifier.ValueText),
                static (ctx, ct) => (Invocation: (InvocationExpressionSyntax)ctx.Node, ctx.SemanticModel))
            .Where(static s => IsBuilderCall(s.Invocation, s.SemanticModel));
        // A NativeAOT build inlines P/Invokes inside try blocks too, so there a body is best inlined into its entry.
        var nativeAot = context.AnalyzerConfigOptionsProvider.Select(static (o, _) =>
            o.GlobalOptions.TryGetValue("build_property.PublishAot", out var v) && string.Equals(v, "true", System.StringComparison.OrdinalIgnoreCase));
        context.RegisterSourceOutput(sites.Collect().Combine(context.CompilationProvider).Combine(nativeAot),
            static (spc, input) => Emit(spc, input.Left.Left, input.Left.Right, input.Right));
    }

    private static bool IsBuilderCall(InvocationExpressionSyntax inv, SemanticModel sm)
    {
        if (sm.GetSymbolInfo(inv).Symbol is not IMethodSymbol m) return false;
        // A callback type registered by name needs its parts even when no member uses it.
        if (m.Name == "Delegate" && Symbols.IsRegistry(m.ContainingType)) return true;
        // So does one the host asks for by name, outside generic code.
        if (m.Name is "GetFunction" or "ToDelegate" && m.IsGenericMethod && Conversions.Unsupported(m.TypeArguments[0]) == null
            && m.ContainingType.ToDisplayString() is "GameShell.Scripting.LuaEnv" or "GameShell.Scripting.LuaFunction") return true;
        if (!Symbols.IsBuilder(m.ContainingType)) return false;
        // The builder's own forwarding calls are not registrations.
        return !Symbols.IsBuilder(sm.GetEnclosingSymbol(inv.SpanStart)?.ContainingType);
    }

    private static void Emit(SourceProductionContext spc, ImmutableArray<(InvocationExpressionSyntax Invocation, SemanticModel SemanticModel)> sites, Compilation compilation, bool nativeAot)
    {
        if (sites.IsEmpty) return;
        var conv = new Conversions(compilation);
        var w = new Writer(conv, nativeAot);
        foreach (var (inv, sm) in sites)
        {
            spc.CancellationToken.ThrowIfCancellationRequested();
            if (sm.GetSymbolInfo(inv, spc.CancellationToken).Symbol is IMethodSymbol { IsGenericMethod: true } del
                && (del.Name is "Delegate" or "GetFunction" or "ToDelegate") && !Symbols.IsBuilder(del.ContainingType))
            {
                if (Conversions.Unsupported(del.TypeArguments[0]) == null) conv.Need(del.TypeArguments[0]);
                continue;
            }
            var site = new Site(inv, sm, conv, w, spc.CancellationToken);
            site.Generate();
            foreach (var d in site.Diagnostics) spc.ReportDiagnostic(d);
        }
        spc.AddSource("LuaBindings.g.cs", w.Finish());
    }
}

/// <summary>Symbol tests shared by the analysis.</summary>
internal static class Symbols
{
    public static bool IsBuilder(ITypeSymbol? t) => t?.ToDisplayString() == "GameShell.Scripting.LuaTypeBuilder";

    public static bool IsRegistry(ITypeSymbol? t) => t?.ToDisplayString() == "GameShell.Scripting.LuaRegistry";
}

/// <summary>The generated file: interceptors, entries, bodies and converter registrations.</summary>
internal sealed class Writer(Conversions conv, bool nativeAot)
{
    private readonly StringBuilder _members = new();
    private int _next;

    /// <summary>
    /// How a member's body joins its entry. The JIT inlines no P/Invoke inside a try block, so there the body stays a
    /// method of its own (its Lua API calls direct native calls, outside the entry's try); NativeAOT inlines them
    /// anywhere, so there the body is inlined and a call from Lua is one managed frame. Index handlers and overload
    /// sets call it by pointer either way.
    /// </summary>
    public string BodyAttribute { get; } = "        [global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions."
        + (nativeAot ? "AggressiveInlining" : "NoInlining") + ")]";

    public int Next() => _next++;

    public void Add(string code) => _members.Append(code);

    public void Entry(int id, bool hasTarget, string slot)
    {
        Add($$"""
                    [global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]
                    internal static int E{{id}}(global::System.IntPtr L)
                    {
                        var env = {{Conversions.Gen}}.Enter(L);
                        int r;
                        try
                        {
                            r = B{{id}}(env, L, {{(hasTarget ? Conversions.Gen + ".Target(env, L)" : "null")}}, {{slot}});
                        }
                        catch (global::System.Exception e)
                        {
                            r = {{Conversions.Gen}}.Fail(env, L, e);
                        }
                        {{Conversions.Gen}}.Leave(env);
                        return r;
                    }

            """);
    }


    public string Finish()
    {
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/> by GameShell.Scripting.Generators from the script registry.");
        sb.AppendLine("#nullable enable annotations");
        sb.AppendLine("#nullable disable warnings");
        sb.AppendLine("#pragma warning disable CS0618, CS8500, CS9113, CA2255");
        sb.AppendLine("namespace System.Runtime.CompilerServices");
        sb.AppendLine("{");
        sb.AppendLine("    [global::System.AttributeUsage(global::System.AttributeTargets.Method, AllowMultiple = true)]");
        sb.AppendLine("    file sealed class InterceptsLocationAttribute(int version, string data) : global::System.Attribute { }");
        sb.AppendLine("}");
        sb.AppendLine();
        sb.AppendLine("namespace GameShell.Scripting.Generated");
        sb.AppendLine("{");
        var delegates = new DelegateParts(conv, this).Generate();
        sb.AppendLine("    internal static unsafe class GeneratedLuaConverters");
        sb.AppendLine("    {");
        sb.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
        sb.AppendLine("        internal static void Register()");
        sb.AppendLine("        {");
        foreach (var c in conv.Converters.OrderBy(k => k.Key, System.StringComparer.Ordinal))
            sb.Append("            ").AppendLine(c.Value);
        sb.Append(delegates);
        sb.AppendLine("        }");
        sb.AppendLine("    }");
        sb.AppendLine();
        sb.AppendLine("    file static unsafe class LuaBindings");
        sb.AppendLine("    {");
        sb.Append(_members);
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
    }
}
