namespace GameShell.Engine.UI;

/// <summary>An object that can hold the keyboard focus (an input field). Pressing on it focuses it; pressing elsewhere takes the focus away.</summary>
public interface IFocusHandler
{
    void OnFocus();

    void OnBlur();
}
