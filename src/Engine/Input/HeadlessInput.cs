using System.Numerics;

namespace GameShell.Engine.Input;

/// <summary>
/// Input that a test scripts frame by frame. Calls add events to the frame being scripted (the next polled frame
/// unless <see cref="NextFrame"/> moved on); each <see cref="Poll"/> delivers one frame's events.
/// <code>input.MovePointer(100, 50).Press().NextFrame().Release();</code>
/// </summary>
public sealed class HeadlessInput : IInputSource
{
    private enum Kind : byte { Move, Press, Release, KeyDown, KeyUp, KeyRepeat, Text, Scroll }

    private readonly record struct Scripted(long Frame, Kind Kind, Vector2 Value, int Code, string? Text);

    private readonly Queue<Scripted> _events = new();
    private long _polled;
    private long _scripting;

    /// <summary>Frames polled so far.</summary>
    public long FramesPolled => _polled;

    /// <summary>Scripted events not delivered yet.</summary>
    public int PendingEvents => _events.Count;

    public HeadlessInput MovePointer(float x, float y) => Add(Kind.Move, new Vector2(x, y));
    public HeadlessInput Press(PointerButton button = PointerButton.Left) => Add(Kind.Press, code: (int)button);
    public HeadlessInput Release(PointerButton button = PointerButton.Left) => Add(Kind.Release, code: (int)button);

    /// <summary>Press in this frame, release in the next.</summary>
    public HeadlessInput Click(PointerButton button = PointerButton.Left) => Press(button).NextFrame().Release(button);

    public HeadlessInput PressKey(Key key) => Add(Kind.KeyDown, code: (int)key);
    public HeadlessInput ReleaseKey(Key key) => Add(Kind.KeyUp, code: (int)key);
    public HeadlessInput RepeatKey(Key key) => Add(Kind.KeyRepeat, code: (int)key);

    /// <summary>Key down in this frame, up in the next.</summary>
    public HeadlessInput TapKey(Key key) => PressKey(key).NextFrame().ReleaseKey(key);

    public HeadlessInput Type(string text) => Add(Kind.Text, text: text);

    /// <summary>Wheel movement; positive <paramref name="y"/> scrolls up.</summary>
    public HeadlessInput Scroll(float y, float x = 0) => Add(Kind.Scroll, new Vector2(x, y));

    /// <summary>Further calls script the frame after this one.</summary>
    public HeadlessInput NextFrame(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        _scripting = Math.Max(_scripting, _polled) + frames;
        return this;
    }

    public void Poll(InputState state)
    {
        state.BeginFrame();
        while (_events.TryPeek(out var e) && e.Frame <= _polled)
        {
            _events.Dequeue();
            Apply(state, e);
        }
        _polled++;
    }

    private HeadlessInput Add(Kind kind, Vector2 value = default, int code = 0, string? text = null)
    {
        _scripting = Math.Max(_scripting, _polled);
        _events.Enqueue(new Scripted(_scripting, kind, value, code, text));
        return this;
    }

    private static void Apply(InputState state, in Scripted e)
    {
        switch (e.Kind)
        {
            case Kind.Move: state.MovePointer(e.Value); break;
            case Kind.Press: state.PressButton((PointerButton)e.Code); break;
            case Kind.Release: state.ReleaseButton((PointerButton)e.Code); break;
            case Kind.KeyDown: state.PressKey((Key)e.Code); break;
            case Kind.KeyUp: state.ReleaseKey((Key)e.Code); break;
            case Kind.KeyRepeat: state.RepeatKey((Key)e.Code); break;
            case Kind.Text: state.AddText(e.Text); break;
            case Kind.Scroll: state.Scroll(e.Value); break;
        }
    }
}
