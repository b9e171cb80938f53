namespace GameShell.EndToEnd.Tests;

/// <summary>A sample game test that opens a window; skipped with the reason when there is no display.</summary>
public sealed class SampleGameWindowTheoryAttribute : TheoryAttribute
{
    public SampleGameWindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: DISPLAY is not set (run the tests under xvfb-run -a)";
    }
}
