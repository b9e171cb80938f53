namespace GameShell.Engine.Platform;

/// <summary>
/// The state one running game owns: its folders and settings, its log sinks, its world and main-thread queue, and
/// whatever the layers above keep per game (managers, configuration, hooks). Everything that used to be process-wide
/// is reached through <see cref="Current"/>.
/// </summary>
/// <remarks>
/// Contexts form a chain. A child (<see cref="CreateChild"/>) reads what its ancestors hold until it sets a value of
/// its own, and a log line reaches the sinks of the whole chain. <see cref="Current"/> is the context entered in this
/// async flow (which the threads and tasks it starts inherit), else the program's <see cref="Process"/> context.
/// A new world, a log capture and the scoped folder or settings overrides each enter a child, so parallel tests never
/// see each other's state.
/// </remarks>
public sealed class GameContext
{
    private static readonly AsyncLocal<GameContext?> s_flow = new();
    private static GameContext s_process = CreateRoot();

    private readonly Lock _gate = new();
    private readonly Dictionary<Type, object?> _values = new();
    private readonly Dictionary<object, object?> _keyed = new(ReferenceEqualityComparer.Instance);
    private ILogSink[] _sinks = [];

    private GameContext(GameContext? parent) => Parent = parent;

    /// <summary>The context of this flow, else the program's.</summary>
    public static GameContext Current => s_flow.Value ?? Volatile.Read(ref s_process);

    /// <summary>The program's context: current wherever no flow entered one. Its console sink is registered at start.</summary>
    public static GameContext Process
    {
        get => Volatile.Read(ref s_process);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Volatile.Write(ref s_process, value);
        }
    }

    public GameContext? Parent { get; }

    /// <summary>
    /// True once <see cref="MakeReadOnly"/> ran: values and sinks can no longer be set here, only in children. Test
    /// runs make the program's context read-only so that no test can change what the others see.
    /// </summary>
    public bool IsReadOnly { get; private set; }

    public void MakeReadOnly() => IsReadOnly = true;

    private void EnsureWritable(string what)
    {
        if (IsReadOnly)
            throw new InvalidOperationException($"GameContext: cannot set {what} in a read-only context; enter a context of your own first (GameContext.Current.CreateChild().Enter())");
    }

    /// <summary>A fresh root context with a console sink, as the program starts with.</summary>
    public static GameContext CreateRoot()
    {
        var root = new GameContext(null);
        root.AddSink(Log.Console);
        return root;
    }

    /// <summary>A context that sees this one's values and sinks until it sets its own.</summary>
    public GameContext CreateChild() => new(this);

    /// <summary>Makes this context current for this async flow and the work it starts, until the scope is disposed.</summary>
    public IDisposable Enter()
    {
        var previous = s_flow.Value;
        s_flow.Value = this;
        return new Scope(previous);
    }

    /// <summary>Makes this context current for this async flow for good (a world's or a capture's, from its constructor).</summary>
    internal void EnterForFlow() => s_flow.Value = this;

    /// <summary>The value of type <typeparamref name="T"/> set here or on the nearest ancestor; null when none (or one set it to null).</summary>
    public T? Find<T>() where T : class
    {
        for (var c = this; c is not null; c = c.Parent)
        {
            lock (c._gate)
                if (c._values.TryGetValue(typeof(T), out var value)) return (T?)value;
        }
        return null;
    }

    /// <summary>The value set on this context itself, not inherited.</summary>
    public T? FindOwn<T>() where T : class
    {
        lock (_gate) return _values.TryGetValue(typeof(T), out var value) ? (T?)value : null;
    }

    /// <summary>The inherited value, or one made by <paramref name="create"/> and kept on the root, where every child sees it.</summary>
    public T GetOrAddShared<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (Find<T>() is { } found) return found;
        var root = this;
        while (root.Parent is not null) root = root.Parent;
        lock (root._gate)
        {
            if (root._values.TryGetValue(typeof(T), out var existing) && existing is T e) return e;
            var made = create();
            root._values[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The value set on this context itself, or one made by <paramref name="create"/> and kept here.</summary>
    public T GetOrAddOwn<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        lock (_gate)
        {
            if (_values.TryGetValue(typeof(T), out var existing) && existing is T e) return e;
            var made = create();
            _values[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The keyed value set here or on the nearest ancestor, else the key's default.</summary>
    public T Get<T>(ContextKey<T> key)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (var c = this; c is not null; c = c.Parent)
        {
            lock (c._gate)
                if (c._keyed.TryGetValue(key, out var value)) return (T)value!;
        }
        return key.DefaultValue;
    }

    /// <summary>Sets the keyed value on this context itself.</summary>
    public void Set<T>(ContextKey<T> key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureWritable(key.Name);
        lock (_gate) _keyed[key] = value;
    }

    /// <summary>Sets this context's own value; null hides an ancestor's.</summary>
    public void Set<T>(T? value) where T : class
    {
        EnsureWritable(typeof(T).Name);
        lock (_gate) _values[typeof(T)] = value;
    }

    /// <summary>Forgets every value set on this context itself (a world's end); ancestors' values show through again except for <paramref name="hidden"/>.</summary>
    internal void ClearOwnValues(params Type[] hidden)
    {
        lock (_gate)
        {
            _values.Clear();
            _keyed.Clear();
            foreach (var type in hidden) _values[type] = null;
        }
    }

    /// <summary>This context's own sinks followed by its ancestors'.</summary>
    internal IEnumerable<ILogSink> SinkChain()
    {
        for (var c = this; c is not null; c = c.Parent)
            foreach (var sink in Volatile.Read(ref c._sinks)) yield return sink;
    }

    internal ILogSink[] OwnSinks => Volatile.Read(ref _sinks);

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        EnsureWritable("a log sink");
        lock (_gate)
        {
            if (Array.IndexOf(_sinks, sink) < 0) Volatile.Write(ref _sinks, [.. _sinks, sink]);
        }
    }

    /// <summary>Removes the sink from this context; false when it held none.</summary>
    public bool RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            if (Array.IndexOf(_sinks, sink) < 0) return false;
            EnsureWritable("a log sink");
            Volatile.Write(ref _sinks, Array.FindAll(_sinks, s => !ReferenceEquals(s, sink)));
            return true;
        }
    }

    private sealed class Scope(GameContext? previous) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            s_flow.Value = previous;
        }
    }
}
