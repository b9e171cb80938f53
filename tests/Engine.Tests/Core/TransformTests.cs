/*
 * Checks how local and world placement are derived from each other, first for plain transforms and
 * then for UI rectangles. Tests set values on one side, local or world, and read the other side
 * through a chain of parents. Nothing is stepped: results must be right as soon as a value or a
 * parent changes. Expected numbers are worked out by hand, with a small tolerance where rotation
 * or distance brings in rounding.
 */
using System.Numerics;
using GameShell.Engine.Core;

namespace GameShell.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, because rotations by fractions of pi do not give exact floats.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPlacementComposesScaleRotationAndTranslationOfAncestors()
    {
        using var world = TestWorld.Create();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.SetParent(parent);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // +Z turned a quarter about +Y becomes +X, doubled by the scale.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // Setting the world position runs the chain backwards: less the parent's 10 it is (0, 4,
        // 0), the turn about Y leaves that alone, and halving for the scale gives a local Y of 2.
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        // The local value is what is stored, so the child moves along with its parent: 2 doubled
        // gives 4, and the 10 is gone.
        parent.Transform.LocalPosition = Vector3.Zero;
        Near(new Vector3(0, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void LookAtTurnsForwardTowardTheTargetUnderARotatedParent()
    {
        using var world = TestWorld.Create();
        var parent = new SceneObject("parent");
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        var eye = new SceneObject("eye");
        eye.SetParent(parent);
        eye.Transform.Position = new Vector3(1, 1, 1);
        eye.Transform.LookAt(new Vector3(4, 5, 1));
        // The way to the target is (3, 4, 0) with length 5, which gives (0.6, 0.8, 0). The
        // parent's turn of 0.7 radians must be cancelled out, or the direction would be off by
        // that angle.
        Near(new Vector3(0.6f, 0.8f, 0), eye.Transform.Forward);
        // Rules out an upside-down result, which would have the same forward direction.
        Assert.True(eye.Transform.Up.Y > 0);
    }

    [Fact]
    public void SetParentCanKeepTheWorldPosition()
    {
        using var world = TestWorld.Create();
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(5, 5, 5);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        b.SetParent(a, keepWorldPosition: true);
        Near(new Vector3(1, 0, 0), b.Transform.Position);
        // The world position stays at (1, 0, 0), so the local one becomes (1, 0, 0) minus (5, 5,
        // 5).
        Near(new Vector3(-4, -5, -5), b.Transform.LocalPosition);
    }

    /// <summary>
    /// The size is the parent's size times the anchor span, plus sizeDelta; the pivot then sits at
    /// the anchor point plus anchoredPosition. In the fourth row the anchor is the top left corner
    /// (-100, 50), moved to (-90, 40). The pivot is the rectangle's own top left, so with a height
    /// of 30 its lower edge lies at 10. In the third row the anchors span the parent and the delta
    /// shrinks 200x100 to 180x90.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> expected world rect (x, y, w, h) inside a 200x100 root at origin with centre pivot
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 40f, 20f, -20f, -10f, 40f, 20f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -100f, -50f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, -90f, -45f, 180f, 90f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -10f, 50f, 30f, -90f, 10f, 50f, 30f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 5f, 0f, 20f, -100f, -45f, 200f, 20f)]
    public void UiRectanglesLayOutInsideTheirParent(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        using var world = TestWorld.Create();
        var root = new SceneObject("canvas", ui: true);
        root.UiRect!.SizeDelta = new Vector2(200, 100);
        var child = new SceneObject("child", ui: true);
        child.SetParent(root);
        var r = child.UiRect!;
        r.AnchorMin = new Vector2(aminX, aminY);
        r.AnchorMax = new Vector2(amaxX, amaxY);
        r.Pivot = new Vector2(px, py);
        r.AnchoredPosition = new Vector2(posX, posY);
        r.SizeDelta = new Vector2(sdX, sdY);
        var rect = r.WorldRect;
        // The rectangle is given by its lower left corner, with Y pointing up.
        Assert.Equal((x, y, w, h), (rect.X, rect.Y, rect.Width, rect.Height));
    }

    [Fact]
    public void ResizingAParentRectangleMovesItsAnchoredChildren()
    {
        using var world = TestWorld.Create();
        var root = new SceneObject("canvas", ui: true);
        root.UiRect!.SizeDelta = new Vector2(200, 100);
        var corner = new SceneObject("corner", ui: true);
        corner.SetParent(root);
        corner.UiRect!.AnchorMin = corner.UiRect.AnchorMax = new Vector2(1, 1);
        corner.UiRect.SizeDelta = new Vector2(10, 10);
        // Anchored to the upper right, the child sits half the parent's size from the centre: 100
        // and 50 for 200x100, then 200 and 150 for 400x300. Its position is read again with no
        // layout call or frame in between.
        Assert.Equal(new Vector3(100, 50, 0), corner.Transform.Position);
        root.UiRect.SizeDelta = new Vector2(400, 300);
        Assert.Equal(new Vector3(200, 150, 0), corner.Transform.Position);
    }
}
