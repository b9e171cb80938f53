namespace GameShell.ContentGen.Drawing;

/// <summary>Signed distance in pixels from a point to a shape's edge: negative inside, positive outside.</summary>
internal delegate double Sdf(double x, double y);
