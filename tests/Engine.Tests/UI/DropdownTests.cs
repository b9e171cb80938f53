/*
 * Checks a dropdown through the pointer and through code: opening, choosing, dismissing, clamping
 * and editing the options. MakeDropdown supplies the same three-option control to each test, and
 * tests that care about notifications collect the values passed to OnValueChanged in a list.
 * Clicks use fixed positions, so they depend on the panel's place and on the row height of the
 * opened list.
 */
using GameShell.Engine.UI;

namespace GameShell.Engine.Tests.UI;

public sealed class DropdownTests
{
    /// <summary>
    /// The panel covers x 100..300, y 500..540, so a click at (150, 520) lands on it. The caption
    /// is a child that the dropdown writes the chosen text into.
    /// </summary>
    private static (Dropdown Dropdown, TextLabel Caption) MakeDropdown(UiFixture ui)
    {
        var o = ui.Panel("quality", null, 100, 500, 200, 40);
        var caption = ui.Element("caption", o, 0, 0, 200, 40).AddComponent<TextLabel>();
        var dropdown = o.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(["Low", "Medium", "高"]);
        return (dropdown, caption);
    }

    [Fact]
    public void ClickingOpensTheListAndClickingAnOptionChoosesItAndCloses()
    {
        using var ui = new UiFixture();
        var (dropdown, caption) = MakeDropdown(ui);
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);
        ui.Step();
        Assert.Equal("Low", caption.Text);

        ui.ClickAt(150, 520);
        Assert.True(dropdown.IsExpanded);
        // Rows of 40 units hang below the dropdown: the third spans y 380..420.
        ui.ClickAt(150, 400);
        Assert.False(dropdown.IsExpanded);
        // The rows are Low at 460..500, Medium at 420..460 and the third at 380..420, so y 400
        // picks index 2.
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("高", caption.Text);

        // Choosing the same option again changes nothing.
        ui.ClickAt(150, 520);
        ui.ClickAt(150, 400);
        Assert.Equal([2], seen);
    }

    [Fact]
    public void AClickOutsideTheOpenListClosesItWithoutChoosing()
    {
        using var ui = new UiFixture();
        var (dropdown, _) = MakeDropdown(ui);
        var other = ui.Panel("other", null, 800, 100, 100, 100).AddComponent<Button>();
        int otherClicks = 0;
        other.OnClick.AddListener(() => otherClicks++);
        ui.ClickAt(150, 520);
        Assert.True(dropdown.IsExpanded);
        ui.ClickAt(850, 150);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);
        // The list covered the canvas, so the click did not reach what lay behind it.
        Assert.Equal(0, otherClicks);
        ui.Step();
        // Only "quality" and "other" are left under the root, so the closed list leaves no object
        // behind there.
        Assert.Equal(2, ui.Root.ChildCount);
    }

    [Fact]
    public void ValueSetByCodeIsClampedAndOptionsCanBeAppendedOrCleared()
    {
        using var ui = new UiFixture();
        var (dropdown, caption) = MakeDropdown(ui);
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);
        dropdown.Value = 9;
        // With three options the last index is 2, so 9 becomes 2, and listeners receive the
        // clamped value.
        Assert.Equal(2, dropdown.Value);
        dropdown.SetValueWithoutNotify(0);
        dropdown.AddOptions(["Ultra"]);
        Assert.Equal(["Low", "Medium", "高", "Ultra"], dropdown.Options.Select(o => o.Text));
        dropdown.Options[0].Text = "Lowest";
        // Editing an option in place does not reach the caption until RefreshShownValue is called.
        Assert.Equal("Low", caption.Text);
        dropdown.RefreshShownValue();
        Assert.Equal("Lowest", caption.Text);
        dropdown.ClearOptions();
        Assert.Equal("", caption.Text);
        // The silent set to 0, the refresh and the clearing added no notification.
        Assert.Equal([2], seen);
    }
}
