namespace GameShell.Engine.Input;

/// <summary>What one input event of a frame was.</summary>
public enum InputEventKind : byte
{
    PointerMove,
    ButtonPress,
    ButtonRelease,
    KeyDown,
    KeyUp,
    KeyRepeat,
    Text,
    Scroll,
}
