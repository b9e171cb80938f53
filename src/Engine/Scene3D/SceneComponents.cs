using GameShell.Engine.Animation;
using GameShell.Engine.Particles;
using GameShell.Engine.Templates;

namespace GameShell.Engine.Scene3D;

/// <summary>Makes the 3D scene, clip and particle components known to templates by their class names.</summary>
public static class SceneComponents
{
    /// <summary>Registers them in <paramref name="registry"/>; calling it again changes nothing.</summary>
    public static ComponentRegistry RegisterAll(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry.Register<Camera>().Register<MeshFilter>().Register<MeshRenderer>().Register<SkinnedMeshRenderer>()
            .Register<DirectionalLight>().Register<BoxCollider>().Register<ClipPlayer>().Register<ParticleEmitter>();
    }
}
