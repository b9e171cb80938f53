namespace GameShell.Engine.Assets;

/// <summary>Base of everything a bundle or the program can hand out as a named asset.</summary>
public abstract class Asset
{
    protected Asset(string name) => Name = name;

    public string Name { get; set; }

    /// <summary>False once the asset was destroyed (for example by closing its bundle with "destroy loaded assets").</summary>
    public bool IsAlive { get; private set; } = true;

    public void Destroy()
    {
        if (!IsAlive) return;
        IsAlive = false;
        OnDestroyed();
    }

    protected virtual void OnDestroyed() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
