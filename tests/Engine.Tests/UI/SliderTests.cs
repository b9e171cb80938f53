/*
 * Checks a slider's value rules, its change reports, and how its fill and handle follow the value.
 * MakeSlider returns the slider together with a list that its change listener fills, so a test can
 * compare the exact sequence of reports. The track is 200 units wide from x 100, which makes a
 * pointer's share of the range (x - 100) / 200. Tests that only set values run no frame; those
 * that use the pointer must step the world for the input to arrive.
 */
using System.Numerics;
using GameShell.Engine.UI;

namespace GameShell.Engine.Tests.UI;

public sealed class SliderTests
{
    /// <summary>A 200-unit track at x 100..300, y 100..120, with a fill and a handle whose parents span the track.</summary>
    private static (Slider Slider, List<float> Seen) MakeSlider(UiFixture ui, SliderDirection direction = SliderDirection.LeftToRight)
    {
        var o = ui.Panel("volume", null, 100, 100, 200, 20);
        var fillArea = ui.Element("fill area", o, 0, 0, 200, 20);
        // The fill has no size of its own, so its anchors alone decide how much of the track it
        // covers.
        var fill = ui.Panel("fill", fillArea, 0, 0, 0, 0).UiRect!;
        var handleArea = ui.Element("handle area", o, 0, 0, 200, 20);
        var handle = ui.Panel("handle", handleArea, 0, 0, 10, 0).UiRect!;
        // Centres the 10-wide handle on its anchor, so that its middle marks the value.
        handle.Pivot = new Vector2(0.5f, 0);
        var slider = o.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Direction = direction;
        var seen = new List<float>();
        // Added last, so nothing raised during set-up can end up in the list.
        slider.OnValueChanged.AddListener(seen.Add);
        return (slider, seen);
    }

    [Theory]
    // min, max, whole numbers, set -> value
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(-5f, 5f, true, -2.4f, -2f)]
    [InlineData(0f, 10f, false, float.NaN, 0f)]
    public void TheValueIsClampedToTheRangeAndRoundedForWholeNumbers(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new UiFixture();
        var (slider, _) = MakeSlider(ui);
        // The range has to be set before the value: with the default maximum of 1, a value of 3.6
        // would be cut to 1 first.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void CodeChangesReportOnlyRealChanges()
    {
        using var ui = new UiFixture();
        var (slider, seen) = MakeSlider(ui);
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        // Clamped to 1 and reported; the 2 after it also clamps to 1, which is no change and stays
        // silent.
        slider.Value = 7;
        slider.Value = 2;
        slider.SetValueWithoutNotify(0.25f);
        // On a 0..1 range this equals the value just stored silently, so no report follows. Had
        // the silent set not been stored, 0.25 would show up in the list.
        slider.NormalizedValue = 0.25f;
        Assert.Equal([0.5f, 1f], seen);
    }

    [Fact]
    public void NarrowingTheRangeClampsAndReportsTheValue()
    {
        using var ui = new UiFixture();
        var (slider, seen) = MakeSlider(ui);
        slider.MaxValue = 100;
        slider.Value = 80;
        slider.MaxValue = 50;
        Assert.Equal([80f, 50f], seen);
    }

    [Fact]
    public void APressJumpsToThePointerAndDraggingFollowsIt()
    {
        using var ui = new UiFixture();
        var (slider, seen) = MakeSlider(ui);
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        ui.Step();
        ui.MoveTo(150, 110).Input.Press();
        ui.Step();
        // (150 - 100) / 200 of 100 is 25, reached by the press alone without any drag.
        Assert.Equal(25, slider.Value);
        ui.MoveTo(200, 110); ui.Step();
        // 200.4 gives 50.2, which rounds back to 50 and so reports nothing. The move to 400 lies
        // past the track's end and clamps to 100.
        ui.MoveTo(200.4f, 110); ui.Step();
        ui.MoveTo(400, 110); ui.Step();
        ui.Input.Release(); ui.Step();
        Assert.Equal([25f, 50f, 100f], seen);
    }

    /// <summary>
    /// For the reversed directions the fill grows from the far end: 0.25 from right to left covers
    /// 0.75..1, with the handle at 0.75. Across the direction the fill spans 0..1.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f, 0f, 0f, 0.25f, 1f, 0.25f, 0f)]
    [InlineData(SliderDirection.RightToLeft, 0.25f, 0.75f, 0f, 1f, 1f, 0.75f, 0f)]
    [InlineData(SliderDirection.BottomToTop, 0.25f, 0f, 0f, 1f, 0.25f, 0f, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 0.25f, 0f, 0.75f, 1f, 1f, 0f, 0.75f)]
    public void TheFillAndHandleFollowTheValueAlongTheDirection(SliderDirection direction, float value,
        float fillMinX, float fillMinY, float fillMaxX, float fillMaxY, float handleMinX, float handleMinY)
    {
        using var ui = new UiFixture();
        var (slider, _) = MakeSlider(ui, direction);
        slider.Value = value;
        Assert.Equal(new Vector4(fillMinX, fillMinY, fillMaxX, fillMaxY),
            new Vector4(slider.FillRect!.AnchorMin.X, slider.FillRect.AnchorMin.Y, slider.FillRect.AnchorMax.X, slider.FillRect.AnchorMax.Y));
        Assert.Equal(new Vector2(handleMinX, handleMinY), slider.HandleRect!.AnchorMin);
    }

    [Fact]
    public void ANonInteractableSliderIgnoresThePointer()
    {
        using var ui = new UiFixture();
        var (slider, seen) = MakeSlider(ui);
        slider.Interactable = false;
        // On an interactable slider this click would set 0.75 and report it.
        ui.ClickAt(250, 110);
        Assert.Empty(seen);
    }
}
