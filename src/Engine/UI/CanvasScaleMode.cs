namespace GameShell.Engine.UI;

/// <summary>How a canvas turns window pixels into UI units.</summary>
public enum CanvasScaleMode : byte
{
    /// <summary>Scale so the reference resolution fits, matching the window's width, height or a blend of both.</summary>
    ScaleWithScreenSize,
    /// <summary>A fixed number of pixels per UI unit (<see cref="Canvas.ScaleFactor"/>).</summary>
    ConstantPixelSize,
}
