using GameShell.Engine.Core;

namespace GameShell.Engine.UI;

/// <summary>Clips its object's descendants (and the object's own graphics) to the object's rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : Behaviour
{
}
