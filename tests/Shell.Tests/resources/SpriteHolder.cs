using GameShell.Engine.Assets;
using GameShell.Engine.Core;

namespace GameShell.Tests.resources;

/// <summary>A template component with one sprite field, to see asset references resolved from the cache.</summary>
public sealed class SpriteHolder : Component
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "Templates set component fields by name.")]
    public Sprite? sprite;
}
