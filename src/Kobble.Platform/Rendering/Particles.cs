using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Rendering;

/// <summary>One live particle, in world space. The host draws each as a camera-facing dot of <see cref="Size"/>.</summary>
public struct Particle
{
    public Vector3 Position, Velocity;
    public float Age, Lifetime, Size;
    public Color Color;
}

/// <summary><see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle of the emitter.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A particle effect at its node: a steady stream (<see cref="Rate"/> a second) and bursts, over cycles of
/// <see cref="Duration"/> seconds (looping or once). Particles leave at <see cref="StartSpeed"/> within a cone of
/// <see cref="SpreadAngle"/> degrees around the node's up axis, fall with <see cref="Gravity"/>, change size and
/// colour from start to end over their <see cref="Lifetime"/>, and live in world space, so they stay behind when
/// the node moves. It plays while its node is active: enabling it starts it when <see cref="PlayOnAwake"/> is set;
/// disabling or hiding it clears it.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IPreparedOnLoad
{
    public float Rate = 10f;
    public List<ParticleBurst> Bursts = [];
    public float Lifetime = 1f;
    public float StartSpeed = 2f;
    /// <summary>Half-angle of the cone particles leave in, in degrees (0: straight up the node's Y, 180: every way).</summary>
    public float SpreadAngle = 25f;
    /// <summary>Particles start anywhere within this radius of the node.</summary>
    public float Radius;
    public float StartSize = 0.2f, EndSize = 0.05f;
    public Color StartColor = Color.White, EndColor = Color.White.WithAlpha(0f);
    /// <summary>Acceleration in world units per second squared (0, -9.81, 0 falls like a thrown thing).</summary>
    public Vector3 Gravity;
    public int MaxParticles = 100;
    public bool PlayOnAwake = true;
    public bool Looping = true;
    /// <summary>Seconds of one cycle; an emitter that does not loop stops emitting after one.</summary>
    public float Duration = 1f;
    /// <summary>Run on real time (effects of menus and dialogs while the game is paused).</summary>
    public bool UnscaledTime;

    [NonSerialized] Particle[] _particles = [];
    [NonSerialized] int _count;
    [NonSerialized] bool _playing, _emitting;
    [NonSerialized] float _cycleTime, _debt;
    [NonSerialized] internal bool InSystem;
    [NonSerialized] bool _registered;

    /// <summary>The live particles, for the host to draw (valid until the next frame).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    public int ParticleCount => _count;

    /// <summary>Playing: emitting, or particles still alive after one cycle. False after <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing && (_emitting || _count > 0);
    public bool IsEmitting => _playing && _emitting;

    /// <summary>Starts a new cycle; its first particles leave at the emitter's next step.</summary>
    public void Play()
    {
        _playing = _emitting = true;
        _cycleTime = 0f;
        _debt = 0f;
        _firstStep = true;
        Register();
    }

    /// <summary>Stops emitting; the particles in the air live out their time unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = _emitting = false;
        if (clear) _count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles at once (also while stopped).</summary>
    public void Emit(int count)
    {
        Register();
        for (int i = 0; i < count; i++) Spawn();
    }

    [NonSerialized] bool _firstStep;

    protected internal override void OnEnable()
    {
        _registered = true;
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        _registered = false;
        Stop(clear: true);
    }

    internal bool Registered => _registered;

    void Register()
    {
        if (!IsActiveAndEnabled) return;
        _registered = true;
        Scene.GetSystem<ParticleSystemManager>().Register(this);
        EnsureCapacity();
    }

    void IPreparedOnLoad.PrepareOnLoad()
    {
        EnsureCapacity();
        Scene.GetSystem<ParticleSystemManager>();
    }

    void EnsureCapacity()
    {
        int max = Math.Max(0, MaxParticles);
        if (_particles.Length != max)
        {
            Array.Resize(ref _particles, max);
            if (_count > max) _count = max;
        }
    }

    internal void Advance(float dt, Random random)
    {
        _random = random;
        EnsureCapacity();
        Simulate(dt);
        if (!_emitting || !_playing) return;

        float duration = Duration > 0f ? Duration : 1f;
        float start = _cycleTime;
        float end = start + dt;
        for (int i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if ((b.Time > start || (_firstStep && b.Time >= start)) && b.Time <= end && b.Time <= duration)
                for (int k = 0; k < b.Count; k++) Spawn();
        }
        _firstStep = false;
        _debt += Rate * Math.Min(dt, Math.Max(0f, duration - start));
        while (_debt >= 1f) { _debt -= 1f; Spawn(); }

        _cycleTime = end;
        if (_cycleTime >= duration)
        {
            if (Looping)
            {
                _cycleTime -= duration;
                if (_cycleTime >= duration) _cycleTime = 0f; // a frame longer than a cycle starts the next afresh
                // bursts at the start of the new cycle
                for (int i = 0; i < Bursts.Count; i++)
                    if (Bursts[i].Time <= _cycleTime) for (int k = 0; k < Bursts[i].Count; k++) Spawn();
                _debt += Rate * _cycleTime;
                while (_debt >= 1f) { _debt -= 1f; Spawn(); }
            }
            else _emitting = false;
        }
    }

    [NonSerialized] Random? _random;

    void Simulate(float dt)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Position += (p.Velocity + 0.5f * dt * Gravity) * dt;
            p.Velocity += Gravity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Color.Lerp(StartColor, EndColor, t);
        }
    }

    void Spawn()
    {
        EnsureCapacity();
        if (_count >= _particles.Length) return;
        var random = _random ??= Scene.GetSystem<ParticleSystemManager>().Random;
        var node = Node;
        var axis = Vector3.Transform(Vector3.UnitY, node.Rotation);
        var dir = ConeDirection(axis, Math.Clamp(SpreadAngle, 0f, 180f) * MathUtil.Deg2Rad, random);
        var pos = node.Position;
        if (Radius > 0f) pos += ConeDirection(Vector3.UnitY, MathF.PI, random) * (Radius * MathF.Cbrt((float)random.NextDouble()));
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = dir * StartSpeed,
            Age = 0f,
            Lifetime = Lifetime > 0f ? Lifetime : 0.001f,
            Size = StartSize,
            Color = StartColor,
        };
    }

    /// <summary>A uniformly random direction within <paramref name="halfAngle"/> radians of <paramref name="axis"/>.</summary>
    static Vector3 ConeDirection(Vector3 axis, float halfAngle, Random random)
    {
        float cosMax = MathF.Cos(halfAngle);
        float cos = 1f - (float)random.NextDouble() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = (float)random.NextDouble() * 2f * MathF.PI;
        var other = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, other));
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }
}

/// <summary>Advances the scene's particle emitters in the Animate phase, after tweens and animators.</summary>
public sealed class ParticleSystemManager : ISceneSystem
{
    readonly List<ParticleEmitter> _emitters = [];
    Scene? _scene;

    /// <summary>The effects' own random source, so effects never change the game's random draws.</summary>
    internal Random Random { get; private set; } = new(7);

    void ISceneSystem.Attach(Scene scene)
    {
        _scene = scene;
        Random = new Random(7919 + scene.BuildIndex);
    }

    // room for every emitter of the scene, so that the first effects of play do not grow the list
    void ISceneSystem.Activated() =>
        _emitters.Capacity = Math.Max(_emitters.Capacity, _scene!.FindBehaviours<ParticleEmitter>(includeInactive: true).Count);

    int ISceneSystem.Order => 200;

    /// <summary>Emitters that are playing or still have particles; the host draws these.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    internal void Register(ParticleEmitter e)
    {
        if (e.InSystem) return;
        e.InSystem = true;
        _emitters.Add(e);
    }

    void ISceneSystem.Animate(float deltaTime, float unscaledDeltaTime)
    {
        bool gone = false;
        for (int i = 0; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            if (e.IsDestroyed || !e.Registered) { gone = true; continue; }
            try { e.Advance(e.UnscaledTime ? unscaledDeltaTime : deltaTime, Random); }
            catch (Exception ex) { _scene!.Runtime.Log.Exception(ex, e, "particles"); }
        }
        if (gone) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            if (!e.IsDestroyed && e.Registered) _emitters[w++] = e;
            else e.InSystem = false;
        }
        _emitters.RemoveRange(w, _emitters.Count - w);
    }

    void ISceneSystem.Unload()
    {
        foreach (var e in _emitters) e.InSystem = false;
        _emitters.Clear();
    }
}
