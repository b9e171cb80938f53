using System.Numerics;
using System.Text;

namespace GameShell.Engine.Input;

/// <summary>
/// What the user did, as one snapshot per frame: pointer (window pixels, y down), buttons, wheel, keys and typed text.
/// "Pressed" and "released" hold for the one frame in which they happened, even when both happened in it, and
/// <see cref="Events"/> keeps every event of the frame in order, so a press and release in one frame still click and
/// keys and characters typed together keep their order. An input source writes it in <see cref="IInputSource.Poll"/>;
/// everything else only reads it.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;
    private const int ButtonCount = 3;

    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _keysPressed = new bool[KeyCount];
    private readonly bool[] _keysReleased = new bool[KeyCount];
    private readonly bool[] _keysRepeated = new bool[KeyCount];
    private readonly bool[] _buttonsDown = new bool[ButtonCount];
    private readonly bool[] _buttonsPressed = new bool[ButtonCount];
    private readonly bool[] _buttonsReleased = new bool[ButtonCount];
    private char[] _text = new char[16];
    private int _textLength;
    private InputEvent[] _events = new InputEvent[16];
    private int _eventCount;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved this frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel movement this frame; positive y scrolls up (away from the user).</summary>
    public Vector2 Wheel { get; private set; }

    /// <summary>Every event of this frame, in the order it happened.</summary>
    public ReadOnlySpan<InputEvent> Events => _events.AsSpan(0, _eventCount);

    /// <summary>Characters typed this frame, UTF-16, for text fields.</summary>
    public ReadOnlySpan<char> TypedText => _text.AsSpan(0, _textLength);

    public bool IsDown(Key key) => _keysDown[(int)key];
    public bool WasPressed(Key key) => _keysPressed[(int)key];
    public bool WasReleased(Key key) => _keysReleased[(int)key];

    /// <summary>The key went down this frame or auto-repeated while held, as text fields want for Backspace and arrows.</summary>
    public bool WasPressedOrRepeated(Key key) => _keysPressed[(int)key] || _keysRepeated[(int)key];

    public bool IsDown(PointerButton button) => _buttonsDown[(int)button];
    public bool WasPressed(PointerButton button) => _buttonsPressed[(int)button];
    public bool WasReleased(PointerButton button) => _buttonsReleased[(int)button];

    public bool Shift => IsDown(Key.LeftShift) || IsDown(Key.RightShift);
    public bool Control => IsDown(Key.LeftControl) || IsDown(Key.RightControl);
    public bool Alt => IsDown(Key.LeftAlt) || IsDown(Key.RightAlt);

    /// <summary>Forgets the last frame's events; what is held down and the pointer position carry over.</summary>
    public void BeginFrame()
    {
        Array.Clear(_keysPressed); Array.Clear(_keysReleased); Array.Clear(_keysRepeated);
        Array.Clear(_buttonsPressed); Array.Clear(_buttonsReleased);
        PointerDelta = Vector2.Zero;
        Wheel = Vector2.Zero;
        _textLength = 0;
        _eventCount = 0;
    }

    public void MovePointer(Vector2 position)
    {
        if (position == PointerPosition) return;
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
        Add(new InputEvent(InputEventKind.PointerMove, position));
    }

    public void PressButton(PointerButton button)
    {
        if (Press(_buttonsDown, _buttonsPressed, (int)button)) Add(new InputEvent(InputEventKind.ButtonPress, PointerPosition, button));
    }

    public void ReleaseButton(PointerButton button)
    {
        if (Release(_buttonsDown, _buttonsReleased, (int)button)) Add(new InputEvent(InputEventKind.ButtonRelease, PointerPosition, button));
    }

    public void PressKey(Key key)
    {
        if (key != Key.None && Press(_keysDown, _keysPressed, (int)key)) Add(new InputEvent(InputEventKind.KeyDown, PointerPosition, Key: key));
    }

    public void ReleaseKey(Key key)
    {
        if (key != Key.None && Release(_keysDown, _keysReleased, (int)key)) Add(new InputEvent(InputEventKind.KeyUp, PointerPosition, Key: key));
    }

    /// <summary>A held key auto-repeated.</summary>
    public void RepeatKey(Key key)
    {
        if (key == Key.None || !_keysDown[(int)key]) return;
        _keysRepeated[(int)key] = true;
        Add(new InputEvent(InputEventKind.KeyRepeat, PointerPosition, Key: key));
    }

    public void Scroll(Vector2 delta)
    {
        if (delta == Vector2.Zero) return;
        Wheel += delta;
        Add(new InputEvent(InputEventKind.Scroll, PointerPosition, Scroll: delta));
    }

    /// <summary>Adds one typed character; control characters are not text and are dropped.</summary>
    public void AddText(int codepoint)
    {
        if (codepoint < 0x20 || codepoint == 0x7F || !Rune.IsValid(codepoint)) return;
        if (_textLength + 2 > _text.Length) Array.Resize(ref _text, _text.Length * 2);
        _textLength += new Rune(codepoint).EncodeToUtf16(_text.AsSpan(_textLength));
        Add(new InputEvent(InputEventKind.Text, PointerPosition, Codepoint: codepoint));
    }

    public void AddText(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes()) AddText(rune.Value);
    }

    private void Add(in InputEvent e)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = e;
    }

    private static bool Press(bool[] down, bool[] pressed, int index)
    {
        if (down[index]) return false;
        down[index] = true;
        pressed[index] = true;
        return true;
    }

    private static bool Release(bool[] down, bool[] released, int index)
    {
        if (!down[index]) return false;
        down[index] = false;
        released[index] = true;
        return true;
    }
}
