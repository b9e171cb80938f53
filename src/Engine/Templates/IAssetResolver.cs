using GameShell.Engine.Assets;

namespace GameShell.Engine.Templates;

/// <summary>Finds the assets a template refers to by package path (the shell answers from its asset cache).</summary>
public interface IAssetResolver
{
    /// <param name="packagePath">The asset's package path.</param>
    /// <param name="subAsset">A named part of the asset (a sprite of an atlas), or null.</param>
    /// <returns>The asset, or null when it is not available.</returns>
    Asset? Resolve(string packagePath, string? subAsset, Type expectedType);
}
