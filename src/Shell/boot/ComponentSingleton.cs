using GameShell.Engine.Core;

/// <summary>The one process-wide instance of a manager that lives as a component of a scene object.</summary>
/// <remarks>Main thread only. A destroyed manager counts as none, so the next access finds or creates it anew.</remarks>
public abstract class ComponentSingleton<T> : Behaviour where T : ComponentSingleton<T>, new()
{
    protected static T? _instance;

    /// <summary>The registered manager: a live registered one, else the first active one in the loaded scenes, else a new one.</summary>
    public static T Instance
    {
        get
        {
            if (_instance is { IsAlive: true }) return _instance;
            var world = World.Current;
            var found = world.FindObjectOfType<T>();
            if (found is not null)
            {
                _instance = found;
                return found;
            }
            var holder = new SceneObject(typeof(T).Name, world: world) { Flags = ObjectFlags.DontSaveAndUnload };
            // The creation behaviour runs inside AddComponent and may itself register the component.
            _instance = holder.AddComponent<T>();
            return _instance;
        }
    }

    /// <summary>The shared creation behaviour: keep the object across scene loads, then register, or give way to a live instance.</summary>
    protected override void OnCreate()
    {
        World.KeepAcrossSceneLoads(SceneObject);
        if (_instance is { IsAlive: true } && !ReferenceEquals(_instance, this))
        {
            SceneObject.Destroy();
            return;
        }
        _instance = (T)this;
    }
}
