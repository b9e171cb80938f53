/*
 * Checks the binding generator from both sides: what it reports for registry entries it cannot
 * bind, and that it accepts a registration using many kinds of entry. Both tests pass source text
 * to GeneratorHarness.Run and read the returned Result, so the registrations are compiled but not
 * executed. Bad entries are spliced into a registration class that follows the shared Fixture. The
 * good registration brings its own types and must also leave no compile errors once the generated
 * code is added.
 */
namespace GameShell.Scripting.Generators.Tests;

public class BindingDiagnosticsTests
{
    /// <summary>
    /// Several members each trip one rule: Secret is private, Sum takes a ref struct, the Pick
    /// overloads differ only in integer width, Id has no setter and MaxCount is a const. The rows
    /// below quote these names in their messages, so a rename here must be repeated there.
    /// </summary>
    private const string Fixture = """
        public class Widget
        {
            public const int MaxCount = 9;
            public int Id { get; }
            public string Title = "";
            public string Describe() => Title;
            public int Pick(int a) => a;
            public int Pick(long a) => (int)a;
            public int Sum(System.Span<int> values) => values.Length;
            public static T Echo<T>(T value) => value;
            private int Secret() => 1;
        }
        """;

    /// <summary>
    /// A row holds the statements to splice in, the expected id and a piece of the message. The
    /// last two rows begin with a brace that ends Register early and then open a second method,
    /// which the template's own brace closes. That way a builder arrives as a parameter, with no
    /// Type call to tell which type it serves.
    /// </summary>
    public static TheoryData<string, string, string> BadEntries => new()
    {
        { "r.Type<Widget>().Method(\"Missing\");", "GSB002", "Widget.Missing: no public operation named 'Missing' on Widget" },
        { "r.Type<Widget>().Static(\"Echo\");", "GSB002", "Widget.Echo: no public class-level operation named 'Echo'" },
        { "r.Type<Widget>().Method(\"Secret\");", "GSB002", "no public operation named 'Secret'" },
        { "var n = \"Describe\"; r.Type<Widget>().Method(n);", "GSB001", "Widget.n: the name passed to Method is not a constant" },
        { "r.Type<Widget>().Method(\"Sum\");", "GSB003", "Widget.Sum: parameter 'values' of ref struct type System.Span<int> cannot cross into Lua" },
        { "r.Type<Widget>().Method(\"Pick\");", "GSB004", "Widget.Pick: overloads (int) and (long) take the same kinds of arguments" },
        { "r.Type<Widget>().Field(\"Id\");", "GSB006", "Widget.Id has no public setter; register it with ReadOnly" },
        { "r.Type<Widget>().StaticField(\"MaxCount\");", "GSB006", "Widget.MaxCount is a const; register it with Const" },
        { "r.Type<Widget>().Const(\"Describe\");", "GSB002", "Widget.Describe: no public constant named 'Describe'" },
        { "System.Func<int> f = () => 1; r.Type<Widget>().Static(\"one\", f);", "GSB003", "Widget.one: an implementation that is not a lambda or a method group" },
        { "r.Type<Widget>().Field(\"Nope\");", "GSB002", "Widget.Nope: no public field or property named 'Nope'" },
        { "}\n static void Add(LuaTypeBuilder b) { b.Method(\"Describe\");", "GSB005", "Method: the generator cannot tell which registered type this builder belongs to" },
        { "}\n static void Generic<T>(LuaTypeBuilder b) where T : class { b.Method(\"Use\", (T w) => w.ToString());", "GSB003", "registry.Use: parameter 'w' of open type parameter T cannot cross into Lua" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void AnEntryTheGeneratorCannotBindFailsTheBuildNamingTheMember(string registration, string id, string message)
    {
        // With two dollar signs only double braces interpolate, so the single braces of the C#
        // template stay literal.
        var result = GeneratorHarness.Run(Fixture + $$"""
            public static class Registration
            {
                public static void Register(LuaRegistry r) { {{registration}} }
            }
            """);
        // Assert.Single fails on zero or several diagnostics, so one bad entry must give one
        // report without follow-up ones.
        var d = Assert.Single(result.GeneratorDiagnostics);
        Assert.Equal((id, Microsoft.CodeAnalysis.DiagnosticSeverity.Error), (d.Id, d.Severity));
        // Looks for a fragment because some rows leave out the leading member name, as the one for
        // Secret does.
        Assert.Contains(message, d.GetMessage(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // Snippet.cs is the path the harness gives the parsed source; a diagnostic without a
        // source location has a null tree and fails here.
        Assert.Equal("Snippet.cs", d.Location.SourceTree?.FilePath);
    }

    [Fact]
    public void EveryKindOfEntryCompilesToBindingsThatBuild()
    {
        // Unlike Pick in Fixture, the two Describe overloads can be told apart: one takes no
        // argument, the other needs at least an integer. Hidden, _secret and s_count are private
        // and are registered only inside the Private entry.
        var result = GeneratorHarness.Run("""
            using System.Collections.Generic;
            public enum Mode { Off, On }
            public struct Point { public float X; public float Y; public readonly float Length() => X + Y; }
            public class Item
            {
                public delegate void Changed(Item item, string what);
                public Item() { }
                public Item(string name, int count = 2) { Name = name; }
                public string Name { get; set; } = "";
                public int Count;
                public static int Created { get; private set; }
                public Changed? OnChanged;
                public Mode Mode { get; set; }
                public byte Small;
                public int? Maybe;
                public List<Point> Points = [];
                public Dictionary<string, int> Counts = [];
                public string Describe() => Name;
                public string Describe(int n, string sep = ",", Mode m = Mode.On) => Name;
                public bool TryTake(int n, out int left, ref string note) { left = n; return true; }
                public static Point Move(Point p, float dx) => p;
                public object? Any(object? x) => x;
                private int Hidden(int a) => a;
                private string _secret = "";
                private static int s_count;
                public override string ToString() => Name;
            }
            public static class Registration
            {
                public static void Register(LuaRegistry r)
                {
                    r.Enum<Mode>();
                    r.Value<Point>("Point").ValueField("x", "X").ValueField("y", "Y").Method("Length");
                    var item = r.Type<Item>();
                    item.Constructor()
                        .Method("Describe", "TryTake", "Any")
                        .MethodAs("ToText", "ToString")
                        .Static("Move")
                        .Field("Name", "Count", "OnChanged", "Mode", "Small", "Maybe", "Points", "Counts")
                        .StaticReadOnly("Created")
                        .Method("Twice", (Item i, int n = 2) => i.Count * n)
                        .Static("Make", (string name) => new Item(name))
                        .Property("Upper", (Item i) => i.Name.ToUpperInvariant(), (Item i, string v) => i.Name = v)
                        .Property("Total", () => Item.Created)
                        .Private(p => p.Method("Hidden").Field("_secret").StaticField("s_count"));
                    r.Delegate<Item.Changed>();
                }
            }
            """);
        Assert.Empty(result.GeneratorDiagnostics);
        Assert.Empty(result.CompileErrors);
        // The private method's name must show up in an accessor, because an empty diagnostics list
        // alone would not prove that the entry was bound.
        Assert.Contains("UnsafeAccessorKind.Method, Name = \"Hidden\"", result.Generated, StringComparison.Ordinal);
        Assert.Contains("UnmanagedCallersOnly", result.Generated, StringComparison.Ordinal);
    }
}
