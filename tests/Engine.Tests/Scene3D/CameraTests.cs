/*
 * Checks the conversions of Camera between world, screen and viewport, and the choice of a world's
 * main camera. MakeCamera fixes the screen at 800x600, so the centre is (400, 300) and the
 * expected values follow from that. Most tests place the camera at z = -10, from where it looks
 * along positive Z at the origin.
 */
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Scene3D;

namespace GameShell.Engine.Tests.Scene3D;

public sealed class CameraTests
{
    /// <summary>
    /// The screen size belongs to the world's SceneIndex, not to the camera, so it is shared by all
    /// cameras of that world. The camera is left unmarked, and a test that needs a main camera must
    /// set IsMainCamera itself.
    /// </summary>
    private static Camera MakeCamera(World world, Vector3 position, CameraProjection projection = CameraProjection.Perspective)
    {
        SceneIndex.For(world).ScreenSize = new Vector2(800, 600);
        var o = new SceneObject("Camera", world: world);
        o.Transform.Position = position;
        var camera = o.AddComponent<Camera>();
        camera.Projection = projection;
        return camera;
    }

    [Theory]
    [InlineData(CameraProjection.Perspective)]
    [InlineData(CameraProjection.Orthographic)]
    public void APointInFrontOfTheCameraLandsAtTheScreenCentreAndComesBack(CameraProjection projection)
    {
        using var world = TestWorld.Create();
        var camera = MakeCamera(world, new Vector3(0, 0, -10), projection);

        var screen = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(400, screen.X, 3);
        Assert.Equal(300, screen.Y, 3);
        // The Z of a screen point is the depth in front of the camera in world units, here from
        // -10 to 0. ScreenToWorldPoint needs it to find the way back.
        Assert.Equal(10, screen.Z, 3);

        foreach (var world3 in new[] { new Vector3(1, 2, 3), new Vector3(-3, 1, 0), new Vector3(0.5f, -2, 20) })
        {
            var back = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world3));
            Assert.True(Vector3.Distance(world3, back) < 1e-3f, $"{world3} came back as {back}");
        }
    }

    [Fact]
    public void RightAndUpInTheWorldAreRightAndUpOnTheScreen()
    {
        using var world = TestWorld.Create();
        var camera = MakeCamera(world, new Vector3(0, 0, -10));
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.True(right.X > 400 && Math.Abs(right.Y - 300) < 1e-3f);
        // Screen Y grows upwards for these conversions, so a point higher in the world gets a
        // larger Y.
        Assert.True(up.Y > 300 && Math.Abs(up.X - 400) < 1e-3f);
    }

    [Fact]
    public void AScreenPointRayPassesThroughTheWorldPointSeenThere()
    {
        using var world = TestWorld.Create();
        var camera = MakeCamera(world, new Vector3(2, 3, -8));
        camera.Transform.LookAt(Vector3.Zero);
        var target = new Vector3(0.7f, -0.4f, 1.5f);
        var screen = camera.WorldToScreenPoint(target);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toTarget = target - ray.Origin;
        // Finds the point on the ray nearest to the target. The dot product gives the distance
        // along the ray only if Direction has length 1, so the test relies on that too.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(toTarget, ray.Direction);
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
    }

    [Fact]
    public void TheViewportRectangleMapsViewportToItsShareOfTheScreen()
    {
        using var world = TestWorld.Create();
        var camera = MakeCamera(world, new Vector3(0, 0, -10));
        // The rectangle is in shares of the screen: half of 800 by 600 gives 400 by 300, starting
        // at X 400. Its middle is therefore 400 + 200 = 600 and 0 + 150 = 150, while Z passes
        // through unchanged.
        camera.ViewportRect = new Rect(0.5f, 0, 0.5f, 0.5f);
        Assert.Equal(new Rect(400, 0, 400, 300), camera.PixelRect);
        Assert.Equal(new Vector3(600, 150, 5), camera.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 5)));
        Assert.Equal(new Vector3(0.5f, 0.5f, 5), camera.ScreenToViewportPoint(new Vector3(600, 150, 5)));
    }

    [Fact]
    public void AZeroSizeViewportConvertsWithoutNaN()
    {
        using var world = TestWorld.Create();
        var camera = MakeCamera(world, new Vector3(0, 0, -10));
        camera.ViewportRect = new Rect(0.2f, 0.2f, 0, 0);
        Assert.True(camera.IsViewportEmpty);
        // With no width or height there is nothing to divide by, so X and Y are expected to be 0
        // while Z is kept.
        var v = camera.ScreenToViewportPoint(new Vector3(10, 10, 1));
        Assert.Equal(Vector3.Zero with { Z = 1 }, v);
        Assert.True(float.IsFinite(camera.ScreenPointToRay(new Vector2(10, 10)).Direction.X));
    }

    [Fact]
    public void TheMainCameraIsTheMarkedOneOfLowestDepthThatIsEnabled()
    {
        using var world = TestWorld.Create();
        var a = MakeCamera(world, Vector3.Zero);
        var b = MakeCamera(world, Vector3.Zero);
        // Both cameras are enabled but neither is marked, so there is no main camera.
        Assert.Null(Camera.GetMain(world));
        a.IsMainCamera = b.IsMainCamera = true;
        a.Depth = 2; b.Depth = 1;
        Assert.Same(b, Camera.GetMain(world));
        b.Enabled = false;
        Assert.Same(a, Camera.GetMain(world));
        // Deactivating the object rules its camera out just as disabling the component did for the
        // other one.
        a.SceneObject.SetActive(false);
        Assert.Null(Camera.GetMain(world));
    }
}
