/*
 * Checks the relay that `host.Tools.AddEventListner` puts on a scene object, which passes pointer,
 * drag, collision and trigger events to callbacks a script assigns to its slots. The tests build
 * objects in C#, hand them over with Set and fill the slots in Lua. They then move the pointer or
 * let physics run, and advance the world with Step, because input takes effect only when a frame
 * runs. Callbacks write to Lua globals, which Eval reads back afterwards.
 */
using System.Numerics;
using GameShell.Engine.Physics2D;
using GameShell.Engine.UI;

namespace GameShell.Tests.ui;

public sealed class EventRelayTests : IDisposable
{
    private readonly ScriptedScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Press and release get a frame each, so the down event is dispatched before the up and click
    /// events. Input set without a following Step would not reach a relay.
    /// </summary>
    private void Click(float x, float y)
    {
        _scene.MoveTo(x, y).Input.Press();
        _scene.Step();
        _scene.Input.Release();
        _scene.Step();
    }

    [Fact]
    public void PointerSlotsGetTheEventRecordAndASecondAssignmentReplacesTheFirst()
    {
        _scene.Set("target", _scene.Element("Target", 100, 100, 200, 100));
        _scene.Run("""
            calls = {}
            relay = host.Tools.AddEventListner(target)
            relay.onPointClick = function(e) table.insert(calls, "first click") end
            relay.onPointClick = function(e) table.insert(calls, "click at " .. math.floor(e.Position.x) .. "," .. math.floor(e.Position.y)) end
            relay.onPointDown = function(e) table.insert(calls, "down " .. tostring(e.Button)) end
            relay.onPointUp = function(e) table.insert(calls, "up") end
            """);
        // The pointer passes over the target and off again; no hover slot is filled, so nothing
        // may be recorded.
        _scene.MoveTo(150, 150).Step();
        _scene.MoveTo(700, 600).Step();
        Assert.Equal(0L, _scene.Eval("#calls"));
        Click(150, 120);
        // Only the second click function appears, after down and up: assigning a slot overwrites
        // it instead of adding to it.
        Assert.Equal("down 0|up|click at 150,120", _scene.Eval("table.concat(calls, '|')"));
        // Called directly with a nil record and empty slots, the hover handlers must neither fail
        // nor add to the three calls.
        _scene.Run("relay:OnPointerEnter(nil); relay:OnPointerExit(nil)");
        Assert.Equal(3L, _scene.Eval("#calls"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADragOnAnItemReachesItsCallbackAndScrollsTheViewOnlyWhenTheViewIsSet(bool withScrollView)
    {
        var view = _scene.Element("View", 100, 100, 400, 300);
        var scroll = view.AddComponent<ScrollView>();
        // Without inertia or limits the content moves only as far as the drag takes it, so the
        // distance can be checked exactly.
        scroll.Inertia = false;
        scroll.Movement = ScrollMovement.Unrestricted;
        var content = _scene.Element("Content", 0, 0, 400, 1000, parent: view, image: false);
        scroll.Content = content.UiRect;
        var item = _scene.Element("Item", 10, 10, 380, 80, parent: content);
        _scene.Set("item", item);
        // A null here leaves `mScrollRect` unset. The item still sits inside a ScrollView, but the
        // drag then stops at the relay and the content must stay where it was.
        _scene.Set("view", withScrollView ? scroll : null);
        _scene.Run("""
            drags = 0
            local relay = host.Tools.AddEventListner(item)
            relay.mScrollRect = view
            relay.onBeginDragDel = function(e) began = true end
            relay.onDragDel = function(e) drags = drags + 1 end
            relay.onEndDragDel = function(e) ended = true end
            """);
        var start = content.UiRect!.AnchoredPosition;
        _scene.MoveTo(200, 150).Input.Press();
        _scene.Step();
        // Five moves take the pointer from y 150 to 250. The first 20 pixels only start the drag,
        // so the content follows the other four: 100 - 20 = 80.
        for (int i = 1; i <= 5; i++) _scene.MoveTo(200, 150 + 20 * i).Step();
        _scene.Input.Release();
        _scene.Step();
        Assert.Equal(true, _scene.Eval("began and ended"));
        Assert.True((long)_scene.Eval("drags")! >= 4);
        float moved = content.UiRect.AnchoredPosition.Y - start.Y;
        // The view follows from where the drag began, past the 5-pixel threshold: the first 20-pixel move.
        if (withScrollView) Assert.InRange(moved, 79, 81);
        else Assert.Equal(0, moved);
    }

    [Fact]
    public void ContactsAndTriggersLogTheirLineWithOrWithoutACallbackAndCallbacksGetTheRecords()
    {
        var floor = _scene.Element("Floor", 0, 0, 1280, 40);
        var ground = floor.AddComponent<BoxCollider2D>();
        ground.Size = new Vector2(1280, 40);
        // The shape centres on the object's pivot, here its bottom-left corner.
        ground.Offset = new Vector2(640, 20);
        var zone = _scene.Element("Zone", 560, 200, 160, 60);
        var trigger = zone.AddComponent<BoxCollider2D>();
        // This box has no offset, so it centres on the zone's pivot (560, 200) and spans x 480 to
        // 640, y 170 to 230. The coin, centred at x 615 with radius 25, falls through it on its
        // way to the floor.
        trigger.Size = new Vector2(160, 60);
        trigger.IsTrigger = true;
        var coin = _scene.Element("Coin", 615, 400, 50, 50);
        coin.UiRect!.Pivot = new Vector2(0.5f, 0.5f);
        coin.AddComponent<CircleCollider2D>().Radius = 25;
        coin.AddComponent<Body2D>();
        _scene.Set("floor", floor);
        _scene.Set("zone", zone);
        // The floor has a stay callback but none for enter, so its enter line in the log shows
        // that logging doesn't depend on a callback. The result variables are not declared
        // `local`, which makes them globals that Eval can read.
        _scene.Run("""
            host.Tools.AddEventListner(floor)
            local relay = host.Tools.AddEventListner(zone)
            relay.onTriggerEnter = function(other) entered = other.SceneObject.Name end
            relay.onTriggerExit = function(other) left = other.SceneObject.Name end
            host.Tools.AddEventListner(floor).onCollisionStay = function(c) stayWith = c.SceneObject.Name; points = c.ContactCount end
            """);
        // Long enough for the coin to fall from y 400, enter and leave the zone, and come to rest
        // on the floor.
        _scene.Step(150);
        Assert.True(_scene.Log.Contains(GameShell.Engine.Platform.LogLevel.Info, "OnCollisionEnter2D Coin"));
        Assert.True(_scene.Log.Contains(GameShell.Engine.Platform.LogLevel.Info, "onTriggerEnter Coin"));
        Assert.Equal("Coin", _scene.Eval("entered"));
        Assert.Equal("Coin", _scene.Eval("left"));
        Assert.Equal("Coin", _scene.Eval("stayWith"));
        // A circle resting on a flat edge touches it at a single point.
        Assert.Equal(1L, _scene.Eval("points"));
        // The coin rests on the floor's top (y 40), its centre one radius above.
        Assert.InRange(coin.Transform.Position.Y, 63, 67);
        Assert.Empty(_scene.Errors);
    }

    [Fact]
    public void ACallbackThatFailsReachesTheEventDispatchWhichReportsIt()
    {
        var target = _scene.Element("Target", 100, 100, 200, 100);
        _scene.Set("target", target);
        _scene.Run("host.Tools.AddEventListner(target).onPointDown = function(e) error('no luck') end");
        Click(150, 150);
        // The Lua error is collected in the scene's error list and isn't thrown out of Click, so
        // the test goes on to look for its text.
        Assert.Contains(_scene.Errors, e => e.Contains("no luck", StringComparison.Ordinal));
    }

    [Fact]
    public void RemovingTheRelayDisablesItKeepsItsCallbacksAndAddingItAgainBringsThemBack()
    {
        var plain = _scene.Element("Plain", 600, 100, 100, 100);
        _scene.Set("plain", plain);
        // Removing from an object without a relay yields nil and must not create one on the way.
        Assert.Equal(true, _scene.Eval("host.Tools.RemoveEventListner(plain) == nil"));
        Assert.Null(plain.GetComponent<MyEventListener>());

        _scene.Set("target", _scene.Element("Target", 100, 100, 200, 100));
        _scene.Run("""
            clicks = 0
            relay = host.Tools.AddEventListner(target)
            relay.onPointClick = function() clicks = clicks + 1 end
            removed = host.Tools.RemoveEventListner(target)
            """);
        // `rawequal` compares identity: removal hands back the very relay that was added, disabled
        // but not destroyed.
        Assert.Equal(true, _scene.Eval("rawequal(removed, relay) and not relay.Enabled"));
        Click(150, 150);
        Assert.Equal(0L, _scene.Eval("clicks"));
        // The click slot isn't filled again, so the single click counted below must come from the
        // callback the relay kept while disabled.
        _scene.Run("again = host.Tools.AddEventListner(target)");
        Assert.Equal(true, _scene.Eval("rawequal(again, relay) and relay.Enabled"));
        Click(150, 150);
        Assert.Equal(1L, _scene.Eval("clicks"));
    }

    [Fact]
    public void ThePointerPicksA2DColliderOverTheImagesOfItsCanvas()
    {
        // The backdrop image covers the whole canvas and lies under both clicks. The coin has no
        // image, so only its circle collider can win the pick.
        _scene.Element("Backdrop", 0, 0, 1280, 720);
        var coin = _scene.Element("Coin", 400, 400, 60, 60, image: false);
        coin.UiRect!.Pivot = new Vector2(0.5f, 0.5f);
        coin.AddComponent<CircleCollider2D>().Radius = 30;
        _scene.Set("coin", coin);
        _scene.Run("host.Tools.AddEventListner(coin).onPointDown = function(e) picked = e.RaycastObject.Name end");
        _scene.Step();
        // Inside the circle's bounding box but outside the circle: nothing.
        Click(428, 428);
        Assert.Null(_scene.Eval("picked"));
        // Measured from the centre (400, 400), this point is about 11 away and inside the radius
        // of 30; (428, 428) was about 40 away.
        Click(410, 395);
        Assert.Equal("Coin", _scene.Eval("picked"));
    }
}
