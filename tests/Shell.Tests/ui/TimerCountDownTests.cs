/*
 * Checks the countdown timer's text formats and its behaviour over frames. The format test calls
 * the static formatter directly; the others build a world on a manual clock with a label and a
 * timer on one object, start the timer with UpdateTimeSec and step the world. Each step advances
 * time by the clock's fixed amount, so the remaining time at every frame is known and can be
 * compared with the label and the callbacks.
 */
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.UI;

namespace GameShell.Tests.ui;

public sealed class TimerCountDownTests
{
    /// <summary>
    /// Hours and minutes are not padded, as in 1:2:05, and units that are zero drop out of the unit
    /// form. After days a hyphen appears only when hours follow: 90061 is 1 day, 1:01:01 and gets
    /// one, 86465 is 1 day and 65 seconds and does not. Negative input formats as zero.
    /// </summary>
    [Theory]
    [InlineData(5, "00:05", "5秒", "05秒")]
    [InlineData(59, "00:59", "59秒", "59秒")]
    [InlineData(60, "1:00", "1分0秒", "1分00秒")]
    [InlineData(65, "1:05", "1分5秒", "1分05秒")]
    [InlineData(3600, "1:00:00", "1小时0秒", "1小时00秒")]
    [InlineData(3725, "1:2:05", "1小时2分5秒", "1小时2分05秒")]
    [InlineData(86399, "23:59:59", "23小时59分59秒", "23小时59分59秒")]
    [InlineData(86400, "1天00:00", "1天0秒", "1天00秒")]
    [InlineData(86465, "1天1:05", "1天1分5秒", "1天1分05秒")]
    [InlineData(90061, "1天-1:1:01", "1天-1小时1分1秒", "1天-1小时1分01秒")]
    [InlineData(int.MaxValue, "24855天-3:14:07", "24855天-3小时14分7秒", "24855天-3小时14分07秒")]
    [InlineData(-30, "00:00", "0秒", "00秒")]
    public void SecondsFormatInColonAndUnitForms(int seconds, string colon, string unitsWithoutZeros, string units)
    {
        // The last argument selects the unit form; the middle one removes the leading zero from
        // its seconds.
        Assert.Equal(colon, MyTimerCountDown.TimeSecToString(seconds, false, false));
        Assert.Equal(unitsWithoutZeros, MyTimerCountDown.TimeSecToString(seconds, true, true));
        Assert.Equal(units, MyTimerCountDown.TimeSecToString(seconds, false, true));
    }

    /// <summary>
    /// The object is created without naming a world, so the world is made first for it to join.
    /// </summary>
    private static (World World, MyTimerCountDown Timer, TextLabel Text) Create(ManualClock clock)
    {
        var world = new World(clock);
        var o = new SceneObject("Timer", ui: true);
        o.UiRect!.SizeDelta = new Vector2(200, 40);
        var text = o.AddComponent<TextLabel>();
        var timer = o.AddComponent<MyTimerCountDown>();
        return (world, timer, text);
    }

    /// <summary>Runs an action once, in the update phase of its first frame, as a script's per-frame callback would.</summary>
    private sealed class RunInUpdate : Behaviour
    {
        public Action? Action;

        protected override void OnUpdate()
        {
            Action?.Invoke();
            // Cleared after the call, so the action runs in one frame only.
            Action = null;
        }
    }

    [Fact]
    public void ACountdownTicksEachSecondEmptiesItsTextAndCallsTimeUpOnce()
    {
        var (world, timer, text) = Create(new ManualClock(0.25));
        using var _ = world;
        world.Step();
        Assert.Equal("", text.Text);
        var ticks = new List<int>();
        int up = 0;
        timer.isShowUnit = false;
        timer.SceneObject.AddComponent<RunInUpdate>().Action = () => timer.UpdateTimeSec(3, () => up++, ticks.Add);
        for (int i = 0; i < 12 && up == 0; i++) world.Step();
        // The tick callback runs per frame, not per second, with the remaining time cut to whole
        // seconds. At 0.25 s a frame, 3.0 gives 3, 2.75 down to 2.0 give four 2s, 1.75 down to 1.0
        // give four 1s, and nothing is reported below one second.
        Assert.Equal([3, 2, 2, 2, 2, 1, 1, 1, 1], ticks);
        Assert.Equal(1, up);
        Assert.Equal("", text.Text);
        world.Step(20);
        Assert.Equal(1, up);
        Assert.Equal(9, ticks.Count);
        Assert.Equal("", text.Text);
    }

    [Fact]
    public void TheTextShowsTheRemainingTimeInTheChosenForm()
    {
        var clock = new ManualClock(0.5);
        var (world, timer, text) = Create(clock);
        using var _ = world;
        timer.UpdateTimeSec(3725, null, null);
        world.Step();
        // One frame of 0.5 s leaves 3724.5, which is cut to 4 seconds, not rounded to 5.
        Assert.Equal("1小时2分04秒", text.Text);
        timer.isShowUnit = false;
        world.Step();
        Assert.Equal("1:2:04", text.Text);
    }

    [Fact]
    public void AHugeCountdownDoesNotEndAtOnce()
    {
        var (world, timer, text) = Create(new ManualClock(1));
        using var _ = world;
        int up = 0;
        // The largest int must not wrap the end time into the past, which would call time up in
        // the first frames.
        timer.UpdateTimeSec(int.MaxValue, () => up++, null);
        world.Step(3);
        Assert.Equal(0, up);
        Assert.StartsWith("24855天", text.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ATimeUpThatRestartsTheTimerKeepsItsNewCallbacks()
    {
        var (world, timer, _) = Create(new ManualClock(1));
        using var __ = world;
        int laps = 0;
        void Lap()
        {
            laps++;
            // Restarts the timer from inside its own time-up call. If the timer cleared its
            // callbacks after that call, the new ones would be lost and the laps would stop at 1.
            if (laps < 3) timer.UpdateTimeSec(1, Lap, null);
        }
        timer.UpdateTimeSec(1, Lap, null);
        world.Step(10);
        Assert.Equal(3, laps);
    }
}
