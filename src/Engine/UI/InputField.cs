using System.Text;
using GameShell.Engine.Core;
using GameShell.Engine.Input;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.UI;

/// <summary>
/// A single-line text field. A press focuses it (and puts the caret there); while focused it takes the frame's typed
/// text, Backspace, Delete, the arrows, Home and End (Shift extends a selection); Enter, Escape or a press elsewhere end the edit.
/// </summary>
public sealed class InputField : UiControl, IFocusHandler
{
    private string _text = string.Empty;
    [NonSerialized] private int _caret;
    [NonSerialized] private int _anchor;
    [NonSerialized] private double _blinkStart;
    [NonSerialized] private readonly StringBuilder _edit = new();

    /// <summary>The label that shows the text; the field writes its text.</summary>
    public TextLabel? TextComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder;

    /// <summary>Most characters (UTF-16 units) the text may hold; 0 is no limit.</summary>
    public int CharacterLimit;

    public InputContentType ContentType = InputContentType.Standard;

    public bool ReadOnly;

    public Color CaretColor = new(0.2f, 0.2f, 0.2f);

    public Color SelectionColor = new(0.65f, 0.8f, 1f, 0.75f);

    /// <summary>Caret width in UI units.</summary>
    public float CaretWidth = 2;

    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    public float CaretBlinkRate = 0.85f;

    /// <summary>Called with the new text whenever it changes, by typing or by code.</summary>
    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Called with the text when an edit ends (Enter, Escape or the focus moving away).</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public bool IsFocused { get; private set; }

    /// <summary>Caret position as a UTF-16 index into <see cref="Text"/>.</summary>
    public int CaretPosition
    {
        get => _caret;
        set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); RestartBlink(); }
    }

    /// <summary>The selected range (start, length); length 0 when nothing is selected.</summary>
    public (int Start, int Length) Selection => (Math.Min(_caret, _anchor), Math.Abs(_caret - _anchor));

    /// <summary>The text as shown: asterisks for a password.</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string('*', _text.Length) : _text;

    /// <summary>True in the "on" half of the caret's blink.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused) return false;
            if (CaretBlinkRate <= 0) return true;
            double period = 1 / CaretBlinkRate;
            return (World.Time.RealTimeSinceStartup - _blinkStart) % period < period / 2;
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Takes the keyboard focus.</summary>
    public void ActivateInputField() => UiSystem.For(World)?.SetFocus(SceneObject);

    /// <summary>Gives the keyboard focus up, ending the edit.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused) UiSystem.For(World)?.SetFocus(null);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable || !IsFocused) return;
        CaretPosition = UiSystem.For(World)?.Renderer.CaretIndexAt(this, eventData.Position) ?? _text.Length;
    }

    void IFocusHandler.OnFocus()
    {
        if (!IsInteractable) return;
        IsFocused = true;
        _caret = _anchor = _text.Length;
        RestartBlink();
    }

    void IFocusHandler.OnBlur()
    {
        if (!IsFocused) return;
        IsFocused = false;
        _anchor = _caret;
        OnEndEdit.Invoke(_text);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void OnUpdate()
    {
        if (!IsFocused || UiSystem.For(World) is not { } ui) return;
        if (!IsInteractable) { DeactivateInputField(); return; }
        var input = ui.Input;
        // In the order typed, so "ab", Backspace, "c" within one frame leaves "ac"; characters typed one after
        // another go in together (the typed text holds them in event order).
        var typed = input.TypedText;
        int runStart = 0, runEnd = 0;
        foreach (var e in input.Events)
        {
            if (e.Kind == InputEventKind.Text)
            {
                runEnd += new System.Text.Rune(e.Codepoint).Utf16SequenceLength;
                continue;
            }
            if (e.Kind is not (InputEventKind.KeyDown or InputEventKind.KeyRepeat)) continue;
            if (runEnd > runStart && !ReadOnly) Insert(typed[runStart..runEnd]);
            runStart = runEnd;
            if (!Key(e.Key, e.Kind == InputEventKind.KeyRepeat, input)) return;
        }
        if (runEnd > runStart && !ReadOnly) Insert(typed[runStart..runEnd]);
    }

    // One key; false once the field has let go of the focus.
    private bool Key(Key key, bool repeat, InputState input)
    {
        bool shift = input.Shift;
        switch (key)
        {
            case Input.Key.Backspace when !ReadOnly: Erase(forward: false); break;
            case Input.Key.Delete when !ReadOnly: Erase(forward: true); break;
            case Input.Key.Left: MoveCaret(Math.Max(0, StepBack(_caret)), shift, Selection.Length > 0 && !shift ? Selection.Start : -1); break;
            case Input.Key.Right: MoveCaret(Math.Min(_text.Length, StepForward(_caret)), shift, Selection.Length > 0 && !shift ? Selection.Start + Selection.Length : -1); break;
            case Input.Key.Home when !repeat: MoveCaret(0, shift, -1); break;
            case Input.Key.End when !repeat: MoveCaret(_text.Length, shift, -1); break;
            case Input.Key.A when !repeat && input.Control: _anchor = 0; _caret = _text.Length; break;
            case Input.Key.Enter or Input.Key.Escape when !repeat:
                DeactivateInputField();
                return false;
        }
        return true;
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private void Insert(ReadOnlySpan<char> typed)
    {
        _edit.Clear().Append(_text);
        var (start, length) = Selection;
        _edit.Remove(start, length);
        int at = start;
        Span<char> units = stackalloc char[2];
        foreach (var rune in typed.EnumerateRunes())
        {
            if (CharacterLimit > 0 && _edit.Length + rune.Utf16SequenceLength > CharacterLimit) break;
            if (!Accepts(rune, at)) continue;
            int n = rune.EncodeToUtf16(units);
            _edit.Insert(at, units[..n]);
            at += n;
        }
        Commit(at);
    }

    private bool Accepts(Rune rune, int at) => ContentType != InputContentType.Integer
        || Rune.IsDigit(rune) && rune.Value < 128
        || rune.Value == '-' && at == 0 && (_edit.Length == 0 || _edit[0] != '-');

    private void Erase(bool forward)
    {
        var (start, length) = Selection;
        _edit.Clear().Append(_text);
        if (length > 0) _edit.Remove(start, length);
        else if (!forward && _caret > 0) { start = StepBack(_caret); _edit.Remove(start, _caret - start); }
        else if (forward && _caret < _text.Length) _edit.Remove(_caret, StepForward(_caret) - _caret);
        else return;
        Commit(start);
    }

    private void Commit(int caret)
    {
        SetText(_edit.ToString(), notify: true);
        _caret = _anchor = Math.Clamp(caret, 0, _text.Length);
        RestartBlink();
    }

    /// <param name="collapseTo">Where an unextended move with a selection lands (its edge), or -1 to use <paramref name="to"/>.</param>
    private void MoveCaret(int to, bool extend, int collapseTo)
    {
        if (collapseTo >= 0) to = collapseTo;
        _caret = to;
        if (!extend) _anchor = to;
        RestartBlink();
    }

    // Surrogate pairs move and erase as one character.
    private int StepBack(int i) => i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : i - 1;

    private int StepForward(int i) => i + 2 <= _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : i + 1;

    private void RestartBlink()
    {
        if (SceneObject.World is { } w) _blinkStart = w.Time.RealTimeSinceStartup;
    }

    private void Refresh()
    {
        if (Component.IsLive(TextComponent)) TextComponent!.Text = DisplayText;
        if (Component.IsLive(Placeholder)) Placeholder!.Enabled = _text.Length == 0;
    }
}
