/*
 * Covers scenes and object trees: what survives a scene load, how searches and sibling order work,
 * how Instantiate copies a tree, and how messages find their methods. Marker is the common test
 * component, with fields of the kinds that copying must treat differently and methods that are
 * called by name. New objects join the active scene of the world that the test has just created,
 * so the world has to come first.
 */
using System.Numerics;
using GameShell.Engine.Core;

namespace GameShell.Engine.Tests.Core;

public sealed class SceneTests
{
    private sealed class Marker : Behaviour
    {
        public int Value;
        public SceneObject? Target;
        public Marker? Partner;
        public List<SceneObject> Items = new();
        /// <summary>
        /// Stays at -1 until OnCreate runs, then holds the Value seen at that moment. It reveals
        /// whether copied fields were in place before the creation hook.
        /// </summary>
        public int CreatedWithValue = -1;
        [NonSerialized] public int RunTimeOnly;
        public string? LastMessage;
        protected internal override void OnCreate() => CreatedWithValue = Value;
        /// <summary>
        /// Called by its name through SendMessage, which also reaches private methods; renaming it
        /// breaks the message test without a compile error.
        /// </summary>
        private void Ping(string text) => LastMessage = text;
        public void Poke() => LastMessage = "poked";
    }

    [Fact]
    public void ObjectsKeptAcrossSceneLoadsSurviveAndOthersAreDestroyed()
    {
        using var world = TestWorld.Create();
        var kept = new SceneObject("kept");
        var child = new SceneObject("child");
        child.SetParent(kept);
        var dropped = new SceneObject("dropped");
        world.KeepAcrossSceneLoads(child); // applies to its root
        world.LoadScene("Next");
        Assert.True(kept.IsAlive);
        // Only dropped is lost. Passing the child saved the whole tree, because its root moved to
        // the persistent scene.
        Assert.False(dropped.IsAlive);
        Assert.Same(world.PersistentScene, kept.Scene);
        Assert.Equal("Next", world.ActiveScene.Name);
        // The load replaced the active scene, and objects created afterwards belong to the new
        // one.
        Assert.Same(world.ActiveScene, new SceneObject("fresh").Scene);
    }

    [Fact]
    public void SceneSearchFindsOnlyLiveComponentsOnActiveObjectsOfEveryLoadedScene()
    {
        using var world = TestWorld.Create();
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<Marker>().Value = 1;
        hidden.SetActive(false);
        Assert.Null(world.FindObjectOfType<Marker>());
        var persistent = new SceneObject("p");
        persistent.AddComponent<Marker>().Value = 2;
        world.KeepAcrossSceneLoads(persistent);
        var local = new SceneObject("l");
        local.AddComponent<Marker>().Value = 3;
        // The active scene is searched before the persistent one, so 3 precedes 2 although the
        // component with 2 was added first. The hidden one, with 1, is left out.
        Assert.Equal([3, 2], world.FindObjectsOfType<Marker>().Select(m => m.Value));
        Assert.Same(local, world.FindObject("l"));
        Assert.Null(world.FindObject("hidden"));
    }

    [Fact]
    public void SiblingOrderCanBeChangedAndMoveToLastPutsAnObjectOnTop()
    {
        using var world = TestWorld.Create();
        var parent = new SceneObject("parent");
        var kids = Enumerable.Range(0, 3).Select(i => new SceneObject("c" + i)).ToList();
        kids.ForEach(k => k.SetParent(parent));
        kids[0].SetAsLastSibling();
        Assert.Equal(["c1", "c2", "c0"], parent.Children.Select(c => c.Name));
        // This moves c0 from the end back to the front and shifts c1 and c2 up by one.
        kids[0].SiblingIndex = 0;
        Assert.Equal(0, kids[0].SiblingIndex);
        // The new parent is a child of the object being moved, so accepting it would close the
        // tree into a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(kids[1]));
    }

    [Fact]
    public void InstantiateDeepCopiesTheTreeAndPointsInnerReferencesIntoTheCopy()
    {
        using var world = TestWorld.Create();
        var outside = new SceneObject("outside");
        var root = new SceneObject("root") { Layer = 5 };
        var child = new SceneObject("child");
        child.SetParent(root);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var a = root.AddComponent<Marker>();
        var b = child.AddComponent<Marker>();
        // The references cover both cases: child and b lie inside the copied tree, while outside
        // does not.
        a.Value = 7; a.Target = child; a.Partner = b; a.Items = [child, outside]; a.RunTimeOnly = 9;

        var copy = SceneObject.Instantiate(root);
        Assert.Equal("root(Clone)", copy.Name);
        Assert.Equal(5, copy.Layer);
        var copyChild = copy.Find("child")!;
        Assert.NotSame(child, copyChild);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.Transform.LocalPosition);
        var ca = copy.GetComponent<Marker>()!;
        Assert.Equal(7, ca.Value);
        // The source recorded 0, since its Value was set after AddComponent had run OnCreate. A 7
        // here shows that the copy got its fields first and its creation hook second.
        Assert.Equal(7, ca.CreatedWithValue);
        // The attribute on the field keeps the 9 from being copied, so the new component has the
        // default.
        Assert.Equal(0, ca.RunTimeOnly);
        Assert.Same(copyChild, ca.Target);
        Assert.Same(copyChild.GetComponent<Marker>(), ca.Partner);
        // References into the tree are redirected to the copy, the one to outside is kept as it
        // is, and the list holding them is a new one.
        Assert.Equal([copyChild, outside], ca.Items);
        Assert.NotSame(a.Items, ca.Items);
    }

    [Fact]
    public void InstantiatingAnInactiveTreeDefersCreationUntilActivation()
    {
        using var world = TestWorld.Create();
        var root = new SceneObject("root");
        root.AddComponent<Marker>().Value = 4;
        root.SetActive(false);
        var parent = new SceneObject("parent");
        var copy = SceneObject.Instantiate(root, parent);
        Assert.Same(parent, copy.Parent);
        var marker = copy.GetComponent<Marker>()!;
        // The copy takes over the inactive state of the source, so its creation hook waits even
        // though the new parent is active.
        Assert.False(marker.IsCreated);
        copy.SetActive(true);
        Assert.Equal(4, marker.CreatedWithValue);
    }

    [Fact]
    public void MessagesReachBehavioursByMethodNameOnTheObjectAndUpwards()
    {
        using var world = TestWorld.Create();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.SetParent(root);
        var top = root.AddComponent<Marker>();
        var low = child.AddComponent<Marker>();
        // The result is the number of behaviours that received the message. SendMessage stays on
        // the one object, SendMessageUpwards also visits the ancestors, and an unknown method name
        // gives 0 without an exception.
        Assert.Equal(1, child.SendMessage("Ping", "hello"));
        Assert.Equal("hello", low.LastMessage);
        Assert.Null(top.LastMessage);
        Assert.Equal(2, child.SendMessageUpwards("Poke"));
        Assert.Equal(("poked", "poked"), (low.LastMessage, top.LastMessage));
        Assert.Equal(0, child.SendMessage("Missing"));
    }
}
