using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.UI;

/// <summary>Base of everything the UI draws on its object's rectangle: a colour and whether the pointer can hit it.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;

    /// <summary>The pointer can hit this graphic; a hit goes to the handlers of its object and upward.</summary>
    public bool RaycastTarget = true;

    /// <summary>Multiplied into <see cref="Color"/> when drawn; a control tints its target graphic through it.</summary>
    [NonSerialized] internal Color StateTint = Color.White;

    /// <summary>The colour drawn: <see cref="Color"/> tinted by the state of the control that targets this graphic.</summary>
    public Color DrawColor => Color * StateTint;

    public UiRect? Rect => SceneObject.UiRect;
}
