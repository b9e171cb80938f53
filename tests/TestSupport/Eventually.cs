namespace GameShell.TestSupport;

/// <summary>Waits for a state another thread reaches, bounded by a deadline of real time so a fault fails the test instead of hanging it.</summary>
public static class Eventually
{
    public static async Task TrueAsync(Func<bool> condition, string what, double seconds = 10)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"timed out waiting until {what}");
            await Task.Delay(10);
        }
    }

    public static void True(Func<bool> condition, string what, double seconds = 10)
    {
        if (!SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(seconds))) Assert.Fail($"timed out waiting until {what}");
    }
}
