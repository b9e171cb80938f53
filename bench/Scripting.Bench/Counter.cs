namespace GameShell.Scripting.Bench;

/// <summary>Host object for instance-method and field benchmarks.</summary>
public sealed class Counter
{
    public int Value;

    public int Inc(int by) => Value += by;
}
