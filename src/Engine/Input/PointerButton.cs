namespace GameShell.Engine.Input;

/// <summary>Pointer buttons, numbered as scripts number them (0 primary, 1 secondary, 2 middle).</summary>
public enum PointerButton : byte
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
