using System.Text.Json;
using GameShell.Engine.Animation;
using GameShell.Engine.Particles;
using GameShell.Engine.Templates;

namespace GameShell.Engine.Scene3D;

/// <summary>Makes the 3D scene, clip and particle components known to templates by their class names, and teaches templates particle bursts.</summary>
public static class SceneComponents
{
    /// <summary>Registers them in <paramref name="registry"/>; calling it again changes nothing.</summary>
    public static ComponentRegistry RegisterAll(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry.Register<Camera>().Register<MeshFilter>().Register<MeshRenderer>().Register<SkinnedMeshRenderer>()
            .Register<DirectionalLight>().Register<BoxCollider>().Register<ClipPlayer>().Register<ParticleEmitter>()
            .RegisterConverter(typeof(ParticleBurst), ReadBurst);
    }

    /// <summary>[time, count] or { "time": t, "count": n }.</summary>
    private static object ReadBurst(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2) return new ParticleBurst(e[0].GetSingle(), e[1].GetInt32());
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("time", out var t) && e.TryGetProperty("count", out var c))
            return new ParticleBurst(t.GetSingle(), c.GetInt32());
        throw new FormatException($"{e.GetRawText()} is not a particle burst ([time, count] or {{ \"time\": t, \"count\": n }})");
    }
}
