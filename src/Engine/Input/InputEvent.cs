using System.Numerics;

namespace GameShell.Engine.Input;

/// <summary>
/// One thing the user did in a frame, in the order it happened: the pointer position it happened at (window pixels,
/// y down), the button or key it concerns, the typed character, or the wheel movement.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, PointerButton Button = default, Key Key = Key.None,
    int Codepoint = 0, Vector2 Scroll = default);
