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
        state.MovePointer(RL.GetMousePosition());
        state.Scroll(RL.GetMouseWheelMoveV());
        PollButton(state, PointerButton.Left, MouseButton.Left);
        PollButton(state, PointerButton.Right, MouseButton.Right);
        PollButton(state, PointerButton.Middle, MouseButton.Middle);
        foreach (var (key, raylibKey) in Keys)
        {
            if (RL.IsKeyPressed(raylibKey)) state.PressKey(key);
            else if (RL.IsKeyPressedRepeat(raylibKey)) state.RepeatKey(key);
            if (RL.IsKeyReleased(raylibKey)) state.ReleaseKey(key);
        }
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) state.AddText(c);
    }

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
