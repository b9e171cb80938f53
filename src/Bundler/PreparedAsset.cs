using GameShell.Engine.Assets;

namespace GameShell.Bundler;

/// <summary>A source asset turned into its bundle payload, with the references it makes and, for an atlas, its sprite names.</summary>
internal sealed record PreparedAsset(SourceAsset Source, byte[] Payload, IReadOnlyList<AssetReference> References, IReadOnlySet<string>? SpriteNames);
