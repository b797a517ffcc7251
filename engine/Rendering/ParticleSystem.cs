namespace Defuse.Engine.Rendering;

/// <summary>
/// Emits and moves many small camera-facing cards: flashes, blood, smoke, sparks. A cycle lasts
/// <see cref="Duration"/> seconds of game time (it stands still at time scale 0) and repeats when
/// <see cref="Looping"/>; during it the system streams <see cref="EmissionRate"/> particles a second and
/// fires its <see cref="Bursts"/>. Each particle starts with a random pick of the start values, falls with
/// <see cref="GravityModifier"/>, slows with <see cref="Drag"/>, and dies after its lifetime; its colour and
/// size are multiplied by <see cref="ColorOverLifetime"/> and <see cref="SizeOverLifetime"/> read over its life.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Metres per second squared, downwards, times <see cref="GravityModifier"/>.</summary>
    public const float Gravity = 9.81f;

    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = 1000;
    private float _cycleTime;
    private float _emitCarry;
    private bool _playing;
    private bool _emitting;
    private bool _finished;

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Starts playing when the object wakes.</summary>
    public bool PlayOnWake { get; set; } = true;

    /// <summary>Starts as if a whole cycle had already run, so a looping backdrop is full from its first frame.</summary>
    public bool Prewarm { get; set; }

    /// <summary>Runs on real time, not game time: for menus that stay alive while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Destroys the object once a cycle that does not loop has ended and the last particle here and in the systems below has died.</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Particles born a second while a cycle runs.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<Burst> Bursts { get; } = [];

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>Metres a second along the shape's direction.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Full width in metres.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Degrees of turn in the view plane at birth.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees a second of turn in the view plane.</summary>
    public FloatRange RotationSpeed { get; set; } = 0f;

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Multiplies each particle's colour, read from 0 (birth) to 1 (death).</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies each particle's size, read from 0 (birth) to 1 (death).</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>How strongly particles fall: 0 floats, 1 falls like a stone.</summary>
    public float GravityModifier { get; set; }

    /// <summary>The fraction of speed lost a second (0 keeps it, 5 stops a particle in a fraction of a second).</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 0.5f;

    /// <summary>Half the opening of a cone, in degrees from its axis (0 to 90).</summary>
    public float ConeAngle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Particles stay where they were born when the object moves; false carries them along with it.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>No more than this many live at once; more are not born.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 0)
            {
                Warn($"MaxParticles cannot be negative ({value}); using 0");
                value = 0;
            }
            _maxParticles = value;
            if (_particles.Length > value)
            {
                Array.Resize(ref _particles, value);
                _count = Math.Min(_count, value);
            }
        }
    }

    /// <summary>Texture, blend (additive for fire and sparks) and render queue; a soft round dot with an alpha blend when null.</summary>
    public Material? Material { get; set; }

    /// <summary>Among transparent things, higher orders draw later, over lower ones.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Played and not stopped; a cycle that does not loop stops playing once its last particle has died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Within a cycle and giving birth to particles.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Playing, or still showing particles after a stop.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>The live particles, in simulation space (world space, or the object's own with <see cref="WorldSpace"/> off).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts a cycle from its beginning, here and in the systems below this object; one already emitting goes on.</summary>
    public void Play()
    {
        PlaySelf();
        ForChildren(Transform, static ps => ps.PlaySelf());
    }

    /// <summary>Stops giving birth, here and below; the particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        StopSelf(clear);
        if (clear)
            ForChildren(Transform, static ps => ps.StopSelf(true));
        else
            ForChildren(Transform, static ps => ps.StopSelf(false));
    }

    /// <summary>Removes every particle at once, here and below.</summary>
    public void Clear()
    {
        _count = 0;
        ForChildren(Transform, static ps => ps._count = 0);
    }

    private void PlaySelf()
    {
        if (_emitting)
            return;
        _playing = true;
        _finished = false;
        _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        if (Prewarm && Looping)
        {
            // Run one cycle in frame-sized steps, so the particles come out as they would have.
            var steps = (int)MathF.Min(600f, MathF.Ceiling(MathF.Max(Duration, 0.01f) * 30f));
            var dt = MathF.Max(Duration, 0.01f) / steps;
            for (var i = 0; i < steps; i++)
                Simulate(dt);
        }
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        if (clear)
            _count = 0;
    }

    /// <summary>Gives birth to <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count < 0)
        {
            Warn($"Emit({count}) asks for a negative number of particles; ignored");
            return;
        }
        for (var i = 0; i < count && Spawn(); i++)
        {
        }
    }

    /// <summary>The particle's colour now: its start colour times the colour over life.</summary>
    public Color ColorOf(in Particle p) =>
        ColorOverLifetime is { } g ? p.StartColor * g.Evaluate(p.NormalizedAge) : p.StartColor;

    /// <summary>The particle's full width now: its start size times the size over life.</summary>
    public float SizeOf(in Particle p) =>
        SizeOverLifetime is { KeyCount: > 0 } c ? MathF.Max(0f, p.StartSize * c.Evaluate(p.NormalizedAge)) : p.StartSize;

    /// <summary>Where the particle is in the world.</summary>
    public Vector3 WorldPositionOf(in Particle p) => WorldSpace ? p.Position : Vector3.Transform(p.Position, Transform.LocalToWorld);

    /// <summary>Moves the system on by <paramref name="seconds"/>: ages and moves the particles, then gives birth to new ones.</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0f))
            return;
        Move(seconds);
        if (_emitting)
            AdvanceCycle(seconds);
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
            _finished = true;
        }
        // The object goes once the systems below it (smoke after a flash) have finished too.
        if (_finished && DestroyWhenDone && !AnyAlive(Transform))
        {
            _finished = false;
            SceneObject.Destroy(SceneObject);
        }
    }

    protected internal override void Wake()
    {
        if (PlayOnWake)
            Play();
    }

    protected internal override void Update()
    {
        var clock = SceneObject.Runtime.Clock;
        Simulate(UseUnscaledTime ? MathF.Min(clock.RealDeltaTime, Clock.MaxFrameTime) : clock.DeltaTime);
    }

    internal override void Attached() => SceneObject.Runtime.Set<ParticleSystem>().Add(this);

    internal override void Detached() => SceneObject.Runtime.Set<ParticleSystem>().Remove(this);

    private void Move(float dt)
    {
        var fall = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        if (!WorldSpace && fall != Vector3.Zero)
            fall = Transform.InverseTransformDirection(fall);
        var keep = MathF.Max(0f, 1f - Drag * dt);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for additive or soft particles: fill the gap with the last one.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    private void AdvanceCycle(float dt)
    {
        var duration = MathF.Max(Duration, 0.01f);
        var from = _cycleTime;
        var to = from + dt;
        // A long frame can span several short cycles; a handful is enough to catch up.
        for (var guard = 0; guard < 8; guard++)
        {
            var end = MathF.Min(to, duration);
            var atEnd = to >= duration;
            foreach (var burst in Bursts)
            {
                var t = MathF.Min(MathF.Max(burst.Time, 0f), duration);
                if (t >= from && (t < end || (atEnd && t <= end)))
                    Emit(burst.Count);
            }
            if (EmissionRate > 0f)
            {
                _emitCarry += EmissionRate * (end - from);
                // A hair of slack so that 10 a second for 2 seconds gives 20, not 19 and a remainder.
                var n = (int)(_emitCarry + 1e-4f);
                if (n > 0)
                {
                    _emitCarry -= n;
                    Emit(n);
                }
            }
            if (!atEnd)
            {
                _cycleTime = to;
                return;
            }
            if (!Looping)
            {
                _cycleTime = duration;
                _emitting = false;
                return;
            }
            to -= duration;
            from = 0f;
            _cycleTime = 0f;
            if (to <= 0f)
                return;
        }
        _cycleTime = MathF.Min(to, duration);
    }

    private bool Spawn()
    {
        if (_count >= _maxParticles)
            return false;
        if (_particles.Length <= _count)
            Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(16, _particles.Length * 2)));

        var random = SceneObject.Runtime.Random;
        Vector3 offset;
        Vector3 direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                offset = random.InsideUnitSphere() * ShapeRadius;
                direction = offset.LengthSquared() > 1e-10f ? Vector3.Normalize(offset) : RandomDirection(random);
                break;
            case ParticleShape.Box:
                var b = BoxSize;
                offset = new Vector3(random.Range(-0.5f, 0.5f) * b.X, random.Range(-0.5f, 0.5f) * b.Y, random.Range(-0.5f, 0.5f) * b.Z);
                direction = -Vector3.UnitZ;
                break;
            default:
                var disc = random.InsideUnitCircle() * ShapeRadius;
                offset = new Vector3(disc.X, disc.Y, 0f);
                var cosMax = MathF.Cos(MathUtil.Clamp(ConeAngle, 0f, 90f) * MathUtil.Deg2Rad);
                var cos = MathUtil.LerpUnclamped(1f, cosMax, random.Value);
                var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                var phi = random.Value * 2f * MathF.PI;
                direction = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), -cos);
                break;
        }

        Vector3 position;
        if (WorldSpace)
        {
            position = Vector3.Transform(offset, Transform.LocalToWorld);
            direction = Transform.TransformDirection(direction);
        }
        else
        {
            position = offset;
        }

        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = direction * StartSpeed.Pick(random),
            StartColor = StartColor.Pick(random),
            StartSize = MathF.Max(0f, StartSize.Pick(random)),
            Rotation = StartRotation.Pick(random),
            AngularVelocity = RotationSpeed.Pick(random),
            Lifetime = MathF.Max(0.001f, StartLifetime.Pick(random)),
        };
        return true;
    }

    private static void ForChildren(Transform t, Action<ParticleSystem> action)
    {
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (o.GetComponent<ParticleSystem>() is { } ps)
                action(ps);
            ForChildren(children[i], action);
        }
    }

    private static bool AnyAlive(Transform t)
    {
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.GetComponent<ParticleSystem>() is { IsAlive: true })
                return true;
            if (AnyAlive(children[i]))
                return true;
        }
        return false;
    }

    private static Vector3 RandomDirection(SeededRandom random)
    {
        var v = random.InsideUnitSphere();
        return v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : MathUtil.WorldUp;
    }

    private void Warn(string message)
    {
        if (SceneObjectOrNull is { } o)
            o.Runtime.Log.Warn($"{o.Name}/ParticleSystem: {message}");
    }
}
