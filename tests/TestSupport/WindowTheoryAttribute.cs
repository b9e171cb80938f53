namespace GameShell.TestSupport;

/// <summary>A table of cases that need a display; skipped with the reason when DISPLAY is not set.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: DISPLAY is not set (run the tests under xvfb-run -a)";
    }
}
