namespace GameShell.Engine.Platform;

// Saves off the caller's thread: changes wait in _pending, invisible to readers, until a save holding them ends.
// One writer runs while any wait; the changes that arrive during its save go into its next one together.
public sealed partial class Settings
{
    private readonly Dictionary<string, PendingChange> _pending = new(StringComparer.Ordinal);
    private bool _writerRunning;

    /// <summary>
    /// Stores the text (null stores the empty string) and saves it on a background thread. Readers see the new value
    /// once a save holding it has ended; a synchronous change or <see cref="Save"/> meanwhile saves it along.
    /// </summary>
    /// <returns>
    /// Completes on a background thread with true once the value (or a later change of the key) is on disk, or with
    /// false when the save failed (logged; the value is then kept in memory, as by <see cref="SetString"/>).
    /// </returns>
    public Task<bool> SetStringAsync(string key, string? value)
    {
        object text = value ?? "";
        CheckKeyAndValue(key, text, nameof(SetStringAsync));
        lock (_gate)
        {
            if (_pending.TryGetValue(key, out var waiting))
            {
                // Not yet taken by a save: the newer value rides on the same save.
                if (!waiting.Taken)
                {
                    waiting.Value = text;
                    return waiting.Saved.Task;
                }
            }
            else if (IsSaved(key, text))
            {
                return Task.FromResult(true);
            }
            var change = new PendingChange(text);
            _pending[key] = change;
            if (!_writerRunning)
            {
                _writerRunning = true;
                // One pool thread at a time, blocked for a flush to disk of a few milliseconds; starting a thread of its
                // own would cost the caller (often the main thread) more than that.
                _ = Task.Run(WriteInBackground);
            }
            return change.Saved.Task;
        }
    }

    private void WriteInBackground()
    {
        while (true)
        {
            List<KeyValuePair<string, PendingChange>> batch;
            bool saved;
            lock (_fileGate)
            {
                byte[] bytes;
                lock (_gate)
                {
                    if (_pending.Count == 0)
                    {
                        _writerRunning = false;
                        return;
                    }
                    batch = [.. _pending];
                    var state = new Dictionary<string, object>(_values, StringComparer.Ordinal);
                    foreach (var (key, change) in batch)
                    {
                        change.Taken = true;
                        state[key] = change.Value;
                    }
                    bytes = Serialize(state);
                }
                // Readers go on seeing the values on disk while the file is written.
                saved = WriteFile(bytes, nameof(SetStringAsync));
                lock (_gate)
                {
                    foreach (var (key, change) in batch)
                    {
                        _values[key] = change.Value;
                        if (_pending.TryGetValue(key, out var current) && current == change) _pending.Remove(key);
                    }
                    // No other change reached _values meanwhile: synchronous changes wait for _fileGate.
                    _dirty = !saved;
                }
            }
            foreach (var (_, change) in batch) change.Saved.TrySetResult(saved);
        }
    }

    /// <summary>Both gates held: moves the waiting changes into the store for a synchronous save; null when none wait.</summary>
    private List<PendingChange>? AdoptPending()
    {
        if (_pending.Count == 0) return null;
        var adopted = new List<PendingChange>(_pending.Count);
        foreach (var (key, change) in _pending)
        {
            _values[key] = change.Value;
            adopted.Add(change);
        }
        _pending.Clear();
        return adopted;
    }

    private static void Complete(List<PendingChange>? changes, bool saved)
    {
        if (changes is null) return;
        foreach (var change in changes) change.Saved.TrySetResult(saved);
    }

    private sealed class PendingChange(object value)
    {
        public object Value { get; set; } = value;

        /// <summary>Set once a save has serialised the value; a later change of the key then waits for the next save.</summary>
        public bool Taken { get; set; }

        public TaskCompletionSource<bool> Saved { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
