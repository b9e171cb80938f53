/*
 * Exercises two kinds of process-wide singleton: component managers that live on a scene object,
 * and a plain class that threads may ask for at the same moment. The component tests open a world
 * first, because Instance takes no world argument and creates or finds its manager in the one just
 * made, and they dispose it at the end. Between them they cover the life of a manager: creation on
 * first access, rejection of a duplicate, replacement after destruction, and lookup of one placed
 * in the scene by hand.
 */
using GameShell.Engine.Core;

namespace GameShell.Tests.boot;

public sealed class SingletonTests
{
    // Each test uses its own manager types: the registered instances are process-wide statics.
    public sealed class FirstAccessMgr : ComponentSingleton<FirstAccessMgr>;
    public sealed class SecondObjectMgr : ComponentSingleton<SecondObjectMgr>;
    public sealed class RecreatedMgr : ComponentSingleton<RecreatedMgr>;
    public sealed class SceneFoundMgr : ComponentSingleton<SceneFoundMgr>
    {
        // Replaces the shared creation behaviour, like the launch component does.
        protected override void OnCreate() { }
    }
    public sealed class Bystander : Behaviour;
    public sealed class PlainMgr : MySingleton<PlainMgr>
    {
        /// <summary>
        /// Counts constructor runs, which shows a second construction even when both callers end up
        /// with the same reference.
        /// </summary>
        internal static int Constructed;
        public PlainMgr()
        {
            Interlocked.Increment(ref Constructed);
            Thread.Sleep(50); // widen the race window
        }
    }

    private static World NewWorld() => new(new ManualClock());

    [Fact]
    public void FirstAccessCreatesANamedKeptObjectAndLaterAccessesReturnIt()
    {
        using var world = NewWorld();
        var mgr = FirstAccessMgr.Instance;
        Assert.Equal("FirstAccessMgr", mgr.SceneObject.Name);
        Assert.Equal(ObjectFlags.DontSaveAndUnload, mgr.SceneObject.Flags);
        Assert.Same(world.PersistentScene, mgr.SceneObject.Scene);
        Assert.Same(mgr, FirstAccessMgr.Instance);
        // Loading a scene replaces the active one; the manager lives in the persistent scene, so
        // it has to survive.
        world.LoadScene("Other");
        Assert.True(mgr.IsAlive);
    }

    [Fact]
    public void ASecondManagerObjectIsDestroyedAtItsCreationWithItsOtherComponents()
    {
        using var world = NewWorld();
        var registered = SecondObjectMgr.Instance;
        var intruder = new SceneObject("intruder");
        // Added before the duplicate manager, so that its death shows the whole object is
        // destroyed and not just the second manager. The next AddComponent call therefore returns
        // a component that is already dead, with no frame in between.
        var other = intruder.AddComponent<Bystander>();
        var second = intruder.AddComponent<SecondObjectMgr>();
        Assert.False(intruder.IsAlive);
        Assert.False(second.IsAlive);
        Assert.False(other.IsAlive);
        Assert.Same(registered, SecondObjectMgr.Instance);
    }

    [Fact]
    public void ADestroyedManagerIsCreatedAgainOnTheNextAccess()
    {
        using var world = NewWorld();
        var first = RecreatedMgr.Instance;
        // The static registration outlives this object, so the next access has to notice that the
        // registered manager is dead.
        first.SceneObject.Destroy();
        var second = RecreatedMgr.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void AManagerWithItsOwnCreationIsFoundBySceneSearch()
    {
        using var world = NewWorld();
        // With the empty OnCreate the object stays in the active scene instead of moving to the
        // persistent one, and Instance must return it without making another.
        var launch = new SceneObject("launch").AddComponent<SceneFoundMgr>();
        Assert.Same(launch, SceneFoundMgr.Instance);
        Assert.Same(world.ActiveScene, launch.SceneObject.Scene);
    }

    [Fact]
    public void APlainSingletonRacedFromTwoThreadsIsCreatedOnce()
    {
        // The barrier lets both threads go together, and the 50 ms sleep in the constructor keeps
        // the first construction running while the other thread asks.
        using var start = new Barrier(2);
        PlainMgr? a = null, b = null;
        var t1 = new Thread(() => { start.SignalAndWait(); a = PlainMgr.instance; });
        var t2 = new Thread(() => { start.SignalAndWait(); b = PlainMgr.instance; });
        // Both joins come before a and b are read, so the two writes are finished and visible
        // here.
        t1.Start(); t2.Start(); t1.Join(); t2.Join();
        Assert.Same(a, b);
        Assert.Same(a, PlainMgr.instance);
        Assert.Equal(1, PlainMgr.Constructed);
    }
}
