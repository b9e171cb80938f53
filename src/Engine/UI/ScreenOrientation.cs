/*
 * Names the window shape that Screen.Orientation derives from pixel size.
 */
namespace GameShell.Engine.UI;

public enum ScreenOrientation
{
    Portrait,
    /// <summary>
    /// Also covers square windows, as portrait needs height above width.
    /// </summary>
    Landscape,
}
