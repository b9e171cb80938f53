namespace GameShell.Engine.Rendering;

/// <summary>One entry of the frame picture's draw order: the kind and the index into that kind's list.</summary>
public readonly record struct DrawCommand(DrawCommandKind Kind, int Index);
