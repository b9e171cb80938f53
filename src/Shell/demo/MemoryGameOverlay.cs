using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Rendering;
using GameShell.Engine.UI;

/// <summary>
/// What the memory game shows around the board: the caption over the board's (textless) start button while no game
/// runs, and, when the scene was opened from elsewhere, a button that leaves it.
/// </summary>
public sealed class MemoryGameOverlay : Behaviour
{
    public BoardControl? board;

    /// <summary>Called after the scene has been destroyed by its back button; none shows no back button.</summary>
    public Action? onBack;

    /// <summary>The label's canvas, a root of its own, ended with the scene.</summary>
    public SceneObject? canvas;

    private readonly GuiStyle _caption = new() { FontSize = 18, HorizontalAlign = HorizontalAlign.Center, VerticalAlign = VerticalAlign.Middle };
    private readonly GuiStyle _back = GuiStyle.ForButton();

    protected override void OnGui()
    {
        if (board is { IsAlive: true, gamePlaying: false } && board.boxArray.Count > 0) Gui.Label(BoardControl.StartButtonRect, "START", _caption);
        if (onBack is null) return;
        var size = Gui.ScreenSize;
        if (Gui.Button(new Rect(size.X - 130, 20, 110, 36), "BACK", _back))
        {
            var back = onBack;
            onBack = null;
            canvas?.Destroy();
            SceneObject.Root.Destroy();
            back();
        }
    }
}
