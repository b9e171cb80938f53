using GameShell.Engine.Core;

namespace GameShell.Engine.UI;

/// <summary>An event of a UI control that carries a value (a toggle's state, a slider's value) to its run-time listeners.</summary>
/// <remarks>An instantiated copy of a control gets its own, empty list: listeners belong to the object they were added to.</remarks>
public sealed class UiEvent<T> : ICloneOnInstantiate
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    /// <summary>Removes the most recently added occurrence of <paramref name="listener"/>; nothing when absent.</summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener with <paramref name="value"/>; one that throws stops the rest and the exception reaches the caller.</summary>
    public void Invoke(T value)
    {
        foreach (var listener in _listeners.Snapshot()) listener(value);
    }

    object ICloneOnInstantiate.CloneForInstance(CloneMap map) => new UiEvent<T>();
}
