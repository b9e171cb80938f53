namespace GameShell.Scripting.Binding;

/// <summary>Process-wide small integer per struct type, so an environment finds a value codec by array index.</summary>
internal static class ValueSlot
{
    private static int s_next;

    public static int Next() => Interlocked.Increment(ref s_next) - 1;
}

internal static class ValueSlot<T>
{
    public static readonly int Id = ValueSlot.Next();
}
