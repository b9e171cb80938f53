using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Input;
using GameShell.Engine.Scene3D;
using GameShell.Engine.UI;

namespace GameShell.Tests.demo;

/// <summary>
/// The memory game's scene on a 1/64 s manual clock with a 1280×720 headless screen. It presses boxes where the
/// main camera shows them, and watches which boxes are depressed (a box counts when it lights up in its pressed colour).
/// </summary>
internal sealed class MemoryGameFixture : IDisposable
{
    public const float Width = 1280, Height = 720;
    private readonly bool[] _wasDown;

    public MemoryGameFixture(int boxes = 5, int seed = 1234)
    {
        World = new World(new ManualClock(1.0 / 64));
        World.ErrorReporter = (ex, where) => throw new InvalidOperationException($"unexpected error in {where}", ex);
        Input = new HeadlessInput();
        Ui = UiSystem.Install(World, Input);
        Ui.ScreenSize = new Vector2(Width, Height);
        SceneRenderer.Install(World);
        GameShell.Engine.Tweening.TweenSystem.For(World).Random = new Random(seed);
        Sounds = new MemoryGameScene.Sounds(Clip("choice"), Clip("count"), Clip("fail"), Clip("success"), Clip("demo"));
        Board = MemoryGameScene.Build(World, Sounds, boxes);
        Board.Random = new Random(seed);
        _wasDown = new bool[boxes];
    }

    public World World { get; }
    public HeadlessInput Input { get; }
    public UiSystem Ui { get; }
    public BoardControl Board { get; }
    public MemoryGameScene.Sounds Sounds { get; }

    public string Label => Board.levelText!.Text;

    public bool InputLocked => BoardControl.WaitOf(World).Value;

    public BoxControl Box(int id) => Board.boxArray[id].GetComponent<BoxControl>()!;

    /// <summary>Boxes that lit up, in order, since the last <see cref="TakeDepressed"/>.</summary>
    public List<int> Depressed { get; } = new();

    public List<int> TakeDepressed()
    {
        var taken = new List<int>(Depressed);
        Depressed.Clear();
        return taken;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step();
            for (int id = 0; id < _wasDown.Length; id++)
            {
                var box = Box(id);
                // A depressed box lights up at once and starts fading back after its travel time.
                bool down = box.GetComponent<Renderer>()!.OwnMaterial!.GetColor("_Color") == box.depressColor.ToVector4();
                if (down && !_wasDown[id]) Depressed.Add(id);
                _wasDown[id] = down;
            }
        }
    }

    public void StepUntil(Func<bool> condition, double maxSeconds, string what)
    {
        for (int i = 0; i < maxSeconds * 64; i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.True(condition(), $"not within {maxSeconds} s: {what}");
    }

    /// <summary>A press and release at the box's resting place on the screen, then the frames they take.</summary>
    public void Press(int id)
    {
        var box = Box(id);
        var rest = box.Transform.Position with { Y = box.startY };
        var screen = Camera.GetMain(World)!.WorldToScreenPoint(rest);
        Input.MovePointer(screen.X, Height - screen.Y).Press().NextFrame().Release();
        Step(2);
    }

    /// <summary>Clicks a window point (pixels, y down).</summary>
    public void ClickWindow(float x, float y)
    {
        Input.MovePointer(x, y).Press().NextFrame().Release();
        Step(2);
    }

    public void Dispose() => World.Dispose();

    private static AudioClip Clip(string name) => new(name, new AudioPcm(1, 22050, new short[2205]));
}
