namespace GameShell.Scripting.Tests.Fixtures;

/// <summary>A type that is never registered: scripts can hold one but reach none of its members.</summary>
public sealed class Hidden
{
    public int value = 5;

    public static string Reveal() => "revealed";
}
