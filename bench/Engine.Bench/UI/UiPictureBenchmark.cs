/*
 * Measures drawing a UI at three levels: adding ready commands to a picture, building the picture
 * from the element tree, and stepping the whole world. Setup creates the tree, steps the world so
 * that the UI system fills its picture, and copies the quads and texts out of it as input for the
 * floor. Build and Step work on the live UI, while FillFloor touches only its own picture.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameShell.Engine.Core;
using GameShell.Engine.Input;
using GameShell.Engine.Rendering;
using GameShell.Engine.UI;

namespace GameShell.Engine.Bench.UI;

/// <summary>
/// Building the frame picture of 1,000 UI elements (images and labels, nested three deep, part of them under a mask),
/// against the floor: adding the same 1,000 finished commands to a picture. A whole UI frame (input routing with a
/// pointer ray-cast, layout and drawing) is measured too.
/// <code>dotnet run -c Release --project bench/Engine.Bench -- --filter '*UiPicture*'</code>
/// </summary>
[MemoryDiagnoser]
public class UiPictureBenchmark
{
    public const int Elements = 1000;
    private World _world = null!;
    private UiSystem _ui = null!;
    private FramePicture _floor = null!;
    private QuadCommand[] _quads = null!;
    private TextCommand[] _texts = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new ManualClock(1.0 / 60));
        var input = new HeadlessInput();
        _ui = UiSystem.Install(_world, input);
        var root = new SceneObject("Canvas", ui: true, world: _world);
        root.AddComponent<Canvas>();
        int made = 0;
        // A full panel makes 11 elements: itself, nine children and one leaf. So 90 panels give
        // 990, and the 91st stops at its eighth child to land on exactly 1,000. The canvas is not
        // counted.
        for (int p = 0; made < Elements; p++)
        {
            var panel = Element(root, (p % 10) * 128, (p / 10) * 72, 120, 70);
            panel.AddComponent<Image>();
            if (p % 3 == 0) panel.AddComponent<RectMask>();
            made++;
            for (int c = 0; c < 9 && made < Elements; c++)
            {
                // Three columns by three rows reach 118 by 68, inside the 120 by 70 panel, so the
                // masks have no overhang to cut off.
                var child = Element(panel, (c % 3) * 40, (c / 3) * 23, 38, 22);
                if (c % 2 == 0) child.AddComponent<Image>().Color = new Mathematics.Color(0.5f, 0.5f, 1);
                else child.AddComponent<TextLabel>().Text = c % 4 == 1 ? "Label 标签" : "Score 100";
                made++;
                // Only the middle child, an image, gets a leaf, which provides the third level of
                // nesting.
                if (c == 4 && made < Elements)
                {
                    var leaf = Element(child, 2, 2, 30, 16);
                    leaf.AddComponent<TextLabel>().Text = "深";
                    made++;
                }
            }
        }
        input.MovePointer(300, 300);
        _world.Step(3);
        var picture = _ui.Picture;
        // Copies are needed because Build clears and refills this same picture, while the floor
        // must keep replaying an unchanged set.
        _quads = picture.Quads.ToArray();
        _texts = picture.Texts.ToArray();
        _floor = new FramePicture();
        // Fills the picture once up front, so growing its storage from empty is not part of the
        // measurement.
        FillFloor();
    }

    private SceneObject Element(SceneObject parent, float x, float y, float w, float h)
    {
        var o = new SceneObject("e", ui: true, world: _world);
        o.SetParent(parent);
        var r = o.UiRect!;
        // With both anchors and the pivot at one point, the rectangle does not stretch with its
        // parent, and the offsets in Setup act as plain grid coordinates.
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        return o;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true, Description = "add 1,000 finished commands")]
    public int FillFloor()
    {
        _floor.Clear();
        // Quads go first and texts after, not interleaved as in the tree; this measures the cost
        // of adding, not a correct drawing order.
        for (int i = 0; i < _quads.Length; i++) _floor.AddQuad(_quads[i]);
        for (int i = 0; i < _texts.Length; i++) _floor.AddText(_texts[i]);
        return _floor.Commands.Length;
    }

    [Benchmark(Description = "UiRenderer.Build, 1,000 elements")]
    public int Build()
    {
        var picture = _ui.Picture;
        picture.Clear();
        _ui.Renderer.Build(picture);
        return picture.Commands.Length;
    }

    [Benchmark(Description = "World.Step with the UI, 1,000 elements")]
    public void Step() => _world.Step();
}
