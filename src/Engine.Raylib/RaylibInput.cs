using System.Numerics;
using GameShell.Engine.Input;
using Raylib_cs;
using Key = GameShell.Engine.Input.Key;

namespace GameShell.Engine.Raylib;

/// <summary>Reads the window's pointer, wheel, keyboard and typed characters into the engine's input snapshot.</summary>
internal static class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();

    public static void Poll(InputState state)
    {
        state.BeginFrame();
        if (X11ButtonTap.IsInstalled)
        {
            // Every press and release since the last frame, in order, each where it happened.
            while (X11ButtonTap.TryTake(out var e))
            {
                if (ButtonOf(e.Button) is not { } button) continue;
                state.MovePointer(new Vector2(e.X, e.Y));
                if (e.Pressed) state.PressButton(button);
                else state.ReleaseButton(button);
            }
        }
        state.MovePointer(RL.GetMousePosition());
        state.Scroll(RL.GetMouseWheelMoveV());
        if (!X11ButtonTap.IsInstalled)
        {
            PollButton(state, PointerButton.Left, MouseButton.Left);
            PollButton(state, PointerButton.Right, MouseButton.Right);
            PollButton(state, PointerButton.Middle, MouseButton.Middle);
        }
        PollKeys(state);
    }

    /// <summary>X's button numbers: 1 left, 2 middle, 3 right; the rest are the wheel, which raylib reports.</summary>
    private static PointerButton? ButtonOf(int x11Button) => x11Button switch
    {
        1 => PointerButton.Left,
        2 => PointerButton.Middle,
        3 => PointerButton.Right,
        _ => null,
    };

    // Raylib queues the keys pressed and the characters typed since the last frame, each in order, but not how the
    // two interleave: a key that types (a letter, digit, space or punctuation key) is followed by the next character,
    // other keys stand where they were pressed, and characters left over (from an input method) come last.
    private static void PollKeys(InputState state)
    {
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var raylibKey = (KeyboardKey)k;
            if (KeyOf(raylibKey) is { } key) state.PressKey(key);
            if (!Types(raylibKey)) continue;
            int c = RL.GetCharPressed();
            if (c != 0) state.AddText(c);
        }
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) state.AddText(c);
        foreach (var (key, raylibKey) in Keys)
        {
            if (RL.IsKeyPressedRepeat(raylibKey)) state.RepeatKey(key);
            // A key let go within the frame it was pressed in shows as up, not as released.
            if (state.IsDown(key) && (RL.IsKeyReleased(raylibKey) || !RL.IsKeyDown(raylibKey))) state.ReleaseKey(key);
        }
    }

    private static readonly Dictionary<KeyboardKey, Key> KeyByRaylib = Keys.ToDictionary(k => k.Raylib, k => k.Key);

    private static Key? KeyOf(KeyboardKey raylibKey) => KeyByRaylib.TryGetValue(raylibKey, out var key) ? key : null;

    private static bool Types(KeyboardKey key) =>
        key is KeyboardKey.Space || (int)key is >= 39 and <= 96 || key is >= KeyboardKey.Kp0 and <= KeyboardKey.KpEqual && key != KeyboardKey.KpEnter;

    private static void PollButton(InputState state, PointerButton button, MouseButton raylibButton)
    {
        if (RL.IsMouseButtonPressed(raylibButton)) state.PressButton(button);
        if (RL.IsMouseButtonReleased(raylibButton)) state.ReleaseButton(button);
    }

    internal static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add(((Key)((int)Key.A + i), KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add(((Key)((int)Key.Digit0 + i), KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add(((Key)((int)Key.F1 + i), KeyboardKey.F1 + i));
        map.AddRange([
            (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Insert, KeyboardKey.Insert),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightSuper, KeyboardKey.RightSuper),
        ]);
        return [.. map];
    }
}
