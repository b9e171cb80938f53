using GameShell.Engine.Assets;
using GameShell.Engine.Core;

namespace GameShell.Tests.resources;

/// <summary>A template component with one sprite field, to see asset references resolved from the cache.</summary>
public sealed class SpriteHolder : Component
{
    public Sprite? sprite;
}
