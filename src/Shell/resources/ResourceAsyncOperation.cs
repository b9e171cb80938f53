using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace AssetBundles;

/// <summary>
/// An awaitable resource operation: a task that yields it waits until <see cref="IsDone"/>. Only the asset bundle
/// manager's per-frame pass advances it (<see cref="Update"/>); waiting never does.
/// </summary>
public abstract class ResourceAsyncOperation : IEnumerator, IDisposable
{
    /// <summary>The wait step: true while the operation is not done.</summary>
    public virtual bool MoveNext() => !IsDone();

    public virtual object? Current => null;

    public virtual void Reset() { }

    public abstract void Update();

    public abstract bool IsDone();

    public abstract float Progress();

    /// <summary>Ends the holder's use of the operation; pooled operations go back to their pool.</summary>
    [SuppressMessage("Usage", "CA1816:Dispose methods should call SuppressFinalize", Justification = "Dispose returns a pooled operation to its pool; nothing has a finalizer.")]
    public virtual void Dispose() { }

    public bool isDone => IsDone();

    public float progress => Progress();
}
