/*
 * Checks that HeadlessInput plays a scripted list of input events into an InputState, one frame
 * for each Poll. Tests chain calls to write the script, with NextFrame moving on to a later frame,
 * and then call Frame to poll and inspect the outcome. Presses, releases, pointer delta, wheel and
 * text last for one frame, while held buttons, held keys and the pointer position carry over.
 */
using System.Numerics;
using GameShell.Engine.Input;

namespace GameShell.Engine.Tests.Rendering;

public class HeadlessInputTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so script and state never leak from
    /// one test to another.
    /// </summary>
    private readonly HeadlessInput _input = new();
    private readonly InputState _state = new();

    /// <summary>
    /// Returns the same InputState object each time. Variables such as first and second are
    /// therefore one object, and a frame's values must be checked before the next call.
    /// </summary>
    private InputState Frame()
    {
        _input.Poll(_state);
        return _state;
    }

    [Fact]
    public void AClickPressesInOneFrameAndReleasesInTheNext()
    {
        // Click fills two frames by itself, with the press in the first and the release in the
        // second, so no NextFrame is needed.
        _input.MovePointer(100, 50).Click();

        var first = Frame();
        Assert.Equal(new Vector2(100, 50), first.PointerPosition);
        Assert.True(first.WasPressed(PointerButton.Left) && first.IsDown(PointerButton.Left));
        Assert.False(first.WasReleased(PointerButton.Left));

        var second = Frame();
        Assert.True(second.WasReleased(PointerButton.Left));
        Assert.False(second.WasPressed(PointerButton.Left) || second.IsDown(PointerButton.Left));

        var third = Frame();
        Assert.False(third.WasReleased(PointerButton.Left));
        Assert.Equal(new Vector2(100, 50), third.PointerPosition);
    }

    [Fact]
    public void PressAndReleaseInOneFrameReportBothAndLeaveTheButtonUp()
    {
        _input.Press(PointerButton.Right).Release(PointerButton.Right);
        var state = Frame();
        Assert.True(state.WasPressed(PointerButton.Right));
        Assert.True(state.WasReleased(PointerButton.Right));
        Assert.False(state.IsDown(PointerButton.Right));
    }

    [Fact]
    public void PointerDeltaAndWheelHoldForTheirFrameOnly()
    {
        // The second frame moves from (10, 10) by (5, -6) and then (5, -4), which adds up to (10,
        // -10). Its two scrolls add up to 1.5.
        _input.MovePointer(10, 10).NextFrame().MovePointer(15, 4).MovePointer(20, 0).Scroll(1).Scroll(0.5f);
        Frame();
        var moved = Frame();
        Assert.Equal(new Vector2(10, -10), moved.PointerDelta);
        Assert.Equal(new Vector2(0, 1.5f), moved.Wheel);
        var still = Frame();
        Assert.Equal(Vector2.Zero, still.PointerDelta);
        Assert.Equal(Vector2.Zero, still.Wheel);
    }

    [Fact]
    public void KeysStayDownUntilReleasedAndRepeatOnlyWhileHeld()
    {
        // Frame 1 presses both keys, frame 2 repeats, frame 3 is empty and frame 4 releases shift.
        // B was never pressed, so its repeat must be ignored.
        _input.PressKey(Key.LeftShift).PressKey(Key.A).NextFrame().RepeatKey(Key.A).RepeatKey(Key.B).NextFrame(2).ReleaseKey(Key.LeftShift);

        var first = Frame();
        Assert.True(first.WasPressed(Key.A) && first.Shift);
        var second = Frame();
        Assert.False(second.WasPressed(Key.A));
        Assert.True(second.WasPressedOrRepeated(Key.A));
        Assert.False(second.WasPressedOrRepeated(Key.B));
        Assert.True(Frame().Shift);
        var fourth = Frame();
        Assert.True(fourth.WasReleased(Key.LeftShift));
        Assert.False(fourth.Shift);
        Assert.True(fourth.IsDown(Key.A));
    }

    [Fact]
    public void TypedTextKeepsUnicodeAndDropsControlCharacters()
    {
        // The backspace and the line feed are dropped, while the emoji, a pair of UTF-16 units,
        // must survive whole.
        _input.Type("a启\u0008😀\n").NextFrame().Type("b");
        Assert.Equal("a启😀", Frame().TypedText.ToString());
        Assert.Equal("b", Frame().TypedText.ToString());
        Assert.Equal("", Frame().TypedText.ToString());
    }

    [Fact]
    public void EventsScriptedAfterPollingGoToTheNextPolledFrame()
    {
        Frame();
        Frame();
        _input.TapKey(Key.Enter);
        Assert.True(Frame().WasPressed(Key.Enter));
        Assert.True(Frame().WasReleased(Key.Enter));
        Assert.Equal(0, _input.PendingEvents);
        // The count includes the two polls that had no events.
        Assert.Equal(4, _input.FramesPolled);
    }
}
