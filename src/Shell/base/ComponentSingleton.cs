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
            var world = World.Current;
            if (IsLiveIn(_instance, world)) return _instance!;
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
        if (IsLiveIn(_instance, SceneObject.World) && !ReferenceEquals(_instance, this))
        {
            SceneObject.Destroy();
            return;
        }
        _instance = (T)this;
    }

    /// <summary>A registered manager counts only while alive and in the world asking; one left behind by another world is none.</summary>
    private static bool IsLiveIn(T? instance, World world) => instance is { IsAlive: true } && instance.SceneObject.World == world;
}
