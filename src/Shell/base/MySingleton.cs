/// <summary>The one process-wide instance of a plain manager, created on first access.</summary>
/// <remarks>Only creation takes the lock, so two threads racing on first access create one instance.</remarks>
public abstract class MySingleton<T> where T : class, new()
{
    protected static T? _instance;
    protected static readonly object mutex = new();

    public static T instance
    {
        get
        {
            var current = Volatile.Read(ref _instance);
            if (current is not null) return current;
            lock (mutex)
            {
                _instance ??= new T();
                return _instance;
            }
        }
    }
}
