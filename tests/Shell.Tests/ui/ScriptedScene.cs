using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Input;
using GameShell.Engine.Platform;
using GameShell.Engine.UI;
using GameShell.Scripting;

namespace GameShell.Tests.ui;

/// <summary>
/// A headless world of 0.02 s frames (one fixed step each) with a UI system, scripted input, a 1280x720 canvas named
/// "Canvas" at scale 1 (UI units are pixels) and a Lua environment over the shell's registry.
/// </summary>
internal sealed class ScriptedScene : IDisposable
{
    public ScriptedScene()
    {
        Log = GameShell.Engine.Platform.Log.Capture();
        World = new World(new ManualClock(0.02));
        World.ErrorReporter = (ex, where) => Errors.Add($"{where}: {ex.Message}");
        Input = new HeadlessInput();
        Ui = UiSystem.Install(World, Input);
        Ui.ScreenSize = new Vector2(1280, 720);
        Canvas = new SceneObject("Canvas", ui: true, world: World);
        var canvas = Canvas.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Env = new LuaEnv(ShellScriptRegistry.Shared, message => Errors.Add("script callback: " + message));
    }

    public World World { get; }
    public HeadlessInput Input { get; }
    public UiSystem Ui { get; }
    public SceneObject Canvas { get; }
    public LuaEnv Env { get; }
    public MemoryLogSink Log { get; }
    public List<string> Errors { get; } = new();

    /// <summary>A UI object under the canvas with its bottom-left corner at (x, y), optionally with a solid image the pointer hits.</summary>
    public SceneObject Element(string name, float x, float y, float w, float h, SceneObject? parent = null, bool image = true)
    {
        var o = new SceneObject(name, ui: true, world: World);
        o.SetParent(parent ?? Canvas);
        var r = o.UiRect!;
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        if (image) o.AddComponent<Image>();
        return o;
    }

    /// <summary>Makes <paramref name="value"/> the Lua global <paramref name="name"/>.</summary>
    public void Set(string name, object? value) => Env.SetGlobal(name, value);

    public object? Eval(string expression) => Env.DoString("return " + expression)[0];

    public void Run(string chunk) => Env.DoString(chunk);

    /// <summary>Moves the pointer to a screen point (y up).</summary>
    public ScriptedScene MoveTo(float x, float y)
    {
        Input.MovePointer(x, 720 - y);
        return this;
    }

    public void Step(int frames = 1) => World.Step(frames);

    public void Dispose()
    {
        World.Dispose();
        Env.Dispose();
        Log.Dispose();
    }
}
