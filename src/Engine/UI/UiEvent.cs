using GameShell.Engine.Core;

namespace GameShell.Engine.UI;

/// <summary>An event of a UI control (a click) with a list of run-time listeners, called in the order added.</summary>
/// <remarks>An instantiated copy of a control gets its own, empty list: listeners belong to the object they were added to.</remarks>
public sealed class UiEvent : ICloneOnInstantiate
{
    private readonly ListenerList<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes the most recently added occurrence of <paramref name="listener"/>; nothing when absent.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener; one that throws stops the rest and the exception reaches the caller.</summary>
    public void Invoke()
    {
        foreach (var listener in _listeners.Snapshot()) listener();
    }

    object ICloneOnInstantiate.CloneForInstance(CloneMap map) => new UiEvent();
}
