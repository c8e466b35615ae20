using System.Numerics;

namespace Engine;

/// <summary>
/// A burst or stream of small particles. Each cycle of <see cref="Duration"/> seconds starts with
/// <see cref="BurstCount"/> particles and emits <see cref="EmissionRate"/> per second; a looping effect
/// starts the next cycle, another stops emitting and ends once its particles have died. Particles live
/// in world space, fall with <see cref="GravityModifier"/> times earth gravity, and go from
/// <see cref="StartColor"/> to <see cref="EndColor"/> and from their start size to
/// <see cref="EndSizeMultiplier"/> times it over their life. The object's scale scales the shape, speeds
/// and sizes. Play, Stop, Clear and Simulate act on child effects too unless told otherwise. Playing
/// allocates nothing: particles live in a fixed array of <see cref="MaxParticles"/>.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    private static readonly Vector3 EarthGravity = new(0f, -9.81f, 0f);
    private static Mesh? s_cube;
    private static Mesh? s_quad;
    private static Material? s_material;

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public Quaternion Rotation;
        public Vector3 Spin;
        public float Age;
        public float Lifetime;
        public float Size;
        // The turn of one step of TurnStep seconds (NaN: none worked out yet), if it spins: frames of one length reuse it.
        public Quaternion Turn;
        public float TurnStep;
        public bool Spins;
    }

    [CloneIgnore] private Particle[]? _particles;
    [CloneIgnore] private RandomSource? _random;
    [CloneIgnore] private List<ParticleEffect>? _family;
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private bool _burstDue;
    private int _maxParticles = 100;

    public ParticleEffect()
    {
        ShadowCasting = ShadowCastingMode.Off;
        Idle = true;
        Asleep = true;
    }

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Most particles alive at once; further emissions are dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(1, value);
    }

    public int BurstCount { get; set; } = 10;
    public float EmissionRate { get; set; }
    public FloatRange StartLifetime { get; set; } = new(0.5f, 1f);
    public FloatRange StartSpeed { get; set; } = new(2f, 4f);
    public FloatRange StartSize { get; set; } = new(0.15f, 0.3f);
    public float GravityModifier { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float EndSizeMultiplier { get; set; } = 1f;
    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle in degrees of the cone shape's directions around the object's forward axis.</summary>
    public float Spread { get; set; } = 25f;

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Mesh;

    /// <summary>The mesh of <see cref="ParticleRenderMode.Mesh"/> particles; a unit cube when null.</summary>
    public Mesh? ParticleMesh { get; set; }

    /// <summary>Whether this effect or a child effect is playing (emitting, or waiting for its particles of the last cycle to die).</summary>
    public bool IsPlaying => Any(static e => e._playing);

    /// <summary>Playing, or with particles still alive, here or in a child effect.</summary>
    public bool IsAlive => Any(static e => e._playing || e._count > 0);

    public bool IsEmitting => _emitting;
    public bool IsPaused => _paused;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    internal override Material FallbackMaterial => s_material ??= new Material { Name = "Particle", Transparent = true };

    // Start rather than Awake, so code that adds the component can still configure it first. The particle
    // store is made here too, so pooled effects that first play during a level allocate nothing then.
    protected internal override void Start()
    {
        EnsureStore();
        Family(withChildren: true);
        if (PlayOnAwake) Play(withChildren: false);
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_particles))]
    private void EnsureStore()
    {
        if (_particles is not null && _particles.Length == _maxParticles) return;
        var resized = new Particle[_maxParticles];
        if (_particles is not null) Array.Copy(_particles, resized, Math.Min(_count, _maxParticles));
        _particles = resized;
        _count = Math.Min(_count, _maxParticles);
    }

    /// <summary>Starts playing from the beginning, or resumes a paused effect. Playing effects go on unchanged.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var e in Family(withChildren))
        {
            if (e._playing && !e._paused) continue;
            if (!e._paused) e.Restart();
            e._playing = true;
            e._emitting = true;
            e._paused = false;
            e.Settle();
        }
    }

    /// <summary>Stops emitting; live particles fly on and die unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var e in Family(withChildren))
        {
            e._playing = false;
            e._emitting = false;
            e._paused = false;
            if (clear)
            {
                e._count = 0;
                e.Idle = true;
            }
            e.Settle();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var e in Family(withChildren))
        {
            e._count = 0;
            e.Idle = true;
            e.Settle();
        }
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var e in Family(withChildren))
        {
            if (e._playing || e._count > 0) e._paused = true;
            e.Settle();
        }
    }

    /// <summary>
    /// Runs the effect <paramref name="seconds"/> ahead (from its beginning, without particles, when
    /// <paramref name="restart"/>) and leaves it paused there; <see cref="Play"/> resumes. Simulate(0) then
    /// Play() replays an effect from the start.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        foreach (var e in Family(withChildren))
        {
            if (restart)
            {
                e.Restart();
                e._count = 0;
                e._playing = true;
                e._emitting = true;
            }
            // Small steps keep the result close to what playing in real time gives.
            for (float left = seconds; left > 0f; left -= 1f / 30f) e.Advance(MathF.Min(left, 1f / 30f));
            e._paused = true;
            e.Settle();
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the effect is playing.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
        Settle();
    }

    protected internal override void Update()
    {
        if (_paused || (!_playing && _count == 0)) return;
        Advance(Engine.Time.DeltaTime);
    }

    // Paused or finished effects have nothing to do each frame: they leave the update walk until they play again.
    private void Settle() => Asleep = _paused || (!_playing && _count == 0);

    private void Restart()
    {
        _time = 0f;
        _emitDebt = 0f;
        _burstDue = true;
    }

    private void Advance(float dt)
    {
        if (_emitting)
        {
            if (_burstDue)
            {
                _burstDue = false;
                Emit(BurstCount);
            }
            _emitDebt += EmissionRate * dt;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                Spawn();
            }
            _time += dt;
            if (_time >= Duration)
            {
                if (Looping)
                {
                    _time -= Duration;
                    _burstDue = true;
                }
                else _emitting = false;
            }
        }

        var particles = _particles;
        var gravity = EarthGravity * GravityModifier;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref particles![i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[_count - 1];
                _count--;
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            if (p.TurnStep != dt)
            {
                float spin = p.Spin.Length();
                p.Spins = spin > 0f;
                if (p.Spins) p.Turn = Quaternion.CreateFromAxisAngle(p.Spin / spin, spin * dt);
                p.TurnStep = dt;
            }
            if (p.Spins) p.Rotation = Quaternion.Normalize(p.Turn * p.Rotation);
        }
        if (!_emitting && _count == 0) _playing = false;
        Idle = _count == 0;
        Settle();
    }

    private void Spawn()
    {
        EnsureStore();
        if (_count >= _maxParticles) return;
        var random = _random ??= new RandomSource((GameObject.World ?? World.Current).NextLocalSeed());
        var t = Transform;
        float scale = MathF.Max(MathF.Abs(t.LossyScale.X), MathF.Max(MathF.Abs(t.LossyScale.Y), MathF.Abs(t.LossyScale.Z)));
        Vector3 offset, direction;
        if (Shape == ParticleShape.Sphere)
        {
            offset = random.InsideUnitSphere() * ShapeRadius;
            direction = random.OnUnitSphere();
        }
        else
        {
            var disc = random.InsideUnitCircle() * ShapeRadius;
            offset = new Vector3(disc.X, disc.Y, 0f);
            // Uniform over the spherical cap within the spread around +z.
            float cosMax = MathF.Cos(MathEx.Clamp(Spread, 0f, 180f) * MathEx.Deg2Rad);
            float z = 1f - random.Value() * (1f - cosMax);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            float phi = random.Value() * 2f * MathF.PI;
            direction = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        }
        var rotation = t.Rotation;
        Idle = false;
        _particles[_count++] = new Particle
        {
            Position = t.Position + Vector3.Transform(offset * scale, rotation),
            Velocity = Vector3.Transform(direction, rotation) * StartSpeed.Pick(random) * scale,
            Rotation = random.Rotation(),
            Spin = random.OnUnitSphere() * random.Range(0f, 2f * MathF.PI),
            Lifetime = MathF.Max(1e-4f, StartLifetime.Pick(random)),
            Size = StartSize.Pick(random) * scale,
            TurnStep = float.NaN,
        };
    }

    private List<ParticleEffect> Family(bool withChildren)
    {
        var list = _family ??= new List<ParticleEffect>();
        list.Clear();
        if (withChildren) GameObject.GetComponentsInChildren(list, includeInactive: true);
        else list.Add(this);
        return list;
    }

    private bool Any(Func<ParticleEffect, bool> test)
    {
        foreach (var e in Family(withChildren: true))
            if (test(e)) return true;
        return false;
    }

    // Scale, then rotation, then translation, built directly rather than as two matrix products.
    private static Matrix4x4 Placement(float size, Quaternion rotation, Vector3 position)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= size; m.M12 *= size; m.M13 *= size;
        m.M21 *= size; m.M22 *= size; m.M23 *= size;
        m.M31 *= size; m.M32 *= size; m.M33 *= size;
        m.Translation = position;
        return m;
    }

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0 || _particles is null) return new Bounds(Transform.Position, Vector3.Zero);
            var min = _particles[0].Position;
            var max = min;
            float size = 0f;
            for (int i = 0; i < _count; i++)
            {
                min = Vector3.Min(min, _particles[i].Position);
                max = Vector3.Max(max, _particles[i].Position);
                size = MathF.Max(size, _particles[i].Size * MathF.Max(1f, EndSizeMultiplier));
            }
            var pad = new Vector3(size);
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }

    internal override void Collect(RenderCollector collector)
    {
        if (_count == 0 || _particles is null) return;
        if (!collector.Frustum.Intersects(Bounds))
        {
            collector.Culled++;
            return;
        }
        bool billboard = RenderMode == ParticleRenderMode.Billboard;
        var mesh = billboard ? s_quad ??= PrimitiveMeshes.Quad() : ParticleMesh ?? (s_cube ??= PrimitiveMeshes.Box());
        collector.Queue.AddInstanced(mesh, MaterialAt(0), ActiveBlock, _count, CastsShadows, ReceiveShadows, out var matrices, out var colors);
        if (collector.Counting) return;
        var start = StartColor;
        var end = EndColor;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float life = p.Age / p.Lifetime;
            float size = p.Size * MathEx.LerpUnclamped(1f, EndSizeMultiplier, life);
            var rotation = billboard ? collector.Billboard : p.Rotation;
            matrices[i] = Placement(size, rotation, p.Position);
            colors[i] = Color.Lerp(start, end, life).ToVector4();
        }
    }
}
