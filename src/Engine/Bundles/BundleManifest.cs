/*
 * Answers which bundles exist, what each depends on and what its content hash is, from data fixed
 * at construction. FromJson checks the document's shape and builds the entries, then the
 * constructor checks names and dependencies across the whole list, so manifests built in code obey
 * the same rules. ToJson writes the form that FromJson reads. The full dependency lists are taken
 * as given, not worked out from the direct ones.
 */
using System.Text.Json;
using GameShell.Engine.Assets;

namespace GameShell.Engine.Bundles;

/// <summary>
/// The build's list of bundles, stored as the asset "AssetBundleManifest" in the manifest bundle. Stored form:
/// <code>{ "bundles": [ { "name": "ui.assetbundle", "hash": "32 hex digits", "dependencies": ["spriteatlas.assetbundle"],
///   "allDependencies": ["spriteatlas.assetbundle"] } ] }</code>
/// Bundles appear in build order. Queries return shared arrays that callers only read; unknown names give the empty array.
/// </summary>
public sealed class BundleManifest : Asset
{
    public const string AssetName = "AssetBundleManifest";

    private readonly BundleManifestEntry[] _entries;
    private readonly string[] _names;
    /// <summary>
    /// Ordinal comparison makes names case-sensitive. The arrays are made once here and handed out
    /// on each query, so a caller that wrote into one would change later answers.
    /// </summary>
    private readonly Dictionary<string, (BundleManifestEntry Entry, string[] Direct, string[] All)> _byName = new(StringComparer.Ordinal);

    /// <exception cref="ArgumentException">A name is empty or repeated, or a dependency names no listed bundle.</exception>
    public BundleManifest(IEnumerable<BundleManifestEntry> entries) : base(AssetName)
    {
        // Enumerates the input once; the passes below and later queries all use this snapshot.
        _entries = entries.ToArray();
        _names = _entries.Select(e => e.Name).ToArray();
        foreach (var entry in _entries)
        {
            if (string.IsNullOrEmpty(entry.Name)) throw new ArgumentException("manifest: a bundle has an empty name", nameof(entries));
            if (!_byName.TryAdd(entry.Name, (entry, entry.DirectDependencies.ToArray(), entry.AllDependencies.ToArray())))
                throw new ArgumentException($"manifest: bundle {entry.Name} is listed twice", nameof(entries));
        }
        // Needs a second pass because an entry may depend on one listed after it: with "ui" before
        // "spriteatlas", checking during the first pass would wrongly reject "ui".
        foreach (var entry in _entries)
        {
            foreach (var dependency in entry.DirectDependencies.Concat(entry.AllDependencies))
            {
                if (dependency == entry.Name) throw new ArgumentException($"manifest: bundle {entry.Name} depends on itself", nameof(entries));
                if (!_byName.ContainsKey(dependency)) throw new ArgumentException($"manifest: bundle {entry.Name} depends on {dependency}, which is not listed", nameof(entries));
            }
        }
    }

    public int Count => _entries.Length;

    public IReadOnlyList<BundleManifestEntry> Entries => _entries;

    public string[] GetAllAssetBundleNames() => _names;

    /// <summary>Bundles with variants; builds of this system make none.</summary>
    public string[] GetAllAssetBundlesWithVariant() => [];

    public string[] GetAllDependencies(string bundleName) => _byName.TryGetValue(bundleName, out var e) ? e.All : [];

    public string[] GetDirectDependencies(string bundleName) => _byName.TryGetValue(bundleName, out var e) ? e.Direct : [];

    /// <summary>The bundle's content hash; zero for a bundle the manifest does not list.</summary>
    public Hash128 GetAssetBundleHash(string bundleName) => _byName.TryGetValue(bundleName, out var e) ? e.Entry.Hash : Hash128.Zero;

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output and flushes when disposed, so this block must end before
        // buffer.ToArray(), or the tail of the JSON would be missing.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("bundles");
            foreach (var entry in _entries)
            {
                json.WriteStartObject();
                json.WriteString("name", entry.Name);
                // FromJson accepts only 32 hexadecimal digits here, so the hash's text form must
                // keep to that for the output to load again.
                json.WriteString("hash", entry.Hash.ToString());
                WriteNames(json, "dependencies", entry.DirectDependencies);
                WriteNames(json, "allDependencies", entry.AllDependencies);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <exception cref="InvalidDataException">The document is not a manifest.</exception>
    public static BundleManifest FromJson(ReadOnlyMemory<byte> utf8)
    {
        const string what = "manifest";
        JsonDocument document;
        try { document = JsonDocument.Parse(utf8); }
        catch (JsonException ex) { throw new InvalidDataException($"{what}: not valid JSON ({ex.Message})", ex); }
        // The document must stay open while elements are read. GetString makes separate strings,
        // so the entries outlive it.
        using (document)
        {
            var root = document.RootElement;
            // The kind test comes first because TryGetProperty throws InvalidOperationException on
            // anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("bundles", out var bundles) || bundles.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{what}: expected an object with a \"bundles\" array");
            var entries = new List<BundleManifestEntry>();
            foreach (var bundle in bundles.EnumerateArray())
            {
                // Each finished entry is added to the list, so its count is the zero-based index
                // of the one being read.
                string where = $"{what} entry {entries.Count}";
                if (bundle.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where}: not an object");
                string name = ReadString(bundle, "name", where);
                if (!Hash128.TryParse(ReadString(bundle, "hash", where), out var hash)) throw new InvalidDataException($"{where} ({name}): \"hash\" is not 32 hexadecimal digits");
                entries.Add(new BundleManifestEntry(name, hash, ReadNames(bundle, "dependencies", where), ReadNames(bundle, "allDependencies", where)));
            }
            // Empty, repeated or unlisted names surface only here, as ArgumentException;
            // rethrowing keeps InvalidDataException the single fault type for bad documents.
            try { return new BundleManifest(entries); }
            catch (ArgumentException ex) { throw new InvalidDataException(ex.Message, ex); }
        }
    }

    // A string that is not valid UTF-8 only fails when read: it is as malformed as any other.
    private static string Text(JsonElement value)
    {
        // GetString returns null only for a JSON null, and both callers test for a string first,
        // so the result is not null.
        try { return value.GetString()!; }
        catch (InvalidOperationException ex) { throw new InvalidDataException($"manifest: {ex.Message}", ex); }
    }

    private static void WriteNames(Utf8JsonWriter json, string member, IReadOnlyList<string> names)
    {
        json.WriteStartArray(member);
        foreach (var name in names) json.WriteStringValue(name);
        json.WriteEndArray();
    }

    private static string ReadString(JsonElement obj, string member, string where) =>
        obj.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.String
            ? Text(value)
            : throw new InvalidDataException($"{where}: \"{member}\" is missing or not a string");

    private static string[] ReadNames(JsonElement obj, string member, string where)
    {
        // A missing member means no dependencies, but one present with another kind, even null, is
        // a fault.
        if (!obj.TryGetProperty(member, out var value)) return [];
        if (value.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{where}: \"{member}\" is not an array");
        // ToArray runs the lazy query at once, so a bad element throws from here, with the
        // document still open.
        return value.EnumerateArray().Select(v => v.ValueKind == JsonValueKind.String ? Text(v) : throw new InvalidDataException($"{where}: \"{member}\" holds a {v.ValueKind}")).ToArray();
    }
}
