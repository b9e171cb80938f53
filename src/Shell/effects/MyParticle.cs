using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Particles;

/// <summary>Plays the particle effect of its object once, without looping, and tells a script callback when the effect has stopped.</summary>
public sealed class MyParticle : Behaviour, IParticleStopHandler
{
    public delegate void OnParticleStop();

    public OnParticleStop? onParticleStop;

    /// <summary>Plays the effect of <paramref name="go"/> once, without a callback.</summary>
    /// <exception cref="NullReferenceException"><paramref name="go"/> has no particle emitter.</exception>
    public static void PlayEffectObjJust(SceneObject go)
    {
        var ps = go.GetComponent<ParticleEmitter>();
        ps!.Stop();
        go.SetActive(true);
        ps.Looping = false;
        ps.Play();
    }

    /// <summary>Moves the effect of <paramref name="go"/> to <paramref name="pos"/> and plays it once with the callback.</summary>
    public static MyParticle PlayEffectObj(SceneObject go, Vector3 pos, OnParticleStop? onParticleStop)
    {
        var particle = go.GetComponent<MyParticle>() ?? go.AddComponent<MyParticle>();
        particle.SceneObject.Transform.Position = pos;
        particle.Play(onParticleStop);
        return particle;
    }

    /// <summary>Plays the object's effect once; when it has stopped, <paramref name="onParticleStop"/> is called (once).</summary>
    /// <exception cref="NullReferenceException">The object has no particle emitter.</exception>
    public void Play(OnParticleStop? onParticleStop)
    {
        this.onParticleStop = onParticleStop;
        var ps = SceneObject.GetComponent<ParticleEmitter>();
        ps!.Stop();
        SceneObject.SetActive(true);
        ps.Looping = false;
        ps.StopAction = ParticleStopAction.Notify;
        ps.Play();
    }

    void IParticleStopHandler.OnParticleSystemStopped()
    {
        // Cleared before the call, so a callback that plays the effect again keeps its new callback.
        var call = onParticleStop;
        onParticleStop = null;
        call?.Invoke();
    }
}
