/*
 * Builds a live recycling list for the tests: a viewport holder, a content object and a template
 * cell with a nested button, wired to a scroll view inside a UI world. Create assembles the
 * objects, then registers callbacks that record each render and click in Rendered and Clicks.
 * Tests drive the list through List, Scroll or ScrollTo and read the outcome from those records
 * and from the content's children, whose active state and names tell which entries are bound.
 * Disposing the fixture disposes the UI world.
 */
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.UI;
using RecyclingList;

namespace GameShell.Tests.ui;

/// <summary>A recycling list on a scroll view: viewport, content and a template cell with a nested button.</summary>
internal sealed class RecyclingListFixture : IDisposable
{
    private RecyclingListFixture(UiWorld ui, UIRecyclingList list, ScrollView scroll, UiRect content, SceneObject template)
    {
        Ui = ui;
        List = list;
        Scroll = scroll;
        Content = content;
        Template = template;
    }

    public UiWorld Ui { get; }
    public World World => Ui.World;
    public UIRecyclingList List { get; }
    public ScrollView Scroll { get; }
    public UiRect Content { get; }
    public SceneObject Template { get; }
    public List<(string Cell, int Index)> Rendered { get; } = [];
    public List<(SceneObject Button, int Index, SceneObject Cell)> Clicks { get; } = [];
    /// <summary>
    /// Counts the content's children whether active or not, the template included, so cells kept
    /// for reuse are counted too.
    /// </summary>
    public int Instantiated => Content.SceneObject.Children.Count;

    public static RecyclingListFixture Create(e_Direction direction = e_Direction.Vertical, Vector2? viewport = null, Vector2? cell = null,
        int row = 1, float spacing = 0, bool arrows = false, bool tip = false)
    {
        var ui = new UiWorld();
        var view = viewport ?? new Vector2(200, 100);
        var holder = UiWorld.Child(ui.Canvas, "List", view);
        // The holder stays inactive until the scroll view and the list have their content,
        // direction, row and spacing, so neither is active while half configured.
        holder.SetActive(false);
        var content = UiWorld.Child(holder, "Content", view);
        var template = UiWorld.Child(content, "Cell", cell ?? new Vector2(100, 40));
        // Anchoring to the top left corner makes cell positions run right in positive x and down
        // in negative y.
        template.UiRect!.AnchorMin = template.UiRect.AnchorMax = new Vector2(0, 1);
        template.AddComponent<Image>();
        var button = UiWorld.Child(template, "Buy", new Vector2(20, 20));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var scroll = holder.AddComponent<ScrollView>();
        scroll.Content = content.UiRect;
        scroll.Horizontal = direction == e_Direction.Horizontal;
        scroll.Vertical = direction == e_Direction.Vertical;
        var list = holder.AddComponent<UIRecyclingList>();
        list.m_Direction = direction;
        list.m_Row = row;
        list.m_Spacing = spacing;
        if (arrows)
        {
            list.m_PointingFirstArrow = UiWorld.Child(holder, "First", new Vector2(10, 10));
            list.m_PointingEndArrow = UiWorld.Child(holder, "End", new Vector2(10, 10));
        }
        if (tip) list.m_goNullListTip = UiWorld.Child(holder, "Tip", new Vector2(10, 10));
        holder.SetActive(true);
        var f = new RecyclingListFixture(ui, list, scroll, content.UiRect!, template);
        // The callbacks capture f, so the fixture must exist before they are registered.
        list.InitLua((go, i) => f.Rendered.Add((go.Name, i)), (b, i, c) => f.Clicks.Add((b, i, c)));
        return f;
    }

    /// <summary>The entries bound to an active cell, by the cells' names.</summary>
    public int[] Bound => Content.SceneObject.Children.Where(c => c.ActiveSelf).Select(c => int.Parse(c.Name, System.Globalization.CultureInfo.InvariantCulture)).Order().ToArray();

    /// <summary>
    /// Single throws unless exactly one active cell carries the entry's name, so the lookup also
    /// checks that the entry is bound once.
    /// </summary>
    public SceneObject CellOf(int entry) => Content.SceneObject.Children.Single(c => c.ActiveSelf && c.Name == entry.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Moves the content to <paramref name="offset"/> as a drag would and lets the scroll view report it.</summary>
    public void ScrollTo(Vector2 offset)
    {
        Content.AnchoredPosition = offset;
        World.Step();
    }

    public void Dispose() => Ui.Dispose();
}
