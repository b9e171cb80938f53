/// <summary>The one instance per game of a plain manager, created on first access.</summary>
/// <remarks>
/// Kept in the current world's context (or the current context while no world runs), so each game has its own.
/// Only creation takes the lock, so two threads racing on first access create one instance.
/// </remarks>
public abstract class MySingleton<T> where T : class, new()
{
    protected static readonly object mutex = new();

    public static T instance
    {
        get
        {
            var context = ShellContext.Owner;
            var current = context.FindOwn<T>();
            if (current is not null) return current;
            lock (mutex) return context.GetOrAddOwn(static () => new T());
        }
    }
}
