/*
 * Checks MyProgressBar, which turns a value and its maximum into a share shown as a percentage
 * text and as a bar width or mask position. Two paths lead to the display: writing Progress shows
 * at once, while updatePropValue, updateFinish and PropValue change the value and leave the
 * display to the next World.Step. A callback given with a step waits in a single slot until the
 * value has been shown. The fixture makes the world throw on a reported error, so an unexpected
 * one can't go unnoticed.
 */
using GameShell.Engine.Platform;

namespace GameShell.Tests.ui;

public sealed class ProgressBarTests
{
    [Fact]
    public void TheFirstFrameShowsAnEmptyBarAtTheMinimumWidth()
    {
        using var f = ProgressBarFixture.Create();
        Assert.Equal("", f.Percent.Text);
        f.World.Step();
        Assert.Equal("0.00%", f.Percent.Text);
        // An empty bar still has a width of 30, the minimum, although its share of the 400
        // background is 0.
        Assert.Equal(30, f.BarWidth);
        Assert.Equal(0, f.Bar.Progress);
        Assert.Equal(0, f.Bar.PropValue);
    }

    [Fact]
    public void AStepShowsOnTheNextFrameAndRunsItsCallbackOnce()
    {
        using var f = ProgressBarFixture.Create();
        f.World.Step();
        int calls = 0;
        // The value is raised here, but neither the text nor the callback reacts until the Step
        // below.
        f.Bar.updatePropValue(30, () => calls++);
        Assert.Equal(0, calls);
        Assert.Equal("0.00%", f.Percent.Text);
        f.World.Step();
        Assert.Equal("30.00%", f.Percent.Text);
        Assert.Equal(120, f.BarWidth, 3);
        Assert.Equal(1, calls);

        // 30 + 80 would be 110, so the value stops at 100. The null callback is allowed, and the
        // extra frames must not run the earlier one again.
        f.Bar.updatePropValue(80, null);
        f.World.Step(3);
        Assert.Equal("100.00%", f.Percent.Text);
        Assert.Equal(100, f.Bar.PropValue);
        Assert.Equal(400, f.BarWidth);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(0, 11)]
    [InlineData(-5, 11)]
    [InlineData(0.5f, 10.5f)]
    [InlineData(95, 100)]
    public void AStepOfZeroOrLessAddsOneAndNoStepPassesTheMaximum(float step, float expected)
    {
        using var f = ProgressBarFixture.Create();
        f.Bar.PropValue = 10;
        // Starting from 10: 0 and -5 both count as a step of 1 and give 11, 0.5 is taken as it is,
        // and 95 would give 105 but is capped at 100. The target moves along with the value, so no
        // gradual filling follows.
        f.Bar.updatePropValue(step, null);
        Assert.Equal(expected, f.Bar.PropValue);
        Assert.Equal(expected, f.Bar.progressTarget);
    }

    [Fact]
    public void FinishShowsTheFullBarOnTheNextFrameAndRunsItsCallbackOnce()
    {
        using var f = ProgressBarFixture.Create();
        f.Bar.updatePropValue(40, null);
        f.World.Step();
        int calls = 0;
        // The value jumps from 40 to 100 and the bar speed is set to 5 right away, while the
        // callback and the text wait for the next frame.
        f.Bar.updateFinish(() => calls++);
        Assert.Equal(5, f.Bar.barSpeed);
        Assert.Equal(100, f.Bar.PropValue);
        f.World.Step();
        Assert.Equal(1, calls);
        Assert.Equal("100.00%", f.Percent.Text);
        Assert.Equal(1, f.Bar.Progress);
        f.World.Step(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ALaterStepReplacesTheCallbackOfAnEarlierOneNotYetShown()
    {
        using var f = ProgressBarFixture.Create();
        var calls = new List<string>();
        // Both calls come before a frame has run, so the second takes over the callback slot and
        // "first" is dropped.
        f.Bar.updatePropValue(10, () => calls.Add("first"));
        f.Bar.updatePropValue(10, () => calls.Add("second"));
        f.World.Step(2);
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void ACallbackThatQueuesTheNextStepKeepsThatStepsCallback()
    {
        using var f = ProgressBarFixture.Create();
        var calls = new List<string>();
        // The callback queues another step while it is running. The slot has to be emptied before
        // the call, because emptying it afterwards would wipe out "second".
        f.Bar.updatePropValue(10, () =>
        {
            calls.Add("first");
            f.Bar.updatePropValue(10, () => calls.Add("second"));
        });
        f.World.Step();
        Assert.Equal(["first"], calls);
        f.World.Step();
        Assert.Equal(["first", "second"], calls);
        Assert.Equal("20.00%", f.Percent.Text);
    }

    /// <summary>
    /// Width is share times 400, but at least 30: 0.05 would give 20 and becomes 30, 0.5 gives 200.
    /// A share of -1 also ends at the minimum, and the height isn't touched.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 30)]
    [InlineData(0.5f, 200)]
    [InlineData(1, 400)]
    [InlineData(-1, 30)]
    public void WidthModeSizesTheBarToTheShareOfTheBackgroundButNotBelowTheMinimum(float share, float width)
    {
        using var f = ProgressBarFixture.Create(bgWidth: 400);
        float heightBefore = f.BarRect.SizeDelta.Y;
        f.Bar.Progress = share;
        Assert.Equal(width, f.BarWidth);
        Assert.Equal(heightBefore, f.BarRect.SizeDelta.Y);
    }

    [Fact]
    public void TheBackgroundWidthIsReadOnceOnFirstUse()
    {
        using var f = ProgressBarFixture.Create(bgWidth: 400);
        f.Bar.Progress = 0.5f;
        // The first write has already stored the width 400, so widening the background changes
        // nothing: half is still 200, not 500.
        f.Bar.imageBG!.SceneObject.UiRect!.SizeDelta = new(1000, 20);
        f.Bar.Progress = 0.5f;
        Assert.Equal(200, f.BarWidth);
    }

    /// <summary>
    /// The mask moves in a straight line from its starting x to `maskYMax`: -300 + 0.25 * 300 =
    /// -225. A share of 2 is held at 1 and stops at 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, -225)]
    [InlineData(0, -300)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    public void MaskModeSlidesTheMaskAlongXAndLeavesTheBarAlone(float share, float x)
    {
        using var f = ProgressBarFixture.Create(maskStartX: -300, maskYMax: 0);
        // Despite its name, `maskYStart` holds the mask's starting x. The y of 3 set by the
        // fixture stays as it is.
        Assert.Equal(-300, f.Bar.maskYStart);
        f.Bar.Progress = share;
        Assert.Equal(x, f.MaskRect!.AnchoredPosition.X);
        Assert.Equal(3, f.MaskRect.AnchoredPosition.Y);
        Assert.Equal(50, f.BarWidth);
    }

    [Fact]
    public void ADestroyedMaskFallsBackToWidthMode()
    {
        using var f = ProgressBarFixture.Create(maskStartX: -300);
        // The field still refers to the mask after this, so the bar has to notice that the object
        // is destroyed and size itself by width instead.
        f.Bar.imageMask!.SceneObject.Destroy();
        f.Bar.Progress = 0.5f;
        Assert.Equal(200, f.BarWidth);
    }

    [Fact]
    public void AZeroMaximumIsRefusedWithAnErrorAndBecomesOneHundred()
    {
        using var log = Log.Capture();
        using var f = ProgressBarFixture.Create();
        f.Bar.PropMax = 50;
        Assert.Equal(50, f.Bar.PropMax);
        // Zero would be a divisor for the share. The fallback is the fixed 100, not the 50 that
        // was set before.
        f.Bar.PropMax = 0;
        Assert.Equal(100, f.Bar.PropMax);
        Assert.True(log.Contains(LogLevel.Error, "max should be not 0 value"));
    }

    [Fact]
    public void WritingAShareAboveOneShowsAndStoresOne()
    {
        using var f = ProgressBarFixture.Create();
        f.Bar.Progress = 1.7f;
        Assert.Equal(1, f.Bar.Progress);
        Assert.Equal("100.00%", f.Percent.Text);
    }

    /// <summary>
    /// Only the upper end is capped when a value is stored. -20 is kept as it is, and the share
    /// shown for it is held at 0.
    /// </summary>
    [Theory]
    [InlineData(150, 100)]
    [InlineData(100, 100)]
    [InlineData(-20, -20)]
    public void AValueAtOrAboveTheMaximumIsCappedAndALowerOneIsKept(float value, float stored)
    {
        using var f = ProgressBarFixture.Create();
        f.Bar.PropValue = value;
        Assert.Equal(stored, f.Bar.PropValue);
        f.World.Step();
        Assert.Equal(Math.Max(0, stored / 100), f.Bar.Progress);
    }

    [Fact]
    public void ARaisedTargetFillsByTheBarSpeedPerFrameAndSnapsBackAfterPassingIt()
    {
        using var f = ProgressBarFixture.Create();
        int calls = 0;
        f.Bar.updatePropValue(10, () => calls++);
        // Raising only the target opens a gap of 1.2 above the value of 10. The value grows by 0.5
        // a frame, passes 11.2 at 11.5, and the fourth frame sets it back to 11.2. The callback
        // runs only then, not in the frame that overshoots.
        f.Bar.progressTarget = 11.2f;
        var shown = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            f.World.Step();
            shown.Add(MathF.Round(f.Bar.Progress * 100, 3));
            if (i < 3) Assert.Equal(0, calls);
        }
        Assert.Equal([10.5f, 11f, 11.5f, 11.2f, 11.2f], shown);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheStatusTextShowsWhatItIsGiven()
    {
        using var f = ProgressBarFixture.Create();
        // The status text is written at once. The percentage stays empty because no frame has run
        // yet.
        f.Bar.updateLoadTxt("初始化资源包");
        Assert.Equal("初始化资源包", f.Status.Text);
        Assert.Equal("", f.Percent.Text);
    }
}
