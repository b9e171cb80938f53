using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.Particles;

/// <summary>
/// Emits, moves and ages camera-facing particles (drawn as billboards by the cameras that see its layer). The main
/// settings are its fields: a cycle of <see cref="Duration"/> seconds that repeats while <see cref="Looping"/>, the
/// start lifetime, speed, size and colour of each particle, gravity, the simulation space, the scaling mode and a cap
/// on live particles; emission is a rate per second plus bursts. It runs after the per-frame hooks on scaled time.
/// </summary>
/// <remarks>
/// A play ends when the emitter was stopped (or its cycle ran out without looping) and its last particle has died;
/// then its <see cref="StopAction"/> runs once. Storage grows up to the cap and is then reused, so a warm emitter
/// allocates nothing per frame.
/// </remarks>
public sealed class ParticleEmitter : Behaviour
{
    /// <summary>No emitter holds more live particles than this, whatever <see cref="MaxParticles"/> asks.</summary>
    public const int HardCap = 100_000;

    private const float Gravity = 9.81f;

    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];
    private float[] _ages = [];
    private float[] _lifetimes = [];
    private float[] _startSizes = [];
    private Vector4[] _startColors = [];
    private Vector4[] _colors = [];
    private float[] _sizes = [];
    private Vector3[] _worldPositions = [];
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _playing;
    private bool _emitting;
    private bool _running;
    private uint _random = 0x9E3779B9u;

    // Main settings.
    public float Duration = 5;
    public bool Looping = true;
    public bool PlayOnEnable = true;
    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime = 5;
    /// <summary>Speed along the emission direction, world units per second.</summary>
    public float StartSpeed = 5;
    /// <summary>Edge length of a particle in world units.</summary>
    public float StartSize = 1;
    public Color StartColor = Color.White;
    /// <summary>Share of the world's gravity (9.81 down -Y) that pulls the particles.</summary>
    public float GravityModifier;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
    public ParticleScalingMode ScalingMode = ParticleScalingMode.Local;
    /// <summary>Most live particles at once; emission past it is dropped. Held to 0..<see cref="HardCap"/>.</summary>
    public int MaxParticles = 1000;
    public ParticleStopAction StopAction = ParticleStopAction.None;

    // Over a particle's life.
    /// <summary>The colour a particle fades to by the end of its life (from <see cref="StartColor"/>), when <see cref="ColorOverLifetime"/>.</summary>
    public Color EndColor = new(1, 1, 1, 0);
    public bool ColorOverLifetime;
    /// <summary>Size at the end of life as a share of the start size.</summary>
    public float EndSizeScale = 1;

    // Emission and shape.
    public float EmissionRate = 10;
    public ParticleBurst[] Bursts = [];
    /// <summary>Opening of the emission cone around the object's up axis, in degrees (180 emits in every direction).</summary>
    public float ConeAngle = 25;
    /// <summary>Particles start within this distance of the object's position.</summary>
    public float ShapeRadius;

    // Look.
    /// <summary>The picture of each particle (a sprite of an atlas, or a whole texture); none draws soft squares.</summary>
    public Sprite? Sprite;
    public Texture? Texture;

    /// <summary>True from <see cref="Play"/> until the play has ended (stopped and every particle dead) or <see cref="Stop"/> was called.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while it emits or any particle lives.</summary>
    public bool IsEmittingOrAlive => _emitting || _count > 0;

    /// <summary>True when it neither emits nor has live particles.</summary>
    public bool IsStopped => !_playing && _count == 0;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The cap in force: <see cref="MaxParticles"/> held to 0..<see cref="HardCap"/>.</summary>
    public int EffectiveMaxParticles => Math.Clamp(MaxParticles, 0, HardCap);

    /// <summary>Starts a play from the start of the cycle; particles still alive from before carry on.</summary>
    public void Play()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _running = true;
        _time = 0;
        _emitCarry = 0;
        EmitBurstsBetween(-1, 0);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (held at the cap).</summary>
    public void Emit(int count)
    {
        int cap = EffectiveMaxParticles;
        count = Math.Min(count, cap - _count);
        if (count <= 0) return;
        EnsureCapacity(_count + count);
        var world = Transform.WorldMatrix;
        var rotation = Transform.Rotation;
        float scale = SizeScale();
        for (int k = 0; k < count; k++) Spawn(world, rotation, scale);
    }

    /// <summary>Live particles for drawing: world positions, sizes and colours, the first <see cref="ParticleCount"/> entries valid.</summary>
    public void GetDrawData(out Vector3[] positions, out float[] sizes, out Vector4[] colors)
    {
        if (_worldPositions.Length < _positions.Length) _worldPositions = new Vector3[_positions.Length];
        if (SimulationSpace == ParticleSimulationSpace.World) Array.Copy(_positions, _worldPositions, _count);
        else
        {
            var world = PlacementMatrix();
            for (int i = 0; i < _count; i++) _worldPositions[i] = Vector3.Transform(_positions[i], world);
        }
        positions = _worldPositions;
        sizes = _sizes;
        colors = _colors;
    }

    /// <summary>The box around the live particles in world space.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            GetDrawData(out var positions, out var sizes, out _);
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            for (int i = 0; i < _count; i++)
            {
                var r = new Vector3(sizes[i] * 0.5f);
                min = Vector3.Min(min, positions[i] - r);
                max = Vector3.Max(max, positions[i] + r);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    protected internal override void OnEnable()
    {
        ParticleSimulator.For(World).Add(this);
        if (PlayOnEnable && !_playing) Play();
    }

    protected internal override void OnDisable() => ParticleSimulator.For(World).Remove(this);

    /// <summary>One step: emission, ageing, motion, then the end of a play.</summary>
    internal void Simulate(float delta)
    {
        if (delta < 0 || !float.IsFinite(delta)) delta = 0;
        if (_emitting) Emission(delta);
        Age(delta);
        if (_running && !_emitting && _count == 0)
        {
            _running = false;
            _playing = false;
            RunStopAction();
        }
    }

    private void Emission(float delta)
    {
        float previous = _time;
        _time += delta;
        float duration = MathF.Max(Duration, 1e-3f);
        float rate = MathF.Max(0, EmissionRate);
        _emitCarry += rate * delta;
        int due = (int)MathF.Min(_emitCarry, HardCap);
        _emitCarry -= due;
        if (due > 0) Emit(due);
        while (_time >= duration)
        {
            EmitBurstsBetween(previous, duration);
            if (!Looping)
            {
                _time = duration;
                _emitting = false;
                _emitCarry = 0;
                return;
            }
            _time -= duration;
            previous = -1;
            EmitBurstsBetween(-1, 0);
        }
        EmitBurstsBetween(previous, _time);
    }

    /// <summary>Bursts whose time lies in (from, to].</summary>
    private void EmitBurstsBetween(float from, float to)
    {
        var bursts = Bursts;
        if (bursts is null) return;
        for (int i = 0; i < bursts.Length; i++)
            if (bursts[i].Time > from && bursts[i].Time <= to) Emit(bursts[i].Count);
    }

    private void Age(float delta)
    {
        var gravity = new Vector3(0, -Gravity * GravityModifier * delta, 0);
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        float endScale = EndSizeScale;
        bool fade = ColorOverLifetime;
        var endColor = EndColor.ToVector4();
        int i = 0;
        while (i < _count)
        {
            float age = _ages[i] + delta;
            if (age >= _lifetimes[i])
            {
                int last = --_count;
                _positions[i] = _positions[last]; _velocities[i] = _velocities[last]; _ages[i] = _ages[last];
                _lifetimes[i] = _lifetimes[last]; _startSizes[i] = _startSizes[last]; _startColors[i] = _startColors[last];
                _colors[i] = _colors[last]; _sizes[i] = _sizes[last];
                continue;
            }
            _ages[i] = age;
            _velocities[i] += gravity;
            _positions[i] += _velocities[i] * delta;
            float t = age / _lifetimes[i];
            _sizes[i] = _startSizes[i] * (1 + (endScale - 1) * t);
            _colors[i] = fade ? Vector4.Lerp(_startColors[i], endColor, t) : _startColors[i];
            i++;
        }
    }

    private void Spawn(Matrix4x4 world, Quaternion rotation, float sizeScale)
    {
        int i = _count++;
        var direction = RandomDirection();
        var offset = ShapeRadius > 0 ? RandomInUnitSphere() * ShapeRadius : Vector3.Zero;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            _positions[i] = Vector3.Transform(offset, world);
            _velocities[i] = Vector3.Transform(direction, rotation) * StartSpeed;
        }
        else
        {
            _positions[i] = offset;
            _velocities[i] = direction * StartSpeed;
        }
        _ages[i] = 0;
        _lifetimes[i] = MathF.Max(StartLifetime, 1e-3f);
        _startSizes[i] = _sizes[i] = MathF.Max(0, StartSize) * sizeScale;
        _startColors[i] = _colors[i] = StartColor.ToVector4();
    }

    /// <summary>Particle sizes follow the object's scale, as the scaling mode says.</summary>
    private float SizeScale()
    {
        var s = ScalingMode switch
        {
            ParticleScalingMode.Hierarchy => LossyScale(),
            ParticleScalingMode.Local => Transform.LocalScale,
            _ => Vector3.One,
        };
        return MathF.Abs(s.X + s.Y + s.Z) / 3;
    }

    private Vector3 LossyScale()
    {
        var m = Transform.WorldMatrix;
        return new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
    }

    /// <summary>Where local-space particles are placed: the world matrix, with only the object's own scale in local scaling mode.</summary>
    private Matrix4x4 PlacementMatrix()
    {
        var t = Transform;
        return ScalingMode == ParticleScalingMode.Hierarchy
            ? t.WorldMatrix
            : Matrix4x4.CreateScale(ScalingMode == ParticleScalingMode.Local ? t.LocalScale : Vector3.One)
              * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
    }

    private void RunStopAction()
    {
        switch (StopAction)
        {
            case ParticleStopAction.Disable: SceneObject.SetActive(false); break;
            case ParticleStopAction.Destroy: SceneObject.Destroy(); break;
            case ParticleStopAction.Notify:
                var components = SceneObject.Components;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is not IParticleStopHandler handler || !components[i].IsAlive) continue;
                    try { handler.OnParticleSystemStopped(); }
                    catch (Exception ex) { World.ErrorReporter(ex, $"{components[i].GetType().Name}.OnParticleSystemStopped on {Name}"); }
                }
                break;
        }
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= _positions.Length) return;
        int size = Math.Min(Math.Max(needed, Math.Max(16, _positions.Length * 2)), Math.Max(needed, EffectiveMaxParticles));
        Array.Resize(ref _positions, size); Array.Resize(ref _velocities, size); Array.Resize(ref _ages, size);
        Array.Resize(ref _lifetimes, size); Array.Resize(ref _startSizes, size); Array.Resize(ref _startColors, size);
        Array.Resize(ref _colors, size); Array.Resize(ref _sizes, size);
    }

    private float NextFloat()
    {
        _random ^= _random << 13; _random ^= _random >> 17; _random ^= _random << 5;
        return (_random >> 8) * (1f / (1 << 24));
    }

    /// <summary>A unit vector within <see cref="ConeAngle"/> of +Y, uniform over the cone's cap.</summary>
    private Vector3 RandomDirection()
    {
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0, 180) * MathF.PI / 180);
        float z = 1 - NextFloat() * (1 - cosMax);
        float phi = NextFloat() * 2 * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
    }

    private Vector3 RandomInUnitSphere()
    {
        float cube = MathF.Cbrt(NextFloat());
        float phi = NextFloat() * 2 * MathF.PI, z = NextFloat() * 2 - 1, r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi)) * cube;
    }
}
