using System.Numerics;

namespace RampRider.Engine.Rendering;

/// <summary>
/// Billboard particles (dust, sparks, exhaust, smoke) emitted from the object's position along its forward axis in
/// a cone. Emission can be switched on and off without killing live particles; the rate, start colour, size, speed,
/// lifetime and gravity may change at any time and affect particles emitted from then on. Particles live in world
/// space in a fixed-size pool, so simulation allocates nothing. Runs on game time.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _pool = new Particle[200];
    private int _count;
    private float _emitDebt;
    private uint _rng = 0x9E3779B9u;

    public ParticleSystem() => CastShadow = false;

    /// <summary>Whether new particles are emitted (live ones carry on either way).</summary>
    public bool EmissionEnabled { get; set; } = true;
    /// <summary>Particles per second while emission is on.</summary>
    public float EmissionRate { get; set; } = 10f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Diameter at birth in world units.</summary>
    public float StartSize { get; set; } = 0.3f;
    /// <summary>Size at death as a multiple of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1.5f;
    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;
    /// <summary>Speed at birth in world units per second.</summary>
    public float StartSpeed { get; set; } = 2f;
    /// <summary>Multiple of the world's gravity (9.81 down) acting on particles; negative floats them up.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Full opening angle of the emission cone, in degrees (0: straight along forward; 360: every direction).</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float EmitRadius { get; set; }
    /// <summary>Fade particles out towards the end of their life.</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>Glow (added to what is behind) instead of alpha blending.</summary>
    public bool Additive { get; set; }
    /// <summary>Whether the system runs at all (<see cref="Play"/> and <see cref="Stop"/>).</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>The most particles alive at once; changing it clears the system.</summary>
    public int MaxParticles
    {
        get => _pool.Length;
        set
        {
            int n = Math.Clamp(value, 1, 100_000);
            if (n == _pool.Length) return;
            _pool = new Particle[n];
            _count = 0;
        }
    }

    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => new(_pool, 0, _count);

    /// <summary>Starts (or resumes) the system with emission on.</summary>
    public void Play()
    {
        IsPlaying = true;
        EmissionEnabled = true;
    }

    /// <summary>Stops emitting; live particles finish their lives. With <paramref name="clear"/>, they vanish at once.</summary>
    public void Stop(bool clear = false)
    {
        EmissionEnabled = false;
        if (clear) Clear();
    }

    public void Clear()
    {
        _count = 0;
        _emitDebt = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles at once, whether emission is on or not.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        for (int i = 0; i < count; i++) Spawn(origin, rot);
    }

    protected internal override void OnFrame() => Simulate(Time.FrameSeconds);

    /// <summary>Advances the system by <paramref name="dt"/> seconds (called every frame by the engine).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || !IsPlaying) return;
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _pool[i] = _pool[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (!EmissionEnabled || EmissionRate <= 0f || !IsActiveAndEnabled) { _emitDebt = 0f; return; }
        _emitDebt += EmissionRate * dt;
        int n = (int)_emitDebt;
        if (n <= 0) return;
        _emitDebt -= n;
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        for (int i = 0; i < n; i++) Spawn(origin, rot);
    }

    private void Spawn(Vector3 origin, Quaternion rot)
    {
        if (_count >= _pool.Length) return;
        float half = Math.Clamp(ConeAngle, 0f, 360f) * 0.5f * MathX.Deg2Rad;
        // A direction within the cone around +z: uniform in azimuth, cosine-spread in angle.
        float cosMax = MathF.Cos(Math.Min(half, MathF.PI));
        float cz = 1f - Next01() * (1f - cosMax);
        float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
        float az = Next01() * MathF.Tau;
        var dir = Vector3.Transform(new Vector3(sz * MathF.Cos(az), sz * MathF.Sin(az), cz), rot);
        var pos = origin;
        if (EmitRadius > 0f)
            pos += new Vector3(Next01() * 2f - 1f, Next01() * 2f - 1f, Next01() * 2f - 1f) * EmitRadius;
        _pool[_count++] = new Particle
        {
            Position = pos,
            Velocity = dir * StartSpeed * (0.8f + 0.4f * Next01()),
            Color = StartColor,
            Size = StartSize,
            Age = 0f,
            Lifetime = MathF.Max(0.01f, StartLifetime * (0.85f + 0.3f * Next01())),
        };
    }

    private float Next01()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / 16777216f;
    }
}
