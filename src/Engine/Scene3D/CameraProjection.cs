namespace GameShell.Engine.Scene3D;

/// <summary>How a camera maps its view volume onto the screen.</summary>
public enum CameraProjection : byte
{
    /// <summary>Things shrink with distance; the view opens by <see cref="Camera.FieldOfView"/>.</summary>
    Perspective,
    /// <summary>Parallel view of <see cref="Camera.OrthographicSize"/> half-height.</summary>
    Orthographic,
}
