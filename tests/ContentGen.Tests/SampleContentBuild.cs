using GameShell.Bundler;
using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;

namespace GameShell.ContentGen.Tests;

/// <summary>The sample game's content built by the Bundler twice: version 1 (the content folder) and version 2 (composed).</summary>
public sealed class SampleContentBuild : IDisposable
{
    private readonly TempFolder _dir = new();

    public SampleContentBuild()
    {
        V1 = Build(ContentVersions.Compose(RepoPaths.Content, 1, _dir.Combine("content-v1")), 1, "build-v1");
        V2 = Build(ContentVersions.Compose(RepoPaths.Content, 2, _dir.Combine("content-v2")), 2, "build-v2");
    }

    public Output V1 { get; }

    public Output V2 { get; }

    private Output Build(string content, int version, string name)
    {
        var result = ContentBuilder.Build(new ContentBuildOptions { ContentDirectory = content, OutputDirectory = _dir.Combine(name), ResourceVersion = version });
        return new Output(result.OutputDirectory, result);
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>One build: its folder and the Bundler's account of it.</summary>
    public sealed record Output(string Folder, ContentBuildResult Result)
    {
        public byte[] File(string name) => System.IO.File.ReadAllBytes(Path.Combine(Folder, name));

        /// <summary>Bundle file name → MD5 text, from "ab_hash.txt".</summary>
        public Dictionary<string, string> Md5List() => System.Text.Encoding.UTF8.GetString(File("ab_hash.txt"))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).ToDictionary(p => p[0], p => p[1]);

        /// <summary>Package path → bundle file name, from the mapping bundle.</summary>
        public Dictionary<string, string> Mapping()
        {
            var bundle = Bundle.Open(File("assetsmap_bytes.assetbundle"), "assetsmap_bytes.assetbundle");
            var text = bundle.LoadAsset<TextAsset>(AssetReference.PackageRoot + "AssetsMap.bytes")!.Text;
            return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(',')).ToDictionary(p => p[1], p => p[0]);
        }

        /// <summary>The asset at a package path, loaded from its bundle.</summary>
        public Asset Load(string packagePath)
        {
            string bundleName = Mapping()[packagePath];
            return Bundle.Open(File(bundleName), bundleName).LoadAsset(AssetReference.PackageRoot + packagePath)
                ?? throw new InvalidOperationException($"{packagePath} is not in {bundleName}");
        }
    }
}
