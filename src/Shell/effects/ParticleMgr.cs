using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Particles;

/// <summary>Prepares particle effects for one-off playback with a stop notification.</summary>
public sealed class ParticleMgr : ComponentSingleton<ParticleMgr>
{
    /// <summary>
    /// Switches looping off on the effect of <paramref name="go"/> and makes it notify its object when it stops.
    /// It neither moves nor starts the effect; <paramref name="pos"/> is not used (the scripts move and start it).
    /// </summary>
    /// <exception cref="NullReferenceException"><paramref name="go"/> has no particle emitter.</exception>
    public static void PlayEffectObj(SceneObject go, Vector3 pos)
    {
        var ps = go.GetComponent<ParticleEmitter>();
        ps!.Looping = false;
        ps.StopAction = ParticleStopAction.Notify;
    }
}
