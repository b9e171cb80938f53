using System.Numerics;
using System.Runtime.CompilerServices;
using GameShell.Engine.Core;
using GameShell.Engine.Input;
using GameShell.Engine.Rendering;
using GameShell.Engine.Templates;

namespace GameShell.Engine.UI;

/// <summary>
/// The UI of one world: polls the input, lays the canvases over the window, routes pointer events and the keyboard
/// focus (in the <see cref="FramePhase.Input"/> phase), and draws the canvases into the frame picture (in
/// <see cref="FramePhase.BuildPicture"/>), before the immediate-mode GUI pass.
/// </summary>
/// <remarks>
/// The program owns the window: it sets <see cref="ScreenSize"/> from the renderer before each frame and presents
/// <see cref="Picture"/>. The UI system clears the picture at the start of each frame (the input phase), so scene
/// renderers add to it in their own build handlers; install those before the UI system to draw the UI over them.
/// </remarks>
public sealed partial class UiSystem
{
    private static readonly ConditionalWeakTable<World, UiSystem> Systems = new();

    private readonly List<Canvas> _canvases = new();
    private readonly Action _inputHandler;
    private readonly Action _buildHandler;
    private readonly Action _guiEndHandler;

    private UiSystem(World world, IInputSource input, TextMeasurer measurer, FramePicture picture)
    {
        World = world;
        InputSource = input;
        Measurer = measurer;
        Picture = picture;
        Renderer = new UiRenderer(this);
        for (int i = 0; i < _pointers.Length; i++) _pointers[i] = new PointerEventData((PointerButton)i);
        _inputHandler = OnInputPhase;
        _buildHandler = OnBuildPhase;
        _guiEndHandler = Gui.End;
    }

    /// <summary>
    /// Installs the UI on <paramref name="world"/> and registers the UI components in <see cref="ComponentRegistry.Default"/>.
    /// </summary>
    /// <param name="measurer">Text metrics of the backend (carets, best fit); the headless measurer when none.</param>
    /// <param name="picture">The picture the UI draws into; a new one when none (read it from <see cref="Picture"/>).</param>
    public static UiSystem Install(World world, IInputSource input, TextMeasurer? measurer = null, FramePicture? picture = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(input);
        if (Systems.TryGetValue(world, out _)) throw new InvalidOperationException("UiSystem.Install: this world already has a UI system");
        UiComponents.RegisterAll(ComponentRegistry.Default);
        var system = new UiSystem(world, input, measurer ?? HeadlessTextMeasurer.Instance, picture ?? new FramePicture());
        Systems.Add(world, system);
        world.AddPhaseHandler(FramePhase.Input, system._inputHandler);
        world.AddPhaseHandler(FramePhase.BuildPicture, system._buildHandler);
        world.AddPhaseHandler(FramePhase.Gui, system._guiEndHandler);
        return system;
    }

    /// <summary>The UI system of <paramref name="world"/>, or null when none is installed.</summary>
    public static UiSystem? For(World world) => Systems.TryGetValue(world, out var system) ? system : null;

    /// <summary>The UI system of the current world.</summary>
    public static UiSystem Current => For(World.Current) ?? throw new InvalidOperationException("no UI system is installed on the current world; call UiSystem.Install");

    public World World { get; }

    public IInputSource InputSource { get; set; }

    /// <summary>This frame's input snapshot (window pixels, y down), for scripts' pointer and key queries.</summary>
    public InputState Input { get; } = new();

    public TextMeasurer Measurer { get; }

    /// <summary>The frame picture the UI draws into; the program presents it.</summary>
    public FramePicture Picture { get; }

    public UiRenderer Renderer { get; }

    /// <summary>Window size in pixels; the program updates it from the renderer (a resize lays the canvases out again).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Dots per inch of the window's display; the program sets it from the backend.</summary>
    public float Dpi { get; set; } = 96;

    /// <summary>Clear <see cref="Picture"/> at the start of each frame.</summary>
    public bool ClearsPicture { get; set; } = true;

    /// <summary>The canvases drawn this frame, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Removes the UI from its world.</summary>
    public void Uninstall()
    {
        World.RemovePhaseHandler(FramePhase.Input, _inputHandler);
        World.RemovePhaseHandler(FramePhase.BuildPicture, _buildHandler);
        World.RemovePhaseHandler(FramePhase.Gui, _guiEndHandler);
        Systems.Remove(World);
    }

    /// <summary>Finds the active canvases of every loaded scene in draw order and lays them over the window.</summary>
    public void LayoutCanvases()
    {
        _canvases.Clear();
        var scenes = World.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int r = 0; r < roots.Count; r++)
            {
                var root = roots[r];
                if (!root.ActiveInHierarchy || root.GetComponent<Canvas>() is not { IsActiveAndEnabled: true } canvas) continue;
                int at = _canvases.Count;
                while (at > 0 && _canvases[at - 1].SortOrder > canvas.SortOrder) at--;
                _canvases.Insert(at, canvas);
            }
        }
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].UpdateLayout(ScreenSize);
    }

    private void OnInputPhase()
    {
        if (ClearsPicture) Picture.Clear();
        InputSource.Poll(Input);
        LayoutCanvases();
        RoutePointer();
    }

    private void OnBuildPhase()
    {
        LayoutCanvases();
        Renderer.Build(Picture);
        Gui.Begin(this);
    }
}
