/*
 * Offers scripts constants, fields, properties, overloads, a nested delegate and private members
 * on one class. Instance state is plain and unguarded, Created is kept per async flow, and
 * s_secretLabel is shared by the whole process.
 */
namespace GameShell.Scripting.Tests.Fixtures;

/// <summary>Host class with every kind of member the binder exposes.</summary>
public class Widget
{
    public const int MaxCount = 99;
    /// <summary>
    /// Shared by all tests in the process, so a test that writes it has to put the value back.
    /// </summary>
    private static string s_secretLabel = "hidden";
    private int _secret = 7;

    public Widget(string title) => this.title = title;

    public Widget()
        : this("untitled")
    {
    }

    public delegate void OnChanged(Widget sender, string what);

    // Per test flow: tests running side by side each count their own creations.
    private static readonly AsyncLocal<int> s_created = new();

    /// <summary>
    /// Only Create raises this; the constructors leave it alone.
    /// </summary>
    public static int Created
    {
        get => s_created.Value;
        set => s_created.Value = value;
    }

    public static string Version => "1.0";

    public string title;
    public int count;
    public Widget? parent;
    public OnChanged? changed;
    public Mode mode;

    public int Id { get; } = 42;

    public string Describe() => $"{title}:{count}";

    /// <summary>
    /// The overloads differ in argument type and count, and each result names the one that ran, so
    /// Pick(4) from a script shows "int 4".
    /// </summary>
    public string Pick(int x) => "int " + x;

    public string Pick(string s) => "string " + s;

    public string Pick(double d) => "double " + d.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string Pick(int a, int b) => $"two {a} {b}";

    public string Pick(Widget w) => "widget " + w.title;

    public string Greet(string name, string greeting = "hello") => greeting + " " + name;

    /// <summary>
    /// The title is set before the callback runs, so a handler that reads sender.title sees the new
    /// value.
    /// </summary>
    public void Rename(string newTitle)
    {
        title = newTitle;
        changed?.Invoke(this, "title");
    }

    public static Widget Create(string title)
    {
        Created++;
        return new Widget(title);
    }

    private int Secret() => _secret * 2;

    private static string SecretLabel() => s_secretLabel;
}
