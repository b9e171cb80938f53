using System.Text.Json;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Templates;

namespace GameShell.Engine.UI;

/// <summary>Makes the UI components known to templates by their class names, and teaches templates UI values (colours, dropdown options).</summary>
public static class UiComponents
{
    /// <summary>Registers every UI component in <paramref name="registry"/>; calling it again changes nothing.</summary>
    public static ComponentRegistry RegisterAll(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<Canvas>().Register<TextLabel>().Register<Image>().Register<TextureImage>()
            .Register<Button>().Register<Toggle>().Register<ToggleGroup>().Register<Dropdown>()
            .Register<InputField>().Register<Slider>().Register<ScrollView>().Register<GridLayout>().Register<RectMask>();
        return registry.RegisterConverter(typeof(Color), ReadColor).RegisterConverter(typeof(DropdownOption), ReadOption);
    }

    /// <summary>"#RRGGBB[AA]" or [r, g, b] or [r, g, b, a] with channels 0 to 1.</summary>
    private static object ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String) return Color.ParseHex(e.GetString()!);
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            Span<float> c = [0, 0, 0, 1];
            int i = 0;
            foreach (var item in e.EnumerateArray()) c[i++] = item.GetSingle();
            return new Color(c[0], c[1], c[2], c[3]);
        }
        throw new FormatException($"{e.GetRawText()} is not a colour (\"#RRGGBB\", [r, g, b] or [r, g, b, a])");
    }

    /// <summary>"text" or { "text": "..." }.</summary>
    private static object ReadOption(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => new DropdownOption(e.GetString()!),
        JsonValueKind.Object when e.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String => new DropdownOption(t.GetString()!),
        _ => throw new FormatException($"{e.GetRawText()} is not a dropdown option (a text or {{ \"text\": ... }})"),
    };
}
