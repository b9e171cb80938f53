/*
 * Checks text editing in an input field: focus, typing, caret movement, selection, limits,
 * filtering and the drawn caret. MakeField wires a field to its label and placeholder and collects
 * its change and end-of-edit notifications in lists. A test usually clicks the field to focus it,
 * sends keys and characters through Frame, and then compares the text, the label or those lists.
 * Focus has to come first, since typed input reaches only a focused field.
 */
using GameShell.Engine.Input;
using GameShell.Engine.Rendering;
using GameShell.Engine.UI;

namespace GameShell.Engine.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// Keeps a field together with its labels and the texts its two events reported, oldest first.
    /// </summary>
    private sealed class Field
    {
        public required InputField Input;
        public required TextLabel Label;
        public required TextLabel Placeholder;
        public List<string> Changes = new();
        public List<string> Ends = new();
    }

    /// <summary>A field at x 100..400, y 300..340 whose label starts at its left edge, 20 units per Latin letter.</summary>
    private static Field MakeField(UiFixture ui)
    {
        var o = ui.Panel("name", null, 100, 300, 300, 40);
        var label = ui.Element("text", o, 0, 0, 300, 40).AddComponent<TextLabel>();
        // The widths that caret positions are computed from depend on this size: a Latin letter is
        // half of it, 20 units.
        label.FontSize = 40;
        label.Wrap = false;
        var placeholder = ui.Element("hint", o, 0, 0, 300, 40).AddComponent<TextLabel>();
        placeholder.Text = "Your name";
        var input = o.AddComponent<InputField>();
        input.TextComponent = label;
        input.Placeholder = placeholder;
        var field = new Field { Input = input, Label = label, Placeholder = placeholder };
        input.OnValueChanged.AddListener(field.Changes.Add);
        input.OnEndEdit.AddListener(field.Ends.Add);
        return field;
    }

    /// <summary>
    /// Queues all the input of the script and then steps once, so everything in one call belongs to
    /// a single frame. Keys stay held between calls, so scripts release a key before pressing the
    /// next one.
    /// </summary>
    private static void Frame(UiFixture ui, Action<HeadlessInput> script)
    {
        script(ui.Input);
        ui.Step();
    }

    [Theory]
    [InlineData("a", "ac")]
    [InlineData("", "c")]
    public void KeysAndCharactersTypedInOneFrameApplyInTheirOrder(string before, string expected)
    {
        using var ui = new UiFixture();
        var f = MakeField(ui);
        // x 390 is inside the field but to the right of any text used here, so this click only
        // gives focus.
        ui.ClickAt(390, 320);
        f.Input.Text = before;
        f.Input.CaretPosition = before.Length;
        // "b", Backspace, "c" within one frame: the Backspace erases the b typed just before it.
        Frame(ui, i => i.Type("b").PressKey(Key.Backspace).Type("c"));
        // From "a" the text goes "ab", "a", "ac". Handling all keys before all characters would
        // give "bc", and all characters before all keys "ab".
        Assert.Equal(expected, f.Input.Text);
    }

    [Fact]
    public void AClickFocusesTheFieldAndTypedTextGoesInAtTheCaret()
    {
        using var ui = new UiFixture();
        var f = MakeField(ui);
        Frame(ui, i => i.Type("ignored"));
        // Nothing has focus yet, so the typed characters are dropped, not kept for later.
        Assert.Equal("", f.Input.Text);
        ui.ClickAt(390, 320);
        Assert.True(f.Input.IsFocused);
        Assert.Same(f.Input.SceneObject, ui.Ui.Focused);
        Frame(ui, i => i.Type("Ab 你好"));
        Assert.Equal("Ab 你好", f.Input.Text);
        Assert.Equal("Ab 你好", f.Label.Text);
        Assert.False(f.Placeholder.Enabled);
        Assert.Equal(5, f.Input.CaretPosition);
        Frame(ui, i => i.PressKey(Key.Left));
        Frame(ui, i => i.ReleaseKey(Key.Left).PressKey(Key.Backspace));
        // Left moved the caret from 5 to 4, so Backspace removed the character before it, the
        // first of the two Chinese ones.
        Assert.Equal("Ab 好", f.Input.Text);
        Frame(ui, i => i.ReleaseKey(Key.Backspace).PressKey(Key.Home));
        Frame(ui, i => i.ReleaseKey(Key.Home).PressKey(Key.Delete));
        Frame(ui, i => i.ReleaseKey(Key.Delete).Type("a"));
        // Home put the caret at 0, Delete removed the "A" after it, and the "a" went in at the
        // same place.
        Assert.Equal("ab 好", f.Input.Text);
        Frame(ui, i => i.PressKey(Key.End));
        Assert.Equal(4, f.Input.CaretPosition);
        Frame(ui, i => i.ReleaseKey(Key.End).PressKey(Key.Enter));
        Assert.False(f.Input.IsFocused);
        Assert.Null(ui.Ui.Focused);
        // One entry per edit, not per character: the five typed in one frame make a single entry.
        // Caret moves and Enter add none.
        Assert.Equal(["Ab 你好", "Ab 好", "b 好", "ab 好"], f.Changes);
        Assert.Equal(["ab 好"], f.Ends);
    }

    [Fact]
    public void APressElsewhereEndsTheEditAndTheCharacterLimitHolds()
    {
        using var ui = new UiFixture();
        var f = MakeField(ui);
        f.Input.CharacterLimit = 4;
        ui.ClickAt(150, 320);
        Frame(ui, i => i.Type("abcdef"));
        Assert.Equal("abcd", f.Input.Text);
        f.Input.Text = "wxyz12";
        // The limit cuts text set by code just as it cuts typed text, keeping the first four
        // characters.
        Assert.Equal("wxyz", f.Input.Text);
        ui.ClickAt(900, 100);
        Assert.False(f.Input.IsFocused);
        // The press outside both drops the focus and reports the final text once.
        Assert.Equal(["wxyz"], f.Ends);
        Frame(ui, i => i.Type("q"));
        Assert.Equal("wxyz", f.Input.Text);
    }

    [Fact]
    public void ShiftArrowsSelectAndTypingReplacesTheSelection()
    {
        using var ui = new UiFixture();
        var f = MakeField(ui);
        f.Input.Text = "hello";
        ui.ClickAt(390, 320);
        // The caret starts at 5, after "hello", and moves back with Shift held, leaving the other
        // end of the selection at 5.
        Frame(ui, i => i.PressKey(Key.LeftShift).PressKey(Key.Left));
        // The release makes the second press a new one, so the caret moves another character.
        Frame(ui, i => i.ReleaseKey(Key.Left).PressKey(Key.Left));
        // Selection is a start and a length: the caret at 3 and the fixed end at 5 give (3, 2),
        // covering "lo".
        Assert.Equal((3, 2), f.Input.Selection);
        Frame(ui, i => i.ReleaseKey(Key.Left).ReleaseKey(Key.LeftShift).Type("p!"));
        Assert.Equal("help!", f.Input.Text);
        // The replacement leaves the caret after the inserted text, with an empty selection.
        Assert.Equal((5, 0), f.Input.Selection);
    }

    [Fact]
    public void APressInsideTheFocusedTextPutsTheCaretAtTheNearestCharacter()
    {
        using var ui = new UiFixture();
        var f = MakeField(ui);
        f.Input.Text = "abcdef";
        ui.ClickAt(390, 320);
        // The text ends at x 100 + 6 * 20 = 220, so a click at 390 puts the caret at the end.
        Assert.Equal(6, f.Input.CaretPosition);
        // Letters are 20 units wide from x 100: x 148 lies nearest the boundary after the second letter.
        ui.ClickAt(148, 320);
        Assert.Equal(2, f.Input.CaretPosition);
    }

    [Fact]
    public void TheFocusedFieldDrawsABlinkingCaretAfterItsText()
    {
        using var ui = new UiFixture();
        var f = MakeField(ui);
        f.Input.CaretBlinkRate = 1;
        f.Input.Text = "ab";
        ui.ClickAt(390, 320);
        var caret = CaretQuad(ui, f);
        Assert.NotNull(caret);
        // After "ab" (40 units) from x 100; the label's line starts at the top of the field (window y 380).
        Assert.Equal(new PixelRect(140, 380, 2, 48), caret!.Value.Destination);
        // 32 steps are enough to reach the hidden part of the blink, and 32 more to reach the next
        // visible part.
        ui.Step(32);
        Assert.Null(CaretQuad(ui, f));
        ui.Step(32);
        Assert.NotNull(CaretQuad(ui, f));
    }

    /// <summary>
    /// For Integer, the "a" and the second minus are dropped, since a minus counts only at the
    /// start. Password keeps the real text in the field and masks just the label, one asterisk per
    /// character.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Integer, "-12a-3", "-123", "-123")]
    [InlineData(InputContentType.Password, "pw", "pw", "**")]
    public void TheContentTypeFiltersOrMasksTheText(InputContentType type, string typed, string text, string shown)
    {
        using var ui = new UiFixture();
        var f = MakeField(ui);
        f.Input.ContentType = type;
        ui.ClickAt(390, 320);
        Frame(ui, i => i.Type(typed));
        Assert.Equal(text, f.Input.Text);
        Assert.Equal(shown, f.Label.Text);
    }

    /// <summary>
    /// Recognises the caret only by its colour and returns the first match, or null while the caret
    /// is hidden. A test using it must not draw another quad in that colour.
    /// </summary>
    private static QuadCommand? CaretQuad(UiFixture ui, Field f)
    {
        foreach (var q in ui.Picture.Quads)
            if (q.Color == f.Input.CaretColor.ToVector4()) return q;
        return null;
    }
}
