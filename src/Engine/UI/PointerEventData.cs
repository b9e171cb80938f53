using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Input;

namespace GameShell.Engine.UI;

/// <summary>
/// What a pointer handler is told: one record per pointer button, updated in place by the UI system each frame.
/// Positions are screen pixels with the origin at the window's bottom-left corner and y up (the world space of UI under a canvas).
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(PointerButton button) => Button = button;

    public PointerButton Button { get; }

    /// <summary>Where the pointer is.</summary>
    public Vector2 Position { get; set; }

    /// <summary>How far it moved since the last frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The object that received the press (its down or click handler), while the button is held; null otherwise.</summary>
    public SceneObject? PressedObject { get; set; }

    /// <summary>The topmost object under the pointer when the button went down.</summary>
    public SceneObject? PressRaycastObject { get; set; }

    /// <summary>The topmost object under the pointer now.</summary>
    public SceneObject? RaycastObject { get; set; }

    /// <summary>The deepest object the pointer has entered.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object receiving this press's drag events.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>True between begin drag and end drag.</summary>
    public bool Dragging { get; set; }

    /// <summary>Clicks in quick succession on the same object: 1 for a single click, 2 for a double click.</summary>
    public int ClickCount { get; set; }

    /// <summary>Real time of the last click, seconds since start.</summary>
    public double ClickTime { get; set; }

    /// <summary>Wheel movement this frame; positive y scrolls up.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The object of the previous press, kept after release to count multiple clicks.</summary>
    internal SceneObject? PressedObjectBefore;

    public override string ToString() =>
        $"{Button} at {Position} (delta {Delta}, pressed at {PressPosition} on {PressedObject?.Name ?? "none"}, dragging {Dragging}, clicks {ClickCount})";
}
