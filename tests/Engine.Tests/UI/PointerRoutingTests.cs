/*
 * Checks how pointer input becomes events on objects: which object is hit, which handler receives
 * the event, and when a press turns into a click or a drag. Tests lay out panels, queue moves,
 * presses and releases, and call Step to process them as one frame. Results are read from Button
 * counters or from Recorder, which logs event names together with a copy of the event data.
 * Positions given to MoveTo and ClickAt are in UI space, with y running upward.
 */
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Input;
using GameShell.Engine.UI;

namespace GameShell.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>Writes every pointer event it receives as "object:event".</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        /// <summary>
        /// Settable so that two recorders can share one list and show the order of events across
        /// objects.
        /// </summary>
        public List<string> Log = new();
        /// <summary>
        /// Grows in step with Log, so Data[i] describes Log[i]. That pairing holds only while the
        /// recorder has its Log to itself.
        /// </summary>
        public List<Seen> Data = new();

        // The UI system updates one record per button in place, so keep what it said at the time.
        private void Note(string what, PointerEventData e)
        {
            Log.Add($"{Name}:{what}");
            Data.Add(new Seen(e.Position, e.PressPosition, e.PressRaycastObject, e.Button, e.ClickCount, e.ScrollDelta, e.Dragging));
        }

        public void OnPointerDown(PointerEventData e) => Note("down", e);
        public void OnPointerUp(PointerEventData e) => Note("up", e);
        public void OnPointerClick(PointerEventData e) => Note("click", e);
        public void OnPointerEnter(PointerEventData e) => Note("enter", e);
        public void OnPointerExit(PointerEventData e) => Note("exit", e);
        public void OnBeginDrag(PointerEventData e) => Note("begin", e);
        public void OnDrag(PointerEventData e) => Note("drag", e);
        public void OnEndDrag(PointerEventData e) => Note("end", e);
        public void OnScroll(PointerEventData e) => Note("scroll", e);
    }

    /// <summary>
    /// An immutable copy of the event fields; holding on to the PointerEventData itself would show
    /// later values.
    /// </summary>
    private sealed record Seen(Vector2 Position, Vector2 PressPosition, SceneObject? PressRaycastObject, PointerButton Button,
        int ClickCount, Vector2 ScrollDelta, bool Dragging);

    /// <summary>
    /// Handles drags but not presses or clicks, so on a parent it takes the drag while a child
    /// button still receives the press.
    /// </summary>
    private sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = new();
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add($"drag {e.Position.X}");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    [Fact]
    public void AButtonClicksOnPressAndReleaseOverIt()
    {
        using var ui = new UiFixture();
        var button = ui.Panel("ok", null, 100, 100, 200, 50).AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.ClickAt(150, 120);
        Assert.Equal(1, clicks);

        // Released outside: no click.
        ui.MoveTo(150, 120).Input.Press();
        // The step between press and release puts them in separate frames; the same-frame cases
        // are covered by the next test.
        ui.Step();
        ui.MoveTo(500, 500).Input.Release();
        ui.Step();
        Assert.Equal(1, clicks);

        // Pressed outside, released over it: no click either.
        ui.MoveTo(500, 500).Input.Press();
        ui.Step();
        ui.MoveTo(150, 120).Input.Release();
        ui.Step();
        Assert.Equal(1, clicks);

        button.Interactable = false;
        ui.ClickAt(150, 120);
        // A button that is not interactable ignores the pointer, yet Click called from code still
        // raises OnClick.
        Assert.Equal(1, clicks);
        button.Click();
        Assert.Equal(2, clicks);
    }

    // Each row is one frame's events; a press and its release may share a frame, and so may one click's release
    // and the next click's press.
    [Theory]
    [InlineData("press release", 1, false)]
    [InlineData("press|release press|release", 2, false)]
    [InlineData("press|release press", 1, true)]
    [InlineData("move-out press move-in release", 0, false)]
    [InlineData("press move-out release", 0, false)]
    public void EveryPressAndReleaseOfAFrameCountsInTheOrderTheyHappened(string frames, int clicks, bool heldAtEnd)
    {
        using var ui = new UiFixture();
        var button = ui.Panel("ok", null, 100, 100, 200, 50).AddComponent<Button>();
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        ui.MoveTo(150, 120);
        // Bars separate frames and spaces separate events. In "press|release press|release" the
        // second frame completes the first click and begins the second, giving two in three
        // frames.
        foreach (string frame in frames.Split('|'))
        {
            foreach (string e in frame.Split(' '))
            {
                if (e == "press") ui.Input.Press();
                else if (e == "release") ui.Input.Release();
                else if (e == "move-out") ui.MoveTo(500, 500);
                else ui.MoveTo(150, 120);
            }
            // Stepping once per frame string, not per event, makes the UI work through several
            // queued events in one update.
            ui.Step();
        }
        Assert.Equal(clicks, clicked);
        // This distinguishes the row that ends on a press: its button is still held and that press
        // has not become a click.
        Assert.Equal(heldAtEnd, ui.Ui.GetMouseButton(0));
        // One more frame changes nothing.
        ui.Step();
        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void TheSecondaryButtonDoesNotClickAButton()
    {
        using var ui = new UiFixture();
        var button = ui.Panel("ok", null, 0, 0, 100, 100).AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.MoveTo(50, 50).Input.Press(PointerButton.Right);
        ui.Step();
        ui.Input.Release(PointerButton.Right);
        ui.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AButtonTintsItsGraphicWhenHoveredPressedAndDisabled()
    {
        using var ui = new UiFixture();
        var button = ui.Panel("ok", null, 0, 0, 100, 100).AddComponent<Button>();
        var image = button.GetComponent<Image>()!;
        ui.MoveTo(50, 50);
        ui.Step();
        Assert.Equal(button.HighlightedColor, image.DrawColor);
        ui.Input.Press();
        ui.Step();
        Assert.Equal(button.PressedColor, image.DrawColor);
        ui.Input.Release();
        ui.MoveTo(500, 500);
        ui.Step();
        // Release and move were queued for the same frame, so the button goes straight from
        // pressed to normal.
        Assert.Equal(button.NormalColor, image.DrawColor);
        button.Interactable = false;
        ui.Step();
        Assert.Equal(button.DisabledColor, image.DrawColor);
        // The tint must also reach the drawn quad, not just the image's property.
        Assert.Equal(button.DisabledColor.ToVector4(), ui.Picture.Quads[0].Color);
    }

    [Fact]
    public void EventsGoToTheFirstHandlerFromTheHitObjectUpward()
    {
        using var ui = new UiFixture();
        var outer = ui.Panel("outer", null, 0, 0, 400, 400);
        var recorder = outer.AddComponent<Recorder>();
        // Has no handler of its own, so events from the leaf pass through it on their way up to
        // "outer".
        var middle = ui.Element("middle", outer, 0, 0, 300, 300);
        ui.Panel("leaf", middle, 0, 0, 100, 100);

        ui.MoveTo(50, 50);
        ui.Step();
        ui.Input.Press();
        ui.Step();
        ui.Input.Release();
        ui.Step();
        // This point is outside the leaf and the middle element but still on "outer", so the log
        // gains neither an exit nor a second enter.
        ui.MoveTo(390, 390);
        ui.Step();
        ui.MoveTo(800, 800);
        ui.Step();
        Assert.Equal(["outer:enter", "outer:down", "outer:up", "outer:click", "outer:exit"], recorder.Log);
        // Index 3 is the "click" entry of the log just compared.
        var click = recorder.Data[3];
        Assert.Equal(new Vector2(50, 50), click.PressPosition);
        // The event keeps the object that was hit, the leaf, even though the handler that received
        // it sits two levels up.
        Assert.Equal("leaf", click.PressRaycastObject!.Name);
        Assert.Equal(PointerButton.Left, click.Button);
        Assert.Equal(1, click.ClickCount);
    }

    [Fact]
    public void EnterAndExitFollowTheHoveredChainDeepestFirst()
    {
        using var ui = new UiFixture();
        var parent = ui.Panel("parent", null, 0, 0, 400, 400);
        var child = ui.Panel("child", parent, 0, 0, 100, 100);
        var log = new List<string>();
        // Both recorders write to one list, since the order between parent and child is what is
        // being tested.
        var p = parent.AddComponent<Recorder>(); p.Log = log;
        var c = child.AddComponent<Recorder>(); c.Log = log;
        ui.MoveTo(50, 50); ui.Step();
        ui.MoveTo(300, 300); ui.Step();
        ui.MoveTo(50, 50); ui.Step();
        ui.MoveTo(900, 50); ui.Step();
        // Moving from the child to bare parent area exits only the child, because the pointer is
        // still within the parent. Leaving both reports the child first, then the parent.
        Assert.Equal(["child:enter", "parent:enter", "child:exit", "child:enter", "child:exit", "parent:exit"], log);
    }

    [Fact]
    public void ADragStartsPastTheThresholdAndGoesToTheFirstDragHandlerUpward()
    {
        using var ui = new UiFixture();
        var list = ui.Panel("list", null, 0, 0, 400, 400);
        var drag = list.AddComponent<DragOnly>();
        var button = ui.Panel("item", list, 0, 0, 100, 100).AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.MoveTo(50, 50).Input.Press();
        ui.Step();
        // Three units from the press point is still below the drag threshold.
        ui.MoveTo(53, 50); ui.Step();
        Assert.Empty(drag.Log);
        // Ten units from the press passes the threshold, and this one frame delivers both "begin"
        // and the first "drag".
        ui.MoveTo(60, 50); ui.Step();
        ui.MoveTo(70, 50); ui.Step();
        // A frame without movement sends no drag event, which is why "drag 70" appears once.
        ui.Step();
        ui.Input.Release();
        ui.Step();
        Assert.Equal(["begin", "drag 60", "drag 70", "end"], drag.Log);
        // The drag went to another object, so the item's press was cancelled: released over it, it does not click.
        Assert.False(button.IsPressed);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AnObjectHandlingItsOwnDragStillClicksWhenReleasedOverIt()
    {
        using var ui = new UiFixture();
        var recorder = ui.Panel("knob", null, 0, 0, 100, 100).AddComponent<Recorder>();
        ui.DragFrom(10, 10, 40, 10, steps: 3);
        // Here press and drag belong to the same object, so the press is not cancelled. On release
        // the order is up, click, end.
        Assert.Equal(["knob:enter", "knob:down", "knob:begin", "knob:drag", "knob:drag", "knob:drag", "knob:up", "knob:click", "knob:end"],
            recorder.Log);
        // Index 3 is the first "drag" entry; Dragging is already true by then.
        Assert.True(recorder.Data[3].Dragging);
    }

    [Fact]
    public void TheTopmostTargetIsHitAndNonTargetsInactiveAndMaskedObjectsAreNot()
    {
        using var ui = new UiFixture();
        var low = ui.Panel("low", null, 0, 0, 100, 100);
        ui.Panel("high", null, 0, 0, 100, 100);
        var decoration = ui.Panel("decoration", null, 0, 0, 100, 100);
        // The decoration is the last sibling and so lies on top, but it is not a target, so the
        // ray goes on to "high".
        decoration.GetComponent<Image>()!.RaycastTarget = false;
        ui.Step();
        Assert.Equal("high", ui.Ui.RaycastUi(new Vector2(50, 50))!.Name);
        low.SetAsLastSibling();
        // There is no Step between the reordering and this query, so hit testing uses the current
        // sibling order; the same goes for SetActive below.
        Assert.Equal("low", ui.Ui.RaycastUi(new Vector2(50, 50))!.Name);
        low.SetActive(false);
        Assert.Equal("high", ui.Ui.RaycastUi(new Vector2(50, 50))!.Name);

        var view = ui.Element("view", null, 200, 0, 100, 100);
        view.AddComponent<RectMask>();
        ui.Panel("content", view, 0, 0, 100, 300);
        ui.Step();
        Assert.Equal("content", ui.Ui.RaycastUi(new Vector2(250, 50))!.Name);
        // The content is 300 high and covers this point, but its parent's mask ends at y 100, so
        // that part cannot be hit.
        Assert.Null(ui.Ui.RaycastUi(new Vector2(250, 200)));
    }

    [Fact]
    public void TheWheelGoesToTheFirstScrollHandlerUpward()
    {
        using var ui = new UiFixture();
        var recorder = ui.Panel("view", null, 0, 0, 100, 100).AddComponent<Recorder>();
        ui.Panel("item", recorder.SceneObject, 0, 0, 50, 50);
        ui.MoveTo(10, 10).Input.Scroll(2);
        ui.Step();
        // The item is hit but handles no scrolling, so the event goes up to its parent.
        Assert.Equal(["view:enter", "view:scroll"], recorder.Log);
        // A single wheel amount arrives as the vertical part of the delta. Index 1 is the "scroll"
        // entry.
        Assert.Equal(new Vector2(0, 2), recorder.Data[1].ScrollDelta);
    }

    [Fact]
    public void ARaycasterFindsObjectsOutsideTheUiWhenNoUiElementIsHit()
    {
        using var ui = new UiFixture();
        var cube = new SceneObject("cube", world: ui.World);
        var recorder = cube.AddComponent<Recorder>();
        ui.Ui.AddRaycaster(new BoxPicker(cube));
        ui.Panel("hud", null, 0, 0, 100, 100);
        // This point is outside the hud panel, so the raycaster is asked and returns the cube.
        ui.ClickAt(500, 500);
        ui.ClickAt(50, 50);
        // The second click lands on the hud, so the cube only gets an exit as the pointer leaves
        // it.
        Assert.Equal(["cube:enter", "cube:down", "cube:up", "cube:click", "cube:exit"], recorder.Log);
    }

    /// <summary>
    /// Hits its target wherever x is above 200, at any height. The result is true exactly when hit
    /// is not null, as the attribute promises callers.
    /// </summary>
    private sealed class BoxPicker(SceneObject target) : IPointerRaycaster
    {
        public bool TryRaycast(Vector2 screenPosition, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? hit)
        {
            hit = screenPosition.X > 200 ? target : null;
            return hit is not null;
        }
    }

    [Fact]
    public void ADoubleClickCountsTwoClicks()
    {
        using var ui = new UiFixture();
        var recorder = ui.Panel("icon", null, 0, 0, 100, 100).AddComponent<Recorder>();
        ui.ClickAt(10, 10);
        ui.ClickAt(10, 10);
        // Pairs each log entry with its index before filtering, because the index is needed to
        // find the matching entry in Data.
        var clicks = recorder.Log.Select((l, i) => (l, i)).Where(x => x.l.EndsWith(":click", StringComparison.Ordinal)).Select(x => recorder.Data[x.i].ClickCount);
        // ClickCount is the running number within the series, so two quick clicks at one place
        // report 1 and then 2.
        Assert.Equal([1, 2], clicks);
    }

    [Fact]
    public void ScriptsReadThisFramesButtonsAndPointer()
    {
        using var ui = new UiFixture();
        ui.MoveTo(30, 40).Input.Press();
        ui.Step();
        // Down and up are true only in the frame of the change: after the release frame, down is
        // false again and up is true.
        Assert.True(ui.Ui.GetMouseButtonDown(0));
        Assert.False(ui.Ui.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(30, 40), ui.Ui.PointerPosition);
        ui.Input.Release();
        ui.Step();
        Assert.False(ui.Ui.GetMouseButtonDown(0));
        Assert.True(ui.Ui.GetMouseButtonUp(0));
        // A button number that was not pressed here reads as false and does not throw.
        Assert.False(ui.Ui.GetMouseButtonDown(7));
    }
}
