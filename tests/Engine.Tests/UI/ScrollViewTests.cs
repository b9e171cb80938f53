/*
 * Runs a scroll view headlessly under scripted pointer input to check clipping, dragging,
 * coasting, spring-back and change reports. Each test builds a fixture and calls MakeView, whose
 * 1000-high content in a 200-high viewport gives the vertical offset a resting range of 0 (top) to
 * 800 (bottom). Pointer positions and element rectangles are canvas units with y up, while clips
 * read from the picture are window pixels with y down, so the view's top edge at 300 appears as
 * 720 - 300 = 420.
 */
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.UI;

namespace GameShell.Engine.Tests.UI;

public sealed class ScrollViewTests
{
    /// <summary>Forwards its drags to a scroll view, as an item that listens to drags itself would.</summary>
    private sealed class Forwarder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// While this is null the forwarder still receives the drag but passes nothing on.
        /// </summary>
        public ScrollView? View;
        /// <summary>
        /// Counts OnDrag calls only, whether or not a view is set.
        /// </summary>
        public int Drags;
        public void OnBeginDrag(PointerEventData e) => View?.OnBeginDrag(e);
        public void OnDrag(PointerEventData e) { Drags++; View?.OnDrag(e); }
        public void OnEndDrag(PointerEventData e) => View?.OnEndDrag(e);
    }

    /// <summary>A vertical view at x 100..300, y 100..300 over content 1000 high whose top starts at the view's top.</summary>
    private static ScrollView MakeView(UiFixture ui, ScrollMovement movement = ScrollMovement.Clamped)
    {
        var o = ui.Panel("view", null, 100, 100, 200, 200);
        var content = ui.Element("content", o, 0, 0, 0, 0).UiRect!;
        // Both anchors lie on the view's top edge, so the width is the view's 200 plus a
        // SizeDelta.X of 0, and with the pivot at the top AnchoredPosition.Y is the distance
        // scrolled down.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(0, 1000);
        content.AnchoredPosition = Vector2.Zero;
        var view = o.AddComponent<ScrollView>();
        view.Content = content;
        view.Horizontal = false;
        view.Movement = movement;
        return view;
    }

    [Fact]
    public void TheViewportClipsTheContent()
    {
        using var ui = new UiFixture();
        var view = MakeView(ui);
        ui.Panel("row", view.Content!.SceneObject, 0, 950, 200, 50);
        ui.Step();
        // MakeView adds no mask itself; it comes with the scroll view.
        Assert.NotNull(view.SceneObject.GetComponent<RectMask>());
        Assert.Equal(new GameShell.Engine.Rendering.PixelRect(100, 420, 200, 200), ui.Picture.Quads[^1].Clip);
    }

    [Fact]
    public void AListInsideAListIsClippedByBothViewports()
    {
        using var ui = new UiFixture();
        var outer = MakeView(ui);
        // The inner view reaches past the outer one's right edge and below its bottom.
        var inner = ui.Panel("inner", outer.Content!.SceneObject, 50, 900, 200, 150);
        var innerContent = ui.Element("innerContent", inner, 0, 0, 200, 400);
        inner.AddComponent<ScrollView>().Content = innerContent.UiRect;
        ui.Panel("innerRow", innerContent, 0, 0, 200, 400);
        ui.Step();
        // The inner view spans canvas x 150..350 and y 200..350. Cut by the outer 100..300 square
        // it keeps x 150..300 and y 200..300, which is 150 by 100 with its window top at 720 - 300
        // = 420.
        Assert.Equal(new GameShell.Engine.Rendering.PixelRect(150, 420, 150, 100), ui.Picture.Quads[^1].Clip);
    }

    [Fact]
    public void DraggingMovesTheContentAndInertiaCarriesItOnUntilItComesToRest()
    {
        using var ui = new UiFixture();
        var view = MakeView(ui);
        ui.DragFrom(200, 150, 200, 250, steps: 5, release: false);
        float afterDrag = view.Content!.AnchoredPosition.Y;
        // The drag begins past the threshold, at the first step (y 170): the content follows the 80 units after it.
        Assert.Equal(80, afterDrag, 3);
        Assert.True(view.Velocity.Y > 0);
        ui.Input.Release();
        // The frame limit makes a view that never settles fail the test instead of hanging it.
        Assert.True(ui.World.RunUntil(() => view.Velocity == Vector2.Zero, 1000));
        float rest = view.Content.AnchoredPosition.Y;
        Assert.True(rest > afterDrag + 10, $"coasted only to {rest}");
        ui.Step(10);
        // Compared without tolerance, because a view at rest must not creep at all.
        Assert.Equal(rest, view.Content.AnchoredPosition.Y);
        Assert.Equal(0, view.Content.AnchoredPosition.X);
    }

    [Fact]
    public void ClampedMovementStopsAtTheEdges()
    {
        using var ui = new UiFixture();
        var view = MakeView(ui);
        // Dragging down at offset 0 would pull the content below the view's top, so the offset has
        // to stay 0.
        ui.DragFrom(200, 250, 200, 100, steps: 3);
        Assert.Equal(0, view.Content!.AnchoredPosition.Y);
        // Puts the offset at (1 - 0.1) * 800 = 720. The next drag begins at y 170 and follows 120
        // more units to 290, which would give 840, so the lower edge must hold it at 800.
        view.VerticalNormalizedPosition = 0.1f;
        ui.DragFrom(200, 110, 200, 290, steps: 3);
        ui.Step(200);
        Assert.Equal(800, view.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void AnElasticViewSpringsBackAfterBeingPulledPastAnEdge()
    {
        using var ui = new UiFixture();
        var view = MakeView(ui, ScrollMovement.Elastic);
        // With inertia off, only the spring can move the content after the release.
        view.Inertia = false;
        ui.DragFrom(200, 250, 200, 150, steps: 4, release: false);
        float pulled = view.Content!.AnchoredPosition.Y;
        Assert.InRange(pulled, -94, -1);
        ui.Input.Release();
        ui.Step(60);
        Assert.Equal(0, view.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void TheWheelScrollsBySensitivityAndStaysInsideWhenClamped()
    {
        using var ui = new UiFixture();
        var view = MakeView(ui);
        ui.MoveTo(200, 200).Input.Scroll(-2);
        ui.Step();
        // The test sets no sensitivity, so 60 for two wheel units rests on a default of 30 per
        // unit. Scrolling back by 5 would then reach 60 - 150 = -90, which clamping turns into 0.
        Assert.Equal(60, view.Content!.AnchoredPosition.Y);
        ui.Input.Scroll(5);
        ui.Step();
        Assert.Equal(0, view.Content.AnchoredPosition.Y);
    }

    /// <summary>
    /// Position 1 is the top and 0 the bottom: the offset is (1 - normalized) * 800, so 0.25 gives
    /// 600.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, 600f)]
    [InlineData(0f, 800f)]
    public void TheNormalizedPositionRoundTripsThroughTheContentOffset(float normalized, float offset)
    {
        using var ui = new UiFixture();
        var view = MakeView(ui);
        ui.Step();
        view.VerticalNormalizedPosition = normalized;
        Assert.Equal(offset, view.Content!.AnchoredPosition.Y, 3);
        Assert.Equal(normalized, view.NormalizedPosition.Y, 4);
    }

    [Fact]
    public void ValueChangedReportsTheNormalizedPositionOncePerFrameThatMovedIt()
    {
        using var ui = new UiFixture();
        var view = MakeView(ui);
        var seen = new List<Vector2>();
        view.OnValueChanged.AddListener(seen.Add);
        ui.Step(2);
        Assert.Empty(seen);
        view.VerticalNormalizedPosition = 0.5f;
        // Two changes before the same frame give one report, carrying the later value; the second
        // frame moves nothing and stays silent.
        view.VerticalNormalizedPosition = 0.25f;
        ui.Step(2);
        Assert.Single(seen);
        Assert.Equal(0.25f, seen[0].Y, 4);
    }

    [Fact]
    public void DragsForwardedFromAnotherComponentScrollTheView()
    {
        using var ui = new UiFixture();
        var view = MakeView(ui);
        var item = ui.Panel("item", view.Content!.SceneObject, 0, 900, 200, 100);
        var forwarder = item.AddComponent<Forwarder>();
        // The item covers canvas y 200..300, so the press at 250 lands on it and not on the view
        // behind.
        ui.DragFrom(200, 250, 200, 290, steps: 2);
        // The item takes the drag to itself: the view behind it does not move.
        Assert.Equal(2, forwarder.Drags);
        Assert.Equal(0, view.Content.AnchoredPosition.Y);

        forwarder.View = view;
        forwarder.Drags = 0;
        ui.DragFrom(200, 250, 200, 290, steps: 2, release: false);
        Assert.Equal(2, forwarder.Drags);
        // The drag begins at the first step, y 270, and only the 20 units from there to 290 move
        // the content, although OnDrag came twice.
        Assert.Equal(20, view.Content.AnchoredPosition.Y, 3);
        Assert.True(view.IsDragging);
        ui.Input.Release();
        ui.Step();
        Assert.False(view.IsDragging);
    }
}
