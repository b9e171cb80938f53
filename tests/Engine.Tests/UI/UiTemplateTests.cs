/*
 * Checks that UI components can be built from a template, are found in the registry by class name,
 * and keep working when a handler throws. The first test parses the Screen text once, instantiates
 * it twice in the fixture's world, and then inspects and clicks the results. The other two stand
 * alone: one queries a fresh registry, the other puts two buttons on one object.
 */
using GameShell.Engine.Mathematics;
using GameShell.Engine.Templates;
using GameShell.Engine.UI;

namespace GameShell.Engine.Tests.UI;

public sealed class UiTemplateTests
{
    /// <summary>
    /// Mixes the accepted notations on purpose of coverage: a colour as hex text or as numbers,
    /// options as plain text or as an object, and a reference given as a path from the root plus a
    /// component type. The assertions below rely on these exact names and values.
    /// </summary>
    private const string Screen = """
    { "root": { "name": "Canvas", "rect": {}, "components": [ { "type": "Canvas", "fields": { "SortOrder": 2 } } ],
        "children": [
          { "name": "Ok", "rect": { "anchorMin": [0,0], "anchorMax": [0,0], "pivot": [0,0], "anchoredPosition": [10,10], "sizeDelta": [100,40] },
            "components": [ { "type": "Image", "fields": { "Color": "#FF000080" } },
                            { "type": "Button", "fields": { "PressedColor": [0.5, 0.5, 0.5] } } ] },
          { "name": "Mute", "rect": { "anchorMin": [0,0], "anchorMax": [0,0], "pivot": [0,0], "anchoredPosition": [200,10], "sizeDelta": [40,40] },
            "components": [ { "type": "Image" },
                            { "type": "Toggle", "fields": { "isOn": true, "Graphic": { "ref": "Mute/Check", "component": "Image" } } } ],
            "children": [ { "name": "Check", "rect": {}, "components": [ { "type": "Image" } ] } ] },
          { "name": "Quality", "rect": {},
            "components": [ { "type": "Image" }, { "type": "Dropdown", "fields": { "Options": ["Low", { "text": "High" }], "Value": 1 } } ] },
          { "name": "Title", "rect": {}, "components": [ { "type": "TextLabel", "fields": { "Text": "大厅 Lobby", "FontSize": 30, "HorizontalAlign": "Center" } } ] }
        ] } }
    """;

    [Fact]
    public void UiComponentsAreBuiltFromTemplatesAndWorkOnEveryCopy()
    {
        using var ui = new UiFixture();
        // Removes the fixture's own canvas, so that only the two copies remain for the canvas
        // count at the end.
        ui.Root.Destroy();
        var doc = TemplateDocument.Parse(Screen, "lobby.prefab");
        var first = TemplateInstantiator.Instantiate(doc, world: ui.World);
        var second = TemplateInstantiator.Instantiate(doc, world: ui.World);
        ui.Step();

        var button = first.Find("Ok")!.GetComponent<Button>()!;
        // The last hex pair, 80, is the alpha: 128 of 255. The three-number colour below gets full
        // alpha.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), button.GetComponent<Image>()!.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), button.PressedColor);
        var toggle = first.Find("Mute")!.GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);
        // The reference must lead to the image inside this same copy, not merely to an equal one.
        Assert.Same(first.Find("Mute/Check")!.GetComponent<Image>(), toggle.Graphic);
        var dropdown = first.Find("Quality")!.GetComponent<Dropdown>()!;
        Assert.Equal(["Low", "High"], dropdown.Options.Select(o => o.Text));
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("大厅 Lobby", first.Find("Title")!.GetComponent<TextLabel>()!.Text);

        // The second copy lies on top (same sort order, later root) and takes the click.
        int firstClicks = 0, secondClicks = 0;
        button.OnClick.AddListener(() => firstClicks++);
        second.Find("Ok")!.GetComponent<Button>()!.OnClick.AddListener(() => secondClicks++);
        // Both Ok buttons cover x 10..110 and y 10..50, so the point lies on each of them and only
        // the draw order decides.
        ui.ClickAt(20, 20);
        Assert.Equal((0, 1), (firstClicks, secondClicks));
        Assert.Equal(2, ui.Ui.Canvases.Count);
    }

    [Fact]
    public void EveryUiComponentIsRegisteredByItsClassName()
    {
        var registry = UiComponents.RegisterAll(new ComponentRegistry());
        string[] names = ["Canvas", "TextLabel", "Image", "TextureImage", "Button", "Toggle", "ToggleGroup", "Dropdown",
            "InputField", "Slider", "ScrollView", "GridLayout", "RectMask"];
        // Checks the name of the type found as well, so an entry registered under another class's
        // name fails; the last argument makes the message show which. A newly added component is
        // covered only once its name is in the list.
        Assert.All(names, n => Assert.True(registry.TryGet(n, out var type) && type.Name == n, n));
    }

    [Fact]
    public void AHandlerThatThrowsIsReportedAndTheOtherHandlersStillRun()
    {
        using var ui = new UiFixture();
        var reports = new List<string>();
        // Collects what the world reports, since the exception does not come out of ClickAt.
        ui.World.ErrorReporter = (ex, where) => reports.Add($"{where}: {ex.Message}");
        var o = ui.Panel("ok", null, 0, 0, 50, 50);
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        // A second button on the same object receives the same click, after the one that throws.
        var second = o.AddComponent<Button>();
        int clicks = 0;
        second.OnClick.AddListener(() => clicks++);
        ui.ClickAt(10, 10);
        // The report names the event, the object and the component type, followed by the
        // exception's message, and comes exactly once.
        Assert.Equal(["UI event Click on ok (Button): boom"], reports);
        Assert.Equal(1, clicks);
    }
}
