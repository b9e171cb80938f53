/*
 * Loads the settings store from its JSON file and writes it back whole. The constructor runs Load,
 * which takes the main file, else the backup, else leaves the store empty. SaveLocked serializes
 * the store while both gates are held, lets WriteFile put the bytes in a temporary file and swap
 * it in, then completes the background changes that joined this save. _mainIsGood links the two
 * paths: reading or writing a good main file sets it, and it decides whether the next save turns
 * that file into the backup.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace GameShell.Engine.Platform;

// The file: {"strings": {key: text}, "ints": {key: whole number}, "floats": {key: number}}, keys sorted.
// Floats that JSON cannot hold as numbers are stored as the texts "NaN", "Infinity" and "-Infinity".
public sealed partial class Settings
{
    private const string StringsSection = "strings";
    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";

    // True when the file on disk is known to be good, so a save may turn it into the backup. Guarded by _fileGate.
    private bool _mainIsGood;

    /// <summary>
    /// Sits in the same folder as the settings file, so the final step is a rename within one
    /// volume and not a copy.
    /// </summary>
    private string TempPath => FilePath + ".tmp";

    /// <summary>
    /// Runs in the constructor, before other threads can see the store, so it takes neither gate.
    /// </summary>
    private void Load()
    {
        var main = TryRead(FilePath, out var values, out string? mainProblem);
        if (main == ReadResult.Good)
        {
            Adopt(values!);
            _mainIsGood = true;
            return;
        }
        var backup = TryRead(BackupPath, out values, out string? backupProblem);
        string mainState = main == ReadResult.Missing ? "is missing" : $"is damaged ({mainProblem})";
        if (backup == ReadResult.Good)
        {
            // _mainIsGood stays false here: the next save moves the new file into place and leaves
            // this backup untouched.
            Adopt(values!);
            Log.Warning($"Settings: {FilePath} {mainState}; using the last good copy {BackupPath}");
        }
        else if (main == ReadResult.Damaged)
        {
            string backupState = backup == ReadResult.Missing ? "is missing" : $"is damaged too ({backupProblem})";
            Log.Error($"Settings: {FilePath} {mainState} and its last good copy {BackupPath} {backupState}; starting empty");
        }
    }

    private void Adopt(Dictionary<string, object> values)
    {
        foreach (var (key, value) in values) _values[key] = value;
    }

    // Both gates held: writes the store and completes the background changes it took over.
    private bool SaveLocked(string operation, List<PendingChange>? adopted)
    {
        bool saved = WriteFile(Serialize(_values), operation);
        // After a failed save the store stays dirty, so setting the same value again is not
        // skipped by IsSaved but tries the write once more.
        _dirty = !saved;
        Complete(adopted, saved);
        return saved;
    }

    // _fileGate held; _gate need not be.
    private bool WriteFile(byte[] bytes, string operation)
    {
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // The bytes must reach the disk before the rename; otherwise a power cut could
                // leave the new name on incomplete content.
                stream.Flush(flushToDisk: true);
            }
            // A damaged file on disk must not replace the last good copy.
            if (_mainIsGood && File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, FilePath, overwrite: true);
            // Whichever branch ran, the file now holds what was just written, so the next save may
            // keep it as the backup.
            _mainIsGood = true;
            return true;
        }
        catch (Exception ex)
        {
            TryDeleteTemp();
            Log.Error($"Settings.{operation}: cannot save {FilePath}: {ex.Message}");
            return false;
        }
    }

    private void TryDeleteTemp()
    {
        try { if (File.Exists(TempPath)) File.Delete(TempPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* left for the next save to overwrite */ }
    }

    private static byte[] Serialize(Dictionary<string, object> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            writer.WriteStartObject();
            WriteSection<string>(writer, values, StringsSection, (w, v) => w.WriteStringValue(v));
            WriteSection<int>(writer, values, IntsSection, (w, v) => w.WriteNumberValue(v));
            WriteSection<float>(writer, values, FloatsSection, WriteFloat);
            writer.WriteEndObject();
        }
        // Read only after the writer is disposed, since disposing flushes its last bytes into the
        // buffer.
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Picks the entries whose boxed value is a T, so each key lands in the section of its kind.
    /// Ordinal order gives the same text for the same content, whatever order the keys were set in.
    /// </summary>
    private static void WriteSection<T>(Utf8JsonWriter writer, Dictionary<string, object> values, string name, Action<Utf8JsonWriter, T> writeValue)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in values.Where(p => p.Value is T).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.WritePropertyName(key);
            writeValue(writer, (T)value);
        }
        writer.WriteEndObject();
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        // WriteNumberValue throws for NaN and the infinities, so those go out as the texts that
        // ReadFloat maps back.
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    private enum ReadResult { Missing, Good, Damaged }

    /// <summary>
    /// Turns every exception into Damaged with its message, so Load can go on to the backup; values
    /// is non-null only for Good.
    /// </summary>
    private static ReadResult TryRead(string path, out Dictionary<string, object>? values, out string? problem)
    {
        values = null;
        problem = null;
        try
        {
            if (!File.Exists(path)) return ReadResult.Missing;
            values = Parse(File.ReadAllBytes(path));
            return ReadResult.Good;
        }
        catch (Exception ex)
        {
            problem = ex.Message;
            return ReadResult.Damaged;
        }
    }

    private static Dictionary<string, object> Parse(byte[] bytes)
    {
        // Gives a clearer message than the JSON parser's own error for empty input.
        if (bytes.Length == 0) throw new InvalidDataException("the file is empty");
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            Func<JsonElement, object?>? read = section.Name switch
            {
                StringsSection => ReadString,
                IntsSection => ReadInt,
                FloatsSection => ReadFloat,
                _ => null, // sections of a later version are ignored
            };
            if (read is null) continue;
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"\"{section.Name}\" is not an object");
            foreach (var item in section.Value.EnumerateObject())
            {
                // One unreadable value rejects the whole file, so a partly read store is never
                // adopted. A key that appears twice, even in two sections, keeps the later value.
                values[item.Name] = read(item.Value)
                    ?? throw new InvalidDataException($"the value of \"{item.Name}\" in \"{section.Name}\" has the wrong type");
            }
        }
        return values;
    }

    private static object? ReadString(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString() : null;

    /// <summary>
    /// The kind is checked first because TryGetInt32 throws on a non-number. 1.5 and 3000000000
    /// both give null, the latter being above 2147483647.
    /// </summary>
    private static object? ReadInt(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : null;

    /// <summary>
    /// A number too large for a float, such as 1e39, can parse as infinity; the IsFinite test
    /// refuses it, so infinities come only from their texts.
    /// </summary>
    private static object? ReadFloat(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number when e.TryGetSingle(out float v) && float.IsFinite(v) => v,
        JsonValueKind.String => e.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        },
        _ => null,
    };
}
