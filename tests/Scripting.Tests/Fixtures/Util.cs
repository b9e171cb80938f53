/*
 * Supplies static operations that scripts call to push values, callbacks and failures across the
 * boundary. The Echo methods return their argument unchanged, so a test sees the effect of
 * converting in both directions. Others run a delegate, hand one out, or keep one in a slot that
 * Store or a script assignment fills and later code reads back.
 */
using System.Collections;
using System.Numerics;

namespace GameShell.Scripting.Tests.Fixtures;

/// <summary>Class-level operations for conversion, callback and failure tests.</summary>
public static class Util
{
    // Class-level slots that scripts write: each test's flow has its own, so parallel tests never read another's value.
    private static readonly AsyncLocal<Action?> s_stored = new();
    private static readonly AsyncLocal<Func<double, double, double>?> s_easing = new();
    private static readonly AsyncLocal<IEnumerator?> s_task = new();

    public static Action? stored
    {
        get => s_stored.Value;
        set => s_stored.Value = value;
    }

    public static Func<double, double, double>? easing
    {
        get => s_easing.Value;
        set => s_easing.Value = value;
    }

    public static int EchoInt(int v) => v;

    public static long EchoLong(long v) => v;

    public static double EchoDouble(double v) => v;

    public static float EchoFloat(float v) => v;

    public static bool EchoBool(bool v) => v;

    public static string? EchoString(string? v) => v;

    public static byte EchoByte(byte v) => v;

    public static int? EchoNullable(int? v) => v;

    public static Mode EchoMode(Mode v) => v;

    public static Vector3 EchoVector(Vector3 v) => v;

    public static Rgba EchoRgba(Rgba v) => v;

    public static object? EchoObject(object? v) => v;

    public static List<int> EchoList(List<int> v) => v;

    public static string[] EchoArray(string[] v) => v;

    public static Dictionary<string, int> EchoMap(Dictionary<string, int> v) => v;

    public static List<Vector3> EchoVectors(List<Vector3> v) => v;

    /// <summary>
    /// An empty list gives 0, and a total beyond the int range throws OverflowException.
    /// </summary>
    public static int Sum(List<int> values) => values.Sum();

    public static Vector3 Scale(Vector3 v, float k) => v * k;

    /// <summary>
    /// Names the runtime type, so it shows what a script value became on the host side; null gives
    /// the text "null".
    /// </summary>
    public static string TypeOf(object? v) => v?.GetType().Name ?? "null";

    public static int Apply(Func<int, int> f, int x) => f(x);

    public static Func<int, int> Doubler() => x => x * 2;

    public static void Store(Action cb) => stored = cb;

    /// <summary>
    /// Compares references because == on delegates also holds for two separate instances with the
    /// same target and method.
    /// </summary>
    public static bool Same(Action a, Action b) => ReferenceEquals(a, b);

    public static void Fail(string message) => throw new InvalidOperationException(message);

    public static int CallBack(Func<int> f) => f();

    public static Hidden MakeHidden() => new();

    public static Widget MakeWidget(string title) => new(title);

    /// <summary>
    /// Runs lazily: Countdown(3) yields 3, 2, 1, and zero or a negative start yields nothing.
    /// </summary>
    public static IEnumerator Countdown(int from)
    {
        for (int i = from; i > 0; i--) yield return i;
    }

    public static IEnumerator? task
    {
        get => s_task.Value;
        set => s_task.Value = value;
    }

    /// <summary>
    /// Runs the enumerator to its end and counts the successful moves, ignoring the yielded values;
    /// Countdown(3) gives 3. An endless enumerator would not return.
    /// </summary>
    public static int Drive(IEnumerator e)
    {
        int steps = 0;
        while (e.MoveNext()) steps++;
        return steps;
    }
}
