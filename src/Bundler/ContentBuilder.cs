/*
 * Runs the content build from option checks to written files. Build, BuildIfStale and IsUpToDate
 * all start with Prepare and then hash the inputs; the hash decides whether an earlier output
 * still stands. BuildWith does the work: it scans, prepares, optionally encrypts, resolves
 * dependencies and packs. It gathers the output in a sorted in-memory table and hands it to
 * OutputWriter in one call near the end. The order matters, because the mapping, manifest, MD5
 * list, gate answer and signatures are each made from the results of earlier steps.
 */
using System.Security.Cryptography;
using System.Text;
using GameShell.Engine.Bundles;

namespace GameShell.Bundler;

/// <summary>
/// Builds a content folder into the content server's folder for one platform: one bundle per top-level folder of
/// "AssetsPackage/", the mapping bundle, the manifest bundle (named after the package), "package_name.bytes",
/// "Data/design_data.zip", "ab_hash.txt", "gate.json" and "build_info.json". Equal inputs give byte-identical output.
/// </summary>
public static class ContentBuilder
{
    private const string MappingAssetPath = BundleNaming.PackageRoot + "AssetsMap.bytes";
    private static readonly string[] Platforms = ["edit", "android", "ios"];

    /// <exception cref="ContentBuildException">An option, a source file or the output folder is not usable.</exception>
    public static ContentBuildResult Build(ContentBuildOptions options)
    {
        // Prepare must come before the hash, because it can create missing sprites and sounds in
        // the content folder.
        var package = Prepare(options);
        return BuildWith(options, package, InputHasher.Compute(options, package));
    }

    /// <summary>Builds unless the output folder already holds a complete build of exactly these inputs.</summary>
    public static ContentBuildResult BuildIfStale(ContentBuildOptions options)
    {
        var package = Prepare(options);
        string inputsHash = InputHasher.Compute(options, package);
        if (UpToDateInfo(options.OutputDirectory, inputsHash) is { } info)
        {
            options.Progress?.Invoke($"up to date: {options.OutputDirectory}");
            // The warning list is empty here because BuildInfo does not record the warnings of the
            // earlier build.
            return ResultOf(options.OutputDirectory, info, [], wasUpToDate: true);
        }
        return BuildWith(options, package, inputsHash);
    }

    /// <summary>Whether the output folder holds a complete build of exactly these inputs.</summary>
    public static bool IsUpToDate(ContentBuildOptions options)
    {
        // Even this query runs Prepare, so it can generate missing content and throws on unusable
        // options.
        var package = Prepare(options);
        return UpToDateInfo(options.OutputDirectory, InputHasher.Compute(options, package)) is not null;
    }

    private static PackageSettings Prepare(ContentBuildOptions options)
    {
        if (!Directory.Exists(options.ContentDirectory)) throw new ContentBuildException($"content folder {options.ContentDirectory} not found");
        // Sprites and sounds of a content folder with a generation plan are drawn here when missing, so a fresh clone builds.
        try { ContentGen.ContentGenerator.EnsureGenerated(options.ContentDirectory); }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            throw new ContentBuildException($"generating sprites and sounds: {ex.Message}", ContentGen.ContentGenerator.PlanFileName, ex);
        }
        if (!Platforms.Contains(options.Platform)) throw new ContentBuildException($"platform \"{options.Platform}\" is not one of {string.Join(", ", Platforms)}");
        if (options.ScriptKey is { } scriptKey) ScriptEncryption.CheckKey(scriptKey);
        if (options.ResourceVersion < 0) throw new ContentBuildException($"resource version {options.ResourceVersion} is negative");
        string output = Path.GetFullPath(options.OutputDirectory);
        foreach (var input in new[] { "AssetsPackage", "Tables" })
        {
            string folder = Path.GetFullPath(Path.Combine(options.ContentDirectory, input));
            // Output written into an input folder would become input of the next build. The added
            // separator keeps a sibling such as "AssetsPackage2" from counting as inside
            // "AssetsPackage"; the content folder itself is allowed.
            if (output == folder || output.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new ContentBuildException($"the output folder {options.OutputDirectory} lies inside the input folder {input}");
        }
        return PackageSettings.Resolve(options);
    }

    private static BuildInfo? UpToDateInfo(string outputDirectory, string inputsHash)
    {
        var info = BuildInfo.TryRead(outputDirectory);
        // Completeness is tested before the fields are used, since JSON with missing properties
        // can leave them null.
        if (info is null || !info.IsComplete || info.InputsHash != inputsHash) return null;
        // The paths come from a file on disk, so each is checked to be a relative path of the
        // accepted form before it is joined. Only presence is tested: one missing file makes the
        // build stale, changed contents do not.
        return info.Files.All(f => OutputLayout.IsSafeRelativePath(f) && File.Exists(Path.Combine(outputDirectory, f))) ? info : null;
    }

    private static ContentBuildResult BuildWith(ContentBuildOptions options, PackageSettings package, string inputsHash)
    {
        var progress = options.Progress ?? (_ => { });
        var warnings = new List<string>();
        progress($"scanning {Path.Combine(options.ContentDirectory, "AssetsPackage")}");
        var sources = ContentScanner.Scan(options.ContentDirectory, warnings);
        progress($"preparing {sources.Count} assets");
        var prepared = PrepareAll(sources);
        if (options.ScriptKey is { } scriptKey)
        {
            // Encryption replaces the payloads before packing, so bundle sizes and MD5 texts
            // describe the encrypted bytes.
            prepared = ScriptEncryption.Apply(prepared, scriptKey);
            progress("encrypting the Lua sources");
        }
        var dependencies = DependencyResolver.Resolve(prepared);

        // Ordinal order keeps the file list the same under every culture. A failure in the steps
        // before OutputWriter.Write leaves the output folder untouched.
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var bundles = new List<BuiltBundle>();
        // Bundles are packed in ordinal name order, and grouping keeps the scan order of the
        // assets within each. The dependency table must hold an entry for each bundle name, or the
        // lookup throws.
        foreach (var group in prepared.GroupBy(p => p.Source.BundleName).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var writer = new BundleWriter();
            foreach (var asset in group) writer.Add(asset.Source.AssetPath, asset.Source.Type, asset.Payload);
            AddBundle(files, bundles, group.Key, writer, dependencies[group.Key], progress);
        }

        // One "bundle,path" line per asset, for example "ui.assetbundle,UI/Main.json". The
        // explicit "\n" gives the same bytes on each operating system.
        var mapping = new StringBuilder();
        foreach (var asset in prepared.OrderBy(p => p.Source.BundleName, StringComparer.Ordinal).ThenBy(p => p.Source.PackagePath, StringComparer.Ordinal))
            mapping.Append(asset.Source.BundleName).Append(',').Append(asset.Source.PackagePath).Append('\n');
        var mappingWriter = new BundleWriter().Add(MappingAssetPath, BundleAssetType.Text, Encoding.UTF8.GetBytes(mapping.ToString()));
        AddBundle(files, bundles, ContentScanner.MappingBundleName, mappingWriter, ([], []), progress);
        // The mapping bundle was appended last, so the list is sorted again before the manifest
        // takes its order from it.
        bundles.Sort((a, b) => string.CompareOrdinal(a.FileName, b.FileName));

        // Built before its own bundle joins the list: the manifest cannot contain its own MD5,
        // which depends on its content.
        var manifest = new BundleManifest(bundles.Select(b => new BundleManifestEntry(b.FileName, Hash128.Parse(b.Md5), b.DirectDependencies, b.AllDependencies)));
        var manifestWriter = new BundleWriter().Add(BundleManifest.AssetName, BundleAssetType.Manifest, manifest.ToJson());
        AddBundle(files, bundles, package.PackageName, manifestWriter, ([], []), progress);

        files[OutputLayout.PackageNameFile] = Encoding.UTF8.GetBytes(package.PackageName);
        if (DesignDataArchive.Build(options.ContentDirectory, out int tables) is { } zip)
        {
            files[DesignDataArchive.FileName] = zip;
            progress($"wrote {DesignDataArchive.FileName} ({tables} tables)");
        }
        else warnings.Add($"no Tables folder: {DesignDataArchive.FileName} not written");
        // By now the list also holds the manifest bundle, so its MD5 is included. The package name
        // file and the design data archive are not bundles and have no line here.
        files[OutputLayout.Md5List] = Encoding.UTF8.GetBytes(string.Concat(bundles.OrderBy(b => b.FileName, StringComparer.Ordinal).Select(b => $"{b.FileName}={b.Md5}\n")));
        // The suffix filter leaves out the manifest bundle when it bears a plain package name such
        // as "Test"; "ui.assetbundle" becomes "ui".
        var downloadable = bundles.Select(b => b.FileName).Where(n => n.EndsWith(BundleNaming.Suffix, StringComparison.Ordinal)).Select(BundleNaming.BaseName).Order(StringComparer.Ordinal);
        files[GateAnswer.FileName] = GateAnswer.Build(options.Platform, options.ResourceVersion, package.AppVersion, downloadable);
        // Signing follows once both files have their final bytes. Each signature also takes a role
        // and the resource version, so a change to the list, the gate answer or the version needs
        // new signatures. Only the public key is reported.
        if (options.SigningKey is { } key)
        {
            files[OutputLayout.Md5List + ContentSignature.FileSuffix] = Encoding.UTF8.GetBytes(ContentSignature.Sign(key, ContentSignature.ListRole, options.ResourceVersion, files[OutputLayout.Md5List]));
            files[GateAnswer.FileName + ContentSignature.FileSuffix] = Encoding.UTF8.GetBytes(ContentSignature.Sign(key, ContentSignature.GateRole, options.ResourceVersion, files[GateAnswer.FileName]));
            progress($"signed {OutputLayout.Md5List} and {GateAnswer.FileName} for version {options.ResourceVersion} with key {ContentSignature.PublicKeyOf(key)}");
        }
        if (!bundles.Any(b => b.FileName == "ui.assetbundle")) warnings.Add("no UI folder: the client's MD5 list check needs ui.assetbundle");

        // Sorted once more because the manifest bundle was appended. In ordinal order capitals
        // come first, so "Test" precedes "ui.assetbundle".
        bundles.Sort((a, b) => string.CompareOrdinal(a.FileName, b.FileName));
        // The keys already include any signature files. The record adds its own name because it is
        // not in the table, so the staleness check covers it too.
        var info = new BuildInfo(inputsHash, package.PackageName, options.Platform, options.ResourceVersion, bundles, [.. files.Keys, OutputLayout.BuildInfo]);
        OutputWriter.Write(options.OutputDirectory, files, info);
        foreach (var warning in warnings) progress("warning: " + warning);
        progress($"built {bundles.Count} bundles into {options.OutputDirectory}");
        return ResultOf(options.OutputDirectory, info, warnings, wasUpToDate: false);
    }

    private static List<PreparedAsset> PrepareAll(List<SourceAsset> sources)
    {
        // Each parallel step writes only the slot of its own index, so no lock is needed and
        // results keep the order of the sources.
        var results = new IReadOnlyList<PreparedAsset>?[sources.Count];
        var errors = new ContentBuildException?[sources.Count];
        Parallel.For(0, sources.Count, i =>
        {
            // Only build errors are collected, which lets the other assets finish. Any other
            // exception leaves Parallel.For wrapped in an AggregateException.
            try { results[i] = AssetPreparer.Prepare(sources[i]); }
            catch (ContentBuildException ex) { errors[i] = ex; }
        });
        // The first failing file in path order, so the error does not depend on thread timing.
        if (errors.FirstOrDefault(e => e is not null) is { } error) throw error;
        // With no error recorded, each slot has been filled. A model contributes several entries,
        // so the list can be longer than the sources.
        var all = results.SelectMany(r => r!).ToList();
        // A model's parts share its package path as a prefix; a file at one of those paths would collide.
        if (all.GroupBy(p => p.Source.PackagePath, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1) is { } clash)
            throw new ContentBuildException($"two assets would be stored as {clash.Key}", clash.Last().Source.DisplayPath);
        return all;
    }

    /// <summary>
    /// Adds the bytes and their record together, so the file table and the bundle list stay in
    /// step. The MD5 is taken over the finished bundle file, not over single assets.
    /// </summary>
    private static void AddBundle(SortedDictionary<string, byte[]> files, List<BuiltBundle> bundles, string fileName, BundleWriter writer,
        (IReadOnlyList<string> Direct, IReadOnlyList<string> All) dependencies, Action<string> progress)
    {
        var data = writer.ToArray();
        // The client compares these MD5 texts to decide what to download; it is a change marker, not a security check.
#pragma warning disable CA5351
        string md5 = Convert.ToHexStringLower(MD5.HashData(data));
#pragma warning restore CA5351
        files[fileName] = data;
        bundles.Add(new BuiltBundle(fileName, writer.Count, data.Length, md5, dependencies.Direct, dependencies.All));
        string uses = dependencies.Direct.Count == 0 ? "" : $", uses {string.Join(", ", dependencies.Direct)}";
        progress($"packed {fileName} ({writer.Count} assets, {data.Length} bytes{uses})");
    }

    /// <summary>
    /// Values come from the build record and not from the options, so a fresh and an up-to-date
    /// result are filled the same way. Files are sorted here because the record lists its own name
    /// last.
    /// </summary>
    private static ContentBuildResult ResultOf(string outputDirectory, BuildInfo info, IReadOnlyList<string> warnings, bool wasUpToDate) => new()
    {
        OutputDirectory = outputDirectory,
        PackageName = info.PackageName,
        Platform = info.Platform,
        ResourceVersion = info.ResourceVersion,
        InputsHash = info.InputsHash,
        Bundles = info.Bundles,
        Files = info.Files.Order(StringComparer.Ordinal).ToList(),
        Warnings = warnings,
        WasUpToDate = wasUpToDate,
    };
}
