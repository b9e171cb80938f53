using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Rendering;
using GameShell.Engine.Scene3D;
using GameShell.Engine.Tweening;
using GameShell.Engine.UI;

/// <summary>
/// One box of the memory game: sinks and lights up when pressed or demonstrated, then rises and fades back. A press
/// on its collider while the board's input lock is off depresses it and reports its id up to the board.
/// </summary>
public sealed class BoxControl : Behaviour, IPointerDownHandler
{
    public Color depressColor = Color.White;
    public Color startColor;
    public float depressAmount = 0.3f;
    public float travelTime = 0.2f;
    public float startY;
    public float destinationY;
    public SceneObject? go;
    public int id;

    private TweenSystem Tweens => TweenSystem.For(World);

    protected override void OnCreate()
    {
        go = SceneObject;
        startY = Transform.Position.Y;
        destinationY = startY - depressAmount;
        startColor = Color.FromVector4(Material?.GetColor(MaterialProperties.ColorName) ?? Color.White.ToVector4());
    }

    public void setId(int id) => this.id = id;

    /// <summary>The press animation: light up at once, sink, rise again and fade back to the box's own colour.</summary>
    public void depress()
    {
        var self = go ?? SceneObject;
        Tweens.Stop(self);
        Material?.SetColor(MaterialProperties.ColorName, depressColor.ToVector4());
        Tweens.ColorTo(self, new Dictionary<string, object?> { ["color"] = startColor, ["time"] = travelTime * 2, ["delay"] = travelTime });
        Tweens.MoveTo(self, new Dictionary<string, object?> { ["y"] = destinationY, ["time"] = travelTime, ["easetype"] = "easeOutCubic" });
        Tweens.MoveTo(self, new Dictionary<string, object?> { ["y"] = startY, ["time"] = travelTime, ["easetype"] = "easeInCubic", ["delay"] = travelTime });
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (BoardControl.wait) return;
        depress();
        (go ?? SceneObject).SendMessageUpwards("sequenceCheck", id, hasArgument: true);
    }

    /// <summary>The box's own material: its renderer's copy, so the boxes light up one by one.</summary>
    private GameShell.Engine.Assets.Material? Material => GetComponent<Renderer>()?.OwnMaterial;
}
