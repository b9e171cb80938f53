/*
 * Checks that box colliders can be found by rays and receive pointer events. The first test
 * queries ColliderQuery directly. The others use a UiFixture, where a simulated pointer reaches a
 * box through the main camera unless a UI element lies over it, and Presses components record
 * which events arrive.
 */
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Scene3D;
using GameShell.Engine.Tests.UI;
using GameShell.Engine.UI;

namespace GameShell.Engine.Tests.Scene3D;

public sealed class ColliderPickingTests
{
    /// <summary>
    /// Logs the events in order of arrival. It works on scene boxes and on UI panels alike, so one
    /// type shows who received a press.
    /// </summary>
    private sealed class Presses : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    }

    /// <summary>
    /// The collider keeps its default size, a cube with sides of 1 centred on the object, and the
    /// expected ray distances depend on that.
    /// </summary>
    private static SceneObject Box(World world, string name, Vector3 position)
    {
        var o = new SceneObject(name, world: world);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>
    /// The camera must be marked as main, because the pointer tests and GetMain look it up that
    /// way.
    /// </summary>
    private static Camera MainCamera(World world)
    {
        var o = new SceneObject("Main Camera", world: world);
        o.Transform.Position = new Vector3(0, 0, -10);
        var camera = o.AddComponent<Camera>();
        camera.IsMainCamera = true;
        return camera;
    }

    [Fact]
    public void TheNearestBoxAlongARayIsHitOnItsFrontFace()
    {
        using var world = TestWorld.Create();
        Box(world, "far", new Vector3(0, 0, 5));
        var near = Box(world, "near", new Vector3(0, 0, 2));
        // Scaled to 2, the box reaches from z = 1 to z = 3, so a ray starting at -10 meets its
        // front after 11 units.
        near.Transform.LocalScale = new Vector3(2, 2, 2);
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.True(ColliderQuery.Raycast(world, ray, out var hit));
        Assert.Same(near, hit.SceneObject);
        Assert.Equal(11, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Equal(2, ColliderQuery.RaycastAll(world, ray).Count);
        // The limit of 10.5 ends the ray just short of the nearer box.
        Assert.False(ColliderQuery.Raycast(world, ray, out _, maxDistance: 10.5f));
        near.Layer = 3;
        // The mask has every bit set except bit 3, so the near box is skipped and the ray goes on
        // to the far one.
        Assert.Equal("far", ColliderQuery.Raycast(world, ray, out hit, layerMask: ~(1 << 3)) ? hit.SceneObject.Name : null);
    }

    [Fact]
    public void PointerEventsReachABoxUnderThePointerThroughTheMainCamera()
    {
        using var ui = new UiFixture();
        SceneRenderer.Install(ui.World);
        MainCamera(ui.World);
        var box = Box(ui.World, "box", Vector3.Zero);
        var presses = box.AddComponent<Presses>();
        var other = Box(ui.World, "other", new Vector3(3, 0, 0)).AddComponent<Presses>();

        // The box at the origin lies straight ahead of the camera, so a click in the middle of the
        // screen hits it and misses the one at x = 3.
        ui.ClickAt(640, 360);
        Assert.Equal(["enter", "down", "up", "click"], presses.Log);
        Assert.Empty(other.Log);

        // The other box lies right of centre on the screen.
        var screen = Camera.GetMain(ui.World)!.WorldToScreenPoint(new Vector3(3, 0, 0));
        // The box is level with the camera, so its Y is the middle of the screen whichever way the
        // Y axis runs.
        ui.MoveTo(screen.X, screen.Y);
        ui.Step();
        Assert.Equal("exit", presses.Log[^1]);
        Assert.Equal(["enter"], other.Log);
    }

    [Fact]
    public void AUiElementOverABoxTakesThePress()
    {
        using var ui = new UiFixture();
        SceneRenderer.Install(ui.World);
        MainCamera(ui.World);
        var presses = Box(ui.World, "box", Vector3.Zero).AddComponent<Presses>();
        // The panel is centred on the click, as 540 + 100 = 640 and 260 + 100 = 360, so it covers
        // the box there.
        ui.Panel("cover", null, 540, 260, 200, 200).AddComponent<Presses>();
        ui.ClickAt(640, 360);
        Assert.Empty(presses.Log);
    }
}
