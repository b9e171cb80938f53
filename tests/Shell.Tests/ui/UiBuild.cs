using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.UI;

namespace GameShell.Tests.ui;

/// <summary>A manual-clock world with a canvas, and small builders of UI objects for widget tests.</summary>
internal sealed class UiWorld : IDisposable
{
    public UiWorld()
    {
        World = new World(new ManualClock());
        World.ErrorReporter = (ex, where) => Errors.Add(ex);
        Canvas = new SceneObject("Canvas", ui: true);
        Canvas.AddComponent<Canvas>();
        Canvas.UiRect!.SizeDelta = new Vector2(1280, 720);
    }

    public World World { get; }

    public SceneObject Canvas { get; }

    public List<Exception> Errors { get; } = [];

    public static SceneObject Child(SceneObject parent, string name, Vector2 size)
    {
        var o = new SceneObject(name, ui: true);
        o.SetParent(parent);
        o.UiRect!.SizeDelta = size;
        return o;
    }

    /// <summary>An item template: a button on itself, a nested button "Inner", and a toggle item with one object per look.</summary>
    public static SceneObject ItemTemplate(SceneObject parent, bool toggle = true)
    {
        var item = Child(parent, "Item", new Vector2(100, 40));
        item.AddComponent<Image>();
        item.AddComponent<Button>();
        var inner = Child(item, "Inner", new Vector2(20, 20));
        inner.AddComponent<Image>();
        inner.AddComponent<Button>();
        if (toggle)
        {
            var on = Child(item, "On", new Vector2(10, 10));
            var off = Child(item, "Off", new Vector2(10, 10));
            var t = item.AddComponent<MyToggleItem>();
            t.selects = [on];
            t.unSelects = [off];
        }
        return item;
    }

    public void Dispose() => World.Dispose();
}
