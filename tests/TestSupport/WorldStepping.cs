using GameShell.Engine.Core;

namespace GameShell.TestSupport;

/// <summary>Steps a manual-clock world until a condition holds, while background work (web, HTTP, installs) finishes in real time.</summary>
public static class WorldStepping
{
    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds (checked before each frame) and returns the frames stepped.
    /// Between frames with nothing posted to the world, it waits up to a millisecond for posted work. Fails the test once
    /// <paramref name="seconds"/> of real time have passed, with <paramref name="describe"/>'s text when given.
    /// </summary>
    public static int StepUntil(this World world, Func<bool> condition, double seconds = 30, Func<string>? describe = null, Action? everyFrame = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(condition);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        int frames = 0;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"not reached within {seconds} s ({frames} frames)" + (describe is null ? "" : "; " + describe()));
            world.Step();
            frames++;
            everyFrame?.Invoke();
            WaitForPosted(world);
        }
        return frames;
    }

    /// <summary>Steps one frame, then waits up to a millisecond for background work to post its completion when none is waiting.</summary>
    public static void StepAndWait(this World world)
    {
        world.Step();
        WaitForPosted(world);
    }

    private static void WaitForPosted(World world)
    {
        if (world.Queue.PendingCount == 0) SpinWait.SpinUntil(() => world.Queue.PendingCount > 0, 1);
    }
}
