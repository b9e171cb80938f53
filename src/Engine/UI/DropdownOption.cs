using GameShell.Engine.Assets;

namespace GameShell.Engine.UI;

/// <summary>One entry of a dropdown: a text and an optional sprite.</summary>
public sealed class DropdownOption
{
    public DropdownOption() { }

    public DropdownOption(string text, Sprite? sprite = null)
    {
        Text = text ?? string.Empty;
        Sprite = sprite;
    }

    public string Text = string.Empty;

    public Sprite? Sprite;

    public override string ToString() => Text;
}
