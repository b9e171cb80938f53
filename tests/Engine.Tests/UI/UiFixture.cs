using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Input;
using GameShell.Engine.Rendering;
using GameShell.Engine.UI;

namespace GameShell.Engine.Tests.UI;

/// <summary>A headless world with a UI system, scripted input and one 1280x720 canvas at scale 1, so UI units are pixels.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(float width = 1280, float height = 720)
    {
        World = TestWorld.Create();
        Input = new HeadlessInput();
        Ui = UiSystem.Install(World, Input);
        Ui.ScreenSize = new Vector2(width, height);
        Root = new SceneObject("Canvas", ui: true, world: World);
        Canvas = Root.AddComponent<Canvas>();
    }

    public World World { get; }
    public HeadlessInput Input { get; }
    public UiSystem Ui { get; }
    public SceneObject Root { get; }
    public Canvas Canvas { get; }
    public FramePicture Picture => Ui.Picture;

    /// <summary>A UI object whose rectangle has its bottom-left corner at (x, y) of its parent (UI units, y up).</summary>
    public SceneObject Element(string name, SceneObject? parent, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, ui: true, world: World);
        o.SetParent(parent ?? Root);
        var r = o.UiRect!;
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        return o;
    }

    /// <summary>An element with a solid image, so the pointer can hit it.</summary>
    public SceneObject Panel(string name, SceneObject? parent, float x, float y, float w, float h)
    {
        var o = Element(name, parent, x, y, w, h);
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>A window point (y down) for a canvas point (y up) of a 720-high window at scale 1.</summary>
    public Vector2 Window(float x, float y) => new(x, Ui.ScreenSize.Y - y);

    public UiFixture MoveTo(float x, float y)
    {
        var p = Window(x, y);
        Input.MovePointer(p.X, p.Y);
        return this;
    }

    /// <summary>Moves there and presses in one frame, releases in the next; steps both.</summary>
    public void ClickAt(float x, float y)
    {
        MoveTo(x, y).Input.Press();
        World.Step();
        Input.Release();
        World.Step();
    }

    /// <summary>Presses at the first point, then moves in <paramref name="steps"/> frames to the second, one step per frame, and releases.</summary>
    public void DragFrom(float x0, float y0, float x1, float y1, int steps = 5, bool release = true)
    {
        MoveTo(x0, y0).Input.Press();
        World.Step();
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
            World.Step();
        }
        if (!release) return;
        Input.Release();
        World.Step();
    }

    public void Step(int frames = 1) => World.Step(frames);

    public void Dispose() => World.Dispose();
}
