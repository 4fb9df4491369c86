using System.Numerics;
using Thessarine.Engine.Animation;

namespace Thessarine.Engine.Particles;

public enum SimulationSpace
{
    /// <summary>Particles stay where they were emitted when the system moves.</summary>
    World,
    /// <summary>Particles move with the system; positions are in its local space.</summary>
    Local,
}

/// <summary>A count of particles emitted at a time into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Emits short-lived points from its object: at a rate, in bursts, or on demand, with start speed
/// spread in a cone around the object's forward, gravity, and colour and size over life.
/// The host draws <see cref="Positions"/>, <see cref="Colors"/> and <see cref="Sizes"/> (the first
/// <see cref="ParticleCount"/> entries); positions are world space or, with
/// <see cref="SimulationSpace.Local"/>, in the system's local space.
/// </summary>
public sealed class ParticleSystem : Component, IReusableComponent
{
    private const float Gravity = 9.81f;

    // ---- designer settings ----
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;
    public bool Looping = true;
    public bool PlayOnEnable = true;
    public int MaxParticles = 1000;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;
    public List<ParticleBurst> Bursts = new();
    public float StartLifetimeMin = 1f, StartLifetimeMax = 1f;
    public float StartSpeedMin = 5f, StartSpeedMax = 5f;
    /// <summary>Added to every particle's start velocity, in the simulation space.</summary>
    public Vector3 StartVelocity;
    public float StartSizeMin = 1f, StartSizeMax = 1f;
    public Color StartColor = Color.White;
    /// <summary>Multiplies the start colour over the particle's life; null keeps it.</summary>
    public ColorGradient? ColorOverLife;
    /// <summary>Multiplies the start size over the particle's life (0..1); null keeps it.</summary>
    public Curve? SizeOverLife;
    /// <summary>Half-angle in degrees of the emission cone around the object's forward (180 = all directions).</summary>
    public float SpreadAngle = 25f;
    /// <summary>Particles start at random points inside this radius around the object.</summary>
    public float ShapeRadius;
    /// <summary>Multiplies 9.81 m/s² of downward pull.</summary>
    public float GravityScale;
    public SimulationSpace SimulationSpace = SimulationSpace.World;
    /// <summary>Seed of this system's own random numbers; 0 takes one from the object id.</summary>
    public int RandomSeed;

    // ---- state ----
    private Vector3[] _pos = Array.Empty<Vector3>(), _vel = Array.Empty<Vector3>();
    private Color[] _col = Array.Empty<Color>(), _startCol = Array.Empty<Color>();
    private float[] _size = Array.Empty<float>(), _startSize = Array.Empty<float>(), _age = Array.Empty<float>(), _life = Array.Empty<float>();
    private int _count;
    private bool _playing, _emitting;
    private float _time;          // seconds into the current cycle
    private float _rateCarry;     // fraction of a particle owed by the rate
    private SeededRandom? _rng;
    private bool _rngSeeded;
    internal int SimSlot = -1;

    public int ParticleCount => _count;
    public ReadOnlySpan<Vector3> Positions => _pos.AsSpan(0, _count);
    public ReadOnlySpan<Color> Colors => _col.AsSpan(0, _count);
    public ReadOnlySpan<float> Sizes => _size.AsSpan(0, _count);
    public ReadOnlySpan<Vector3> Velocities => _vel.AsSpan(0, _count);

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/>; a non-looping system plays on after its
    /// cycle until its last particle dies.</summary>
    public bool IsPlaying => _playing && (_emitting || _count > 0);
    public bool IsEmitting => _playing && _emitting;
    /// <summary>Particles out, or still emitting.</summary>
    public bool IsBusy => _count > 0 || IsEmitting;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float PlaybackTime => _time;

    /// <summary>Starts emitting from the start of a cycle (or goes on if already playing), with
    /// every particle system below it when <paramref name="withChildren"/>.</summary>
    public void Play(bool withChildren = true)
    {
        StartOne();
        if (withChildren) ForChildren(static p => p.StartOne());
    }

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        StopOne();
        if (withChildren) ForChildren(static p => p.StopOne());
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static p => p._count = 0);
    }

    /// <summary>Emits <paramref name="count"/> particles now from where the object is, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !IsActiveAndEnabled) return;
        for (int i = 0; i < count; i++) Spawn();
        World.Particles.Track(this);
    }

    private void StartOne()
    {
        if (!IsActiveAndEnabled || (_playing && _emitting)) return;
        _time = 0f;
        _rateCarry = 0f;
        _playing = true;
        _emitting = true;
        World.Particles.Track(this);
        // Bursts at time 0 go out at once, so a burst effect shows in the frame it is started.
        EmitBursts(-1f, 0f);
    }

    private void StopOne()
    {
        _emitting = false;
        _playing = false;
    }

    [ThreadStatic] private static List<ParticleSystem>? s_children;

    private void ForChildren(Action<ParticleSystem> act)
    {
        var list = s_children ??= new List<ParticleSystem>();
        list.Clear();
        Object.FindAllInChildren(list);
        foreach (var p in list) if (p != this) act(p);
        list.Clear();
    }

    internal override void EngineEnabled()
    {
        ReserveForSettings();
        if (PlayOnEnable) StartOne();
    }

    /// <summary>Makes room for <paramref name="count"/> more particles than are alive now (up to
    /// <see cref="MaxParticles"/>), for callers that will <see cref="Emit"/> that many at once.</summary>
    public void Reserve(int count)
    {
        int want = Math.Min(Math.Max(1, MaxParticles), _count + Math.Max(0, count));
        if (want > _pos.Length) Grow(want);
    }

    /// <summary>Makes room for what the settings keep alive at once (rate and bursts over a particle's
    /// life). Done when the system comes alive, and by whoever builds a level for systems that come
    /// alive only in play, so that their first particles do not grow the buffers then.</summary>
    public void ReserveForSettings()
    {
        if (_pos.Length > 0) return;
        float life = MathF.Max(StartLifetimeMin, StartLifetimeMax);
        float duration = MathF.Max(Duration, 1e-3f);
        int bursts = 0;
        foreach (var b in Bursts) bursts += Math.Max(0, b.Count);
        int cycles = Looping ? (int)MathF.Ceiling(life / duration) + 1 : 1;
        float alive = MathF.Max(0f, EmissionRate) * life + (float)bursts * cycles;
        int max = Math.Max(1, MaxParticles);
        Grow(Math.Min(max, Math.Max(16, (int)MathF.Min(alive + 1f, max))));
    }

    internal override void EngineDisabled()
    {
        _count = 0;
        _playing = _emitting = false;
        World.Particles.Untrack(this);
    }

    internal override void EngineDestroyed() => World.Particles.Untrack(this);

    // A pooled copy keeps its particle buffers; everything else is as a new system's.
    void IReusableComponent.ResetForReuse()
    {
        _count = 0;
        _playing = _emitting = false;
        _time = 0f;
        _rateCarry = 0f;
        _rngSeeded = false;
        SimSlot = -1;
    }

    /// <summary>Ages, moves and recolours the particles and emits the new ones. False once idle.</summary>
    internal bool Simulate(float dt)
    {
        if (!IsActiveAndEnabled) return false;
        Vector3 gravity = new(0f, -Gravity * GravityScale, 0f);
        if (SimulationSpace == SimulationSpace.Local && GravityScale != 0f) gravity = Transform.InverseTransformDirection(gravity);
        for (int i = 0; i < _count; i++)
        {
            float age = _age[i] + dt;
            if (age >= _life[i]) { RemoveAt(i); i--; continue; }
            _age[i] = age;
            _vel[i] += gravity * dt;
            _pos[i] += _vel[i] * dt;
            float f = age / _life[i];
            _col[i] = ColorOverLife == null ? _startCol[i] : _startCol[i] * ColorOverLife.Evaluate(f);
            _size[i] = SizeOverLife == null ? _startSize[i] : _startSize[i] * SizeOverLife.Evaluate(f);
        }
        if (_playing && _emitting) EmitOverTime(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
        return _playing || _count > 0;
    }

    private void EmitOverTime(float dt)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        float from = _time, to = _time + dt;
        if (!Looping && to >= duration)
        {
            EmitRate(duration - from);
            EmitBursts(from, duration + 1e-6f);
            _time = duration;
            _emitting = false;
            return;
        }
        EmitRate(dt);
        // Bursts in (from, to], taking every cycle the frame crosses.
        int guard = 0;
        while (to > duration && guard++ < 1000)
        {
            EmitBursts(from, duration);
            EmitBursts(-1f, 0f);
            from = 0f;
            to -= duration;
        }
        EmitBursts(from, to);
        _time = to;
    }

    private void EmitRate(float dt)
    {
        if (EmissionRate <= 0f || dt <= 0f) return;
        _rateCarry += EmissionRate * dt;
        // The small allowance stops float sums such as 10 × (0.4 + 0.1) from coming out one short.
        int n = (int)(_rateCarry + 1e-4f);
        _rateCarry -= n;
        for (int i = 0; i < n; i++) Spawn();
    }

    private void EmitBursts(float from, float to)
    {
        foreach (var b in Bursts)
            if (b.Time > from && b.Time <= to)
                for (int i = 0; i < b.Count; i++) Spawn();
    }

    private float Rand(float a, float b) => a + (b - a) * (float)Rng().NextDouble();
    private SeededRandom Rng()
    {
        _rng ??= new SeededRandom();
        if (!_rngSeeded)
        {
            _rng.Reseed(RandomSeed != 0 ? RandomSeed : Object.InstanceId * 7919 + 17);
            _rngSeeded = true;
        }
        return _rng;
    }

    private void Spawn()
    {
        int max = Math.Max(1, MaxParticles);
        if (_count >= max) return;
        if (_count == _pos.Length) Grow(Math.Min(max, Math.Max(16, _pos.Length * 2)));
        var dir = ConeDirection();
        var offset = ShapeRadius > 0f ? InsideSphere() * ShapeRadius : Vector3.Zero;
        float speed = Rand(StartSpeedMin, StartSpeedMax);
        Vector3 pos, vel;
        if (SimulationSpace == SimulationSpace.Local)
        {
            pos = offset;
            vel = dir * speed + StartVelocity;
        }
        else
        {
            pos = Transform.TransformPoint(offset);
            vel = Transform.TransformDirection(dir) * speed + StartVelocity;
        }
        int i = _count++;
        _pos[i] = pos;
        _vel[i] = vel;
        _age[i] = 0f;
        _life[i] = MathF.Max(1e-3f, Rand(StartLifetimeMin, StartLifetimeMax));
        _startSize[i] = Rand(StartSizeMin, StartSizeMax);
        _startCol[i] = StartColor;
        _col[i] = ColorOverLife == null ? StartColor : StartColor * ColorOverLife.Evaluate(0f);
        _size[i] = SizeOverLife == null ? _startSize[i] : _startSize[i] * SizeOverLife.Evaluate(0f);
    }

    /// <summary>A unit vector within <see cref="SpreadAngle"/> of +z, uniform over the cap.</summary>
    private Vector3 ConeDirection()
    {
        float half = Math.Clamp(SpreadAngle, 0f, 180f) * Maths.Deg2Rad;
        if (half <= 0f) return Vector3.UnitZ;
        float cosMin = MathF.Cos(half);
        float z = 1f - (float)Rng().NextDouble() * (1f - cosMin);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = (float)Rng().NextDouble() * MathF.PI * 2f;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private Vector3 InsideSphere()
    {
        while (true)
        {
            var v = new Vector3(Rand(-1f, 1f), Rand(-1f, 1f), Rand(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    private void Grow(int cap)
    {
        Array.Resize(ref _pos, cap); Array.Resize(ref _vel, cap);
        Array.Resize(ref _col, cap); Array.Resize(ref _startCol, cap);
        Array.Resize(ref _size, cap); Array.Resize(ref _startSize, cap);
        Array.Resize(ref _age, cap); Array.Resize(ref _life, cap);
    }

    private void RemoveAt(int i)
    {
        int last = --_count;
        if (i == last) return;
        _pos[i] = _pos[last]; _vel[i] = _vel[last];
        _col[i] = _col[last]; _startCol[i] = _startCol[last];
        _size[i] = _size[last]; _startSize[i] = _startSize[last];
        _age[i] = _age[last]; _life[i] = _life[last];
    }
}
