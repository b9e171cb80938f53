namespace GameShell.Engine.UI;

/// <summary>Where a slider's minimum and maximum lie.</summary>
public enum SliderDirection : byte
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
