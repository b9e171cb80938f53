namespace GameShell.Engine.UI;

/// <summary>How a control shows its state (normal, hovered, pressed, disabled) on its target graphic.</summary>
public enum ControlTransition : byte
{
    None,
    ColorTint,
}
