/*
 * Checks toggles alone and in a group: clicks, the graphic that shows the state, change reports
 * and mutual exclusion. MakeToggle places 50-unit boxes along the bottom of the canvas, so a click
 * at the box's x plus 25 hits its centre. Listeners write into lists, which lets the tests compare
 * both the content and the order of the reports.
 */
using GameShell.Engine.UI;

namespace GameShell.Engine.Tests.UI;

public sealed class ToggleTests
{
    private static Toggle MakeToggle(UiFixture ui, string name, float x, ToggleGroup? group = null)
    {
        var o = ui.Panel(name, null, x, 0, 50, 50);
        var check = ui.Panel(name + "-check", o, 10, 10, 30, 30).GetComponent<Image>()!;
        var toggle = o.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void AClickFlipsTheToggleShowsItsGraphicAndReportsEachChange()
    {
        using var ui = new UiFixture();
        var toggle = MakeToggle(ui, "sound", 0);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        ui.Step();
        Assert.False(toggle.Graphic!.Enabled);
        ui.ClickAt(25, 25);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.Enabled);
        ui.ClickAt(25, 25);
        // The second click already turned it off, so this reports nothing.
        toggle.IsOn = false;
        toggle.IsOn = true;
        // Leaves no entry in the list, yet must still hide the graphic, as the last assertion
        // checks.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([true, false, true], seen);
        Assert.False(toggle.Graphic.Enabled);
    }

    [Fact]
    public void InAGroupTurningOneOnTurnsTheOthersOffAndTheLastOneCannotBeClickedOff()
    {
        using var ui = new UiFixture();
        var group = ui.Element("tabs", null, 0, 0, 1, 1).AddComponent<ToggleGroup>();
        var a = MakeToggle(ui, "a", 0, group);
        var b = MakeToggle(ui, "b", 100, group);
        var c = MakeToggle(ui, "c", 200, group);
        var log = new List<string>();
        // Attached before the first frame so that the log also catches the group turning on its
        // first toggle.
        foreach (var t in new[] { a, b, c }) t.OnValueChanged.AddListener(on => log.Add($"{t.Name}:{on}"));
        ui.Step();
        // A group that does not allow all off turns its first toggle on.
        Assert.True(a.IsOn);
        ui.ClickAt(125, 25);
        Assert.Equal((false, true, false), (a.IsOn, b.IsOn, c.IsOn));
        // Clicking the toggle that is on changes nothing while AllowSwitchOff is false, and adds
        // nothing to the log.
        ui.ClickAt(125, 25);
        Assert.True(b.IsOn);
        Assert.Same(b, group.FirstActiveToggle());
        group.AllowSwitchOff = true;
        ui.ClickAt(125, 25);
        Assert.False(group.AnyTogglesOn());
        // The toggle that gives way reports first.
        Assert.Equal(["a:True", "a:False", "b:True", "b:False"], log);
    }

    [Fact]
    public void AToggleLeavingItsGroupNoLongerExcludesTheOthers()
    {
        using var ui = new UiFixture();
        var group = ui.Element("tabs", null, 0, 0, 1, 1).AddComponent<ToggleGroup>();
        // Lets the group start with no toggle on, so the test alone decides which are on.
        group.AllowSwitchOff = true;
        var a = MakeToggle(ui, "a", 0, group);
        var b = MakeToggle(ui, "b", 100, group);
        a.IsOn = true;
        b.Group = null;
        b.IsOn = true;
        Assert.True(a.IsOn);
        // Leaving takes effect when Group is assigned; no frame is run in this test.
        Assert.Equal([a], group.Toggles);
    }
}
