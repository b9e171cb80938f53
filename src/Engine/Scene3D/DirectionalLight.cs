using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.Scene3D;

/// <summary>Light from far away along its object's forward axis (+Z); the scene is lit by the first one enabled plus the ambient light.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color = Color.White;
    public float Intensity = 1;

    protected internal override void OnEnable() => SceneIndex.For(World).Add(this);
    protected internal override void OnDisable() => SceneIndex.For(World).Remove(this);
}
