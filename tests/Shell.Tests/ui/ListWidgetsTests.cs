/*
 * Checks three list widgets: MyListGrid and MyListToggle, which make their items from a template,
 * and MyListSelect, which works on items it is given. The first two are built by Build and filled
 * by CreatList, which renders the items and wires their buttons; clicks are then raised on the
 * buttons directly, without pointer input. Index bases differ and matter here: the grid renders
 * from one, the toggle list renders and selects from zero, and both report clicks from one. Each
 * test owns its UiWorld and disposes it.
 */
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.UI;

namespace GameShell.Tests.ui;

public sealed class ListWidgetsTests
{
    /// <summary>
    /// Builds a canvas holder with an item template and a list of type T, optionally with a
    /// GridLayout beside it. Only the two list types in the switch receive the template; another T
    /// would come back without one. The caller must dispose the returned UiWorld.
    /// </summary>
    private static (UiWorld Ui, T List) Build<T>(bool toggle = true, bool layout = false) where T : Behaviour, new()
    {
        var ui = new UiWorld();
        var holder = UiWorld.Child(ui.Canvas, "List", new Vector2(600, 400));
        holder.SetActive(false); // fields first, as a template sets them
        var template = UiWorld.ItemTemplate(holder, toggle);
        if (layout) holder.AddComponent<GridLayout>();
        var list = holder.AddComponent<T>();
        switch (list)
        {
            case MyListGrid g: g.goProfab = template; break;
            case MyListToggle t: t.goProfab = template; break;
        }
        holder.SetActive(true);
        return (ui, list);
    }

    [Fact]
    public void AGridMakesNamedItemsRendersThemFromOneAndAShorterListHidesTheRest()
    {
        var (ui, grid) = Build<MyListGrid>();
        using var _ = ui;
        // Once the list is active its template is hidden, and it isn't counted among the items.
        Assert.False(grid.goProfab!.ActiveSelf);
        var rendered = new List<(string, int)>();
        grid.CreatList(3, (go, i) => rendered.Add((go.Name, i)), null);
        Assert.Equal(["0", "1", "2"], grid.listItem.Select(i => i.Name));
        // Names count from zero but the render callback gets positions from one, so item "0" is
        // rendered as 1.
        Assert.Equal([("0", 1), ("1", 2), ("2", 3)], rendered);
        Assert.All(grid.listItem, i => Assert.False(i.GetComponent<MyToggleItem>()!.Select));

        rendered.Clear();
        var first = grid.listItem.ToArray();
        grid.CreatList(2, (go, i) => rendered.Add((go.Name, i)), null);
        // The shorter list reuses the same three objects in the same order; the third stays in
        // `listItem`, inactive and not rendered.
        Assert.Equal(first, grid.listItem);
        Assert.Equal([true, true, false], grid.listItem.Select(i => i.ActiveSelf));
        Assert.Equal([("0", 1), ("1", 2)], rendered);
    }

    [Fact]
    public void AClickOnAButtonInsideAGridItemReportsThatButtonThePositionFromOneAndTheItem()
    {
        var (ui, grid) = Build<MyListGrid>();
        using var _ = ui;
        var clicks = new List<(SceneObject, int, SceneObject)>();
        grid.CreatList(3, (_, _) => { }, (b, i, item) => clicks.Add((b, i, item)));
        var second = grid.listItem[1];
        var inner = second.Find("Inner")!;
        // The click on the nested button reports that button, yet with the position and item of
        // the row around it: index 1 is reported as 2.
        inner.GetComponent<Button>()!.Click();
        second.GetComponent<Button>()!.Click();
        Assert.Equal([(inner, 2, second), (second, 2, second)], clicks);

        // The callback of the latest list serves the buttons: listeners are replaced, not stacked.
        var later = new List<int>();
        // The items are reused, so `inner` is still a live button here. The earlier callback must
        // stay at its two clicks.
        grid.CreatList(3, (_, _) => { }, (_, i, _) => later.Add(i));
        inner.GetComponent<Button>()!.Click();
        Assert.Equal([2], later);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void AToggleListRendersFromZeroReportsTheNewSelectionBeforeTheOldDeselection()
    {
        var (ui, list) = Build<MyListToggle>();
        using var _ = ui;
        var rendered = new List<int>();
        var clicks = new List<(string, int, bool)>();
        // The last argument is the item to select at once, counted from zero. It is reported as
        // position 1, and with nothing selected before there is no deselection report.
        list.CreatList(4, (_, i) => rendered.Add(i), (go, i, on) => clicks.Add((go.Name, i, on)), 0);
        Assert.Equal([0, 1, 2, 3], rendered);
        var names = list.listItem.Select(i => i.Name).ToArray();
        Assert.Equal([(names[0], 1, true)], clicks);
        Assert.True(list.listItem[0].GetComponent<MyToggleItem>()!.Select);

        clicks.Clear();
        list.listItem[2].GetComponent<Button>()!.Click();
        // Two reports for one click: the new item as selected, then the old one as deselected. A
        // callback that keeps the latest selection must therefore look at the flag, not just at
        // the last call.
        Assert.Equal([(names[2], 3, true), (names[0], 1, false)], clicks);
        Assert.Equal([false, false, true, false], list.listItem.Select(i => i.GetComponent<MyToggleItem>()!.Select));
        Assert.Same(list.listItem[2], list.goClickItem);

        // The selected item again: reported selected, no deselection.
        clicks.Clear();
        // ItemClick takes the index from zero, so 2 is reported as 3.
        list.ItemClick(2);
        Assert.Equal([(names[2], 3, true)], clicks);
    }

    [Fact]
    public void ALargerSecondToggleListSelectsANewItemByItsOwnPosition()
    {
        var (ui, list) = Build<MyListToggle>();
        using var _ = ui;
        var selected = new List<int>();
        list.CreatList(2, (_, _) => { }, (_, i, on) => { if (on) selected.Add(i); }, 0);
        // The second call needs three more items than the first made. The reports are 1 from the
        // first list, 2 from the initial index 1 here, and 5 from the click on index 4, which is
        // one of the added items.
        list.CreatList(5, (_, _) => { }, (_, i, on) => { if (on) selected.Add(i); }, 1);
        list.listItem[4].GetComponent<Button>()!.Click();
        Assert.Equal([1, 2, 5], selected);
    }

    [Fact]
    public void TheToggleListsLayoutStopsAfterTenFramesAndTheSelectionIsThenDrawnOnTop()
    {
        var (ui, list) = Build<MyListToggle>(layout: true);
        using var _ = ui;
        var layout = list.GetComponent<GridLayout>()!;
        list.CreatList(3, (_, _) => { }, (_, _, _) => { }, 1);
        var chosen = list.listItem[1];
        int frames = 0;
        // While the layout is on, the selected item must keep its place among the children; it may
        // become the last child only in the frame that turns the layout off.
        while (layout.Enabled)
        {
            Assert.NotEqual(list.SceneObject.ChildCount - 1, chosen.SiblingIndex);
            ui.World.Step();
            frames++;
        }
        // Ten frames pass with the layout still on and the eleventh switches it off, so the loop
        // counts 11.
        Assert.Equal(11, frames);
        // The frame that switched the layout off also lifted the selection: it is the last child from then on.
        Assert.Equal(list.SceneObject.ChildCount - 1, chosen.SiblingIndex);
        Assert.Empty(ui.Errors);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void AToggleListPositionOutsideTheItemsIsAnError(int index)
    {
        var (ui, list) = Build<MyListToggle>();
        using var _ = ui;
        // With three items the valid indices are 0 to 2, so the cases lie just outside either end.
        // The items are made before the index is refused, which is why three of them exist after
        // the exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.CreatList(3, (_, _) => { }, (_, _, _) => { }, index));
        Assert.Equal(3, list.listItem.Count);
    }

    [Fact]
    public void AToggleTemplateWithoutAButtonOnItselfIsAnError()
    {
        var ui = new UiWorld();
        using var _ = ui;
        var holder = UiWorld.Child(ui.Canvas, "List", new Vector2(600, 400));
        var list = holder.AddComponent<MyListToggle>();
        // A bare child without a Button replaces the usual template, so this test sets up its own
        // holder instead of calling Build.
        list.goProfab = UiWorld.Child(holder, "Plain", new Vector2(10, 10));
        Assert.Throws<InvalidOperationException>(() => list.CreatList(1, (_, _) => { }, (_, _, _) => { }, 0));
    }

    [Fact]
    public void ASelectionListSelectsByClickAndAnOutOfRangeIndexSelectsNoneButIsStillReported()
    {
        var ui = new UiWorld();
        using var _ = ui;
        var holder = UiWorld.Child(ui.Canvas, "Select", new Vector2(600, 400));
        var items = Enumerable.Range(0, 3).Select(_ => UiWorld.ItemTemplate(holder)).ToArray();
        var select = holder.AddComponent<MyListSelect>();
        select.listToggleItem = items;
        var reported = new List<int>();
        select.onValueChange = reported.Add;
        // The first frame selects item 0 by itself. That selection is missing from `reported` at
        // the end, so the callback hears only of later changes.
        ui.World.Step();
        Assert.Equal([true, false, false], items.Select(i => i.GetComponent<MyToggleItem>()!.Select));
        Assert.True(items[0].Find("On")!.ActiveSelf);
        Assert.False(items[0].Find("Off")!.ActiveSelf);

        items[2].GetComponent<Button>()!.Click();
        Assert.Equal([false, false, true], items.Select(i => i.GetComponent<MyToggleItem>()!.Select));
        // There is no item 5, so the previous selection is cleared and nothing takes its place,
        // but the callback still receives the 5. Reports count from zero here: the click on the
        // third item gave 2.
        select.indexSelect = 5;
        Assert.All(items, i => Assert.False(i.GetComponent<MyToggleItem>()!.Select));
        Assert.Equal([2, 5], reported);
        Assert.Empty(ui.Errors);
    }
}
