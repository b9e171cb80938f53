namespace GameShell.Scripting.Tests;

/// <summary>A test of the heap cap or the watchdog; skipped with the reason where the guard is not available.</summary>
public sealed class GuardedFactAttribute : FactAttribute
{
    public GuardedFactAttribute()
    {
        if (!LuaEnv.IsGuarded) Skip = GuardedReason.Text;
    }
}

/// <inheritdoc cref="GuardedFactAttribute"/>
public sealed class GuardedTheoryAttribute : TheoryAttribute
{
    public GuardedTheoryAttribute()
    {
        if (!LuaEnv.IsGuarded) Skip = GuardedReason.Text;
    }
}

internal static class GuardedReason
{
    // Without the guard an endless chunk would hang the run.
    public const string Text = "the heap cap and the watchdog need Linux on x86-64";
}
