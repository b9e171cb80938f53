/*
 * Runs BindingGenerator in memory over a source string and returns what it reported, what failed
 * to compile afterwards and the text it produced. Run parses the snippet, compiles it against a
 * shared reference list, lets the generator driver add its trees and sorts the outcome into a
 * Result.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace GameShell.Scripting.Generators.Tests;

/// <summary>Compiles a snippet with the binding generator, as a project that declares registry entries does.</summary>
internal static class GeneratorHarness
{
    /// <summary>
    /// Lazy builds the list on first use and keeps it, so later runs do not open the platform
    /// assemblies again.
    /// </summary>
    private static readonly Lazy<ImmutableArray<MetadataReference>> References = new(() =>
    [
        .. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(p) is "mscorlib.dll" or "netstandard.dll")
            .Select(p => MetadataReference.CreateFromFile(p)),
        MetadataReference.CreateFromFile(typeof(LuaRegistry).Assembly.Location),
    ]);

    public sealed record Result(ImmutableArray<Diagnostic> GeneratorDiagnostics, ImmutableArray<Diagnostic> CompileErrors, string Generated);

    public static Result Run(string source)
    {
        // The snippet and the driver get the same options, because generated trees are parsed with
        // the driver's options and must agree with the snippet on language version and interceptor
        // namespace.
        var parse = CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Preview)
            .WithFeatures([new("InterceptorsNamespaces", "GameShell.Scripting.Generated")]);
        var compilation = CSharpCompilation.Create("Snippet",
            [CSharpSyntaxTree.ParseText("using GameShell.Scripting;\n" + source, parse, path: "Snippet.cs")],
            References.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        var driver = CSharpGeneratorDriver.Create([new BindingGenerator().AsSourceGenerator()], parseOptions: parse);
        driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        var errors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray();
        // Tree 0 is the snippet itself, so skipping it leaves only generated text.
        var generated = string.Concat(output.SyntaxTrees.Skip(1).Select(t => t.ToString()));
        return new Result(diagnostics, errors, generated);
    }
}
