using GameShell.Engine.Core;

/// <summary>The one instance per world of a manager that lives as a component of a scene object.</summary>
/// <remarks>Main thread only. The world's context keeps the registered manager; a destroyed one counts as none, so the next access finds or creates it anew.</remarks>
public abstract class ComponentSingleton<T> : Behaviour where T : ComponentSingleton<T>, new()
{
    /// <summary>The registered manager: a live registered one, else the first active one in the loaded scenes, else a new one.</summary>
    public static T Instance
    {
        get
        {
            var world = World.Current;
            var registered = world.Context.FindOwn<T>();
            if (IsLiveIn(registered, world)) return registered!;
            var found = world.FindObjectOfType<T>();
            if (found is not null)
            {
                world.Context.Set(found);
                return found;
            }
            var holder = new SceneObject(typeof(T).Name, world: world) { Flags = ObjectFlags.DontSaveAndUnload };
            // The creation behaviour runs inside AddComponent and may itself register the component.
            var created = holder.AddComponent<T>();
            world.Context.Set(created);
            return created;
        }
    }

    /// <summary>The shared creation behaviour: keep the object across scene loads, then register, or give way to a live instance.</summary>
    protected override void OnCreate()
    {
        var world = SceneObject.World;
        world.KeepAcrossSceneLoads(SceneObject);
        var registered = world.Context.FindOwn<T>();
        if (IsLiveIn(registered, world) && !ReferenceEquals(registered, this))
        {
            SceneObject.Destroy();
            return;
        }
        world.Context.Set((T)this);
    }

    /// <summary>A registered manager counts only while alive and in the world asking.</summary>
    private static bool IsLiveIn(T? instance, World world) => instance is { IsAlive: true } && instance.SceneObject.World == world;
}
