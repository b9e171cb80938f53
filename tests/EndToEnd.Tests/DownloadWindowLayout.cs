using System.Numerics;
using System.Text.Json.Nodes;
using GameShell.Engine.Core;
using GameShell.Engine.Input;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Rendering;
using GameShell.Engine.Templates;
using GameShell.Engine.UI;

namespace GameShell.EndToEnd.Tests;

/// <summary>
/// Where the launch scene puts the download display in a window of the given size, in window pixels (y down): the
/// scene laid out headless, without the launch component, so nothing boots.
/// </summary>
internal sealed record DownloadWindowLayout(
    PixelRect Slider, Color SliderBackground, Color SliderFill, PixelRect CountLine, PixelRect ProgressLine, PixelRect BarStatusLine)
{
    private const string Screen = "Canvas/LoadingScreen/";

    public static DownloadWindowLayout Read(string launchScene, int width, int height)
    {
        var scene = JsonNode.Parse(File.ReadAllText(launchScene))!.AsObject();
        // The launch object keeps its place (template paths count the roots) but loses its components.
        scene["roots"]!.AsArray().Single(r => (string?)r!["name"] == "GameLaunch")!["components"] = new JsonArray();

        using var world = new World(new ManualClock());
        var ui = UiSystem.Install(world, new HeadlessInput());
        ui.ScreenSize = new Vector2(width, height);
        var registry = ShellComponents.Register(UiComponents.RegisterAll(new ComponentRegistry()));
        TemplateInstantiator.LoadScene(TemplateDocument.Parse(scene.ToJsonString(), Path.GetFileName(launchScene)), registry: registry, world: world);
        world.Step(2);

        SceneObject Find(string path) => world.FindObject(path) ?? throw new InvalidOperationException("the launch scene has no " + path);
        PixelRect WindowRect(string path) => UiSpace.ScreenToWindow(Find(path).UiRect!.WorldRect, height);
        var slider = Find(Screen + "DownloadSlider");
        return new DownloadWindowLayout(
            WindowRect(Screen + "DownloadSlider"),
            slider.GetComponent<Image>()!.Color,
            Find(Screen + "DownloadSlider/FillArea/Fill").GetComponent<Image>()!.Color,
            WindowRect(Screen + "DownloadCount"),
            WindowRect(Screen + "DownloadProgress"),
            WindowRect(Screen + "ProgressBar/Status"));
    }
}
