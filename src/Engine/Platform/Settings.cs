namespace GameShell.Engine.Platform;

/// <summary>
/// Persistent key-value store of strings, ints and floats. Every change is saved at once to one JSON file
/// (write to a temporary file, flush, atomic rename) and the previous good file is kept as a backup, so a
/// damaged file falls back to the last good copy. A failed save keeps the value in memory and logs an
/// error; no operation throws for a file-system problem. A key holds one kind of value at a time: reading
/// it as another kind gives the default. <see cref="SetStringAsync"/> saves off the caller's thread, and changes
/// made while a save runs share the next one. A reader sees a value once it is on disk (or its save failed).
/// </summary>
/// <remarks>Thread-safe. One save runs at a time: <c>_fileGate</c> is held for it, and taken before <c>_gate</c>.</remarks>
public sealed partial class Settings
{
    public const string FileName = "settings.json";

    private readonly Lock _fileGate = new();
    private readonly Lock _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, loading it now (missing file: empty store).</summary>
    public Settings(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>
    /// The store of this flow (see <see cref="UseScoped"/>), else the one set for the process, else the one in
    /// <see cref="AppPaths.Current"/>'s persistent data folder.
    /// </summary>
    public static Settings Current
    {
        get => GameContext.Current.Find<Settings>() ?? AppPaths.Current.DefaultSettings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            GameContext.Current.Set(value);
        }
    }

    /// <summary>Makes <paramref name="settings"/> current in a child context entered for this async flow only, until disposed.</summary>
    public static IDisposable UseScoped(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var child = GameContext.Current.CreateChild();
        child.Set(settings);
        return child.Enter();
    }

    public string FilePath { get; }

    public string BackupPath => FilePath + ".bak";

    public int Count
    {
        get { lock (_gate) return _values.Count; }
    }

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    /// <summary>Stores the text (null stores the empty string) and saves.</summary>
    public void SetString(string key, string? value) => Set(key, value ?? "", nameof(SetString));

    public void SetInt(string key, int value) => Set(key, value, nameof(SetInt));

    public void SetFloat(string key, float value) => Set(key, value, nameof(SetFloat));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_fileGate)
        lock (_gate)
        {
            var adopted = AdoptPending();
            if (!_values.Remove(key) && !_dirty && adopted is null) return;
            SaveLocked(nameof(DeleteKey), adopted);
        }
    }

    public void DeleteAll()
    {
        lock (_fileGate)
        lock (_gate)
        {
            var adopted = AdoptPending();
            if (_values.Count == 0 && !_dirty && adopted is null) return;
            _values.Clear();
            SaveLocked(nameof(DeleteAll), adopted);
        }
    }

    /// <summary>Writes the store now; false (and an error logged) when the file could not be written.</summary>
    public bool Save()
    {
        lock (_fileGate)
        lock (_gate)
            return SaveLocked(nameof(Save), AdoptPending());
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;
    }

    private void Set(string key, object value, string operation)
    {
        CheckKeyAndValue(key, value, operation);
        lock (_fileGate)
        lock (_gate)
        {
            var adopted = AdoptPending();
            if (adopted is null && IsSaved(key, value)) return;
            _values[key] = value;
            SaveLocked(operation, adopted);
        }
    }

    // Call under _gate. An unchanged value is already on disk unless an earlier save failed.
    private bool IsSaved(string key, object value) => !_dirty && _values.TryGetValue(key, out var old) && old.Equals(value);

    private static void CheckKeyAndValue(string key, object value, string operation)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Text JSON cannot encode would make every later save fail, so refuse it here.
        if (!IsWellFormed(key)) throw new ArgumentException($"Settings.{operation}: the key holds a lone surrogate", nameof(key));
        if (value is string text && !IsWellFormed(text))
            throw new ArgumentException($"Settings.{operation}: the value of \"{key}\" holds a lone surrogate", nameof(value));
    }

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }
}
