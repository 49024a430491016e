using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// Emits particles from its object (a burst when it starts playing, then an optional rate over
/// <see cref="Duration"/>) and moves them in world space on game time. Emission shape, speed and size scale with
/// the object's largest world scale axis when <see cref="ScaleWithTransform"/> is set. Every random draw goes
/// through the runtime's random source. The host draws <see cref="Particles"/> as camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _maxParticles = 1000;
    private bool _playing;
    private bool _burstPending;
    private bool _hasPlayed;
    private float _time;
    private float _rateCarry;


    /// <summary>Seconds of emission per play (per cycle when looping).</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles emitted at once when a play (or a loop cycle) starts.</summary>
    public int BurstCount { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; }

    public FloatRange StartLifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the start colour over each particle's life when set.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; }

    /// <summary>Share of the world gravity that pulls the particles.</summary>
    public float GravityModifier { get; set; }

    public bool ScaleWithTransform { get; set; } = true;

    /// <summary>Destroy the object once a non-looping play has finished and its last particle has died.</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Drawn with its main texture (a soft dot when none).</summary>
    public Material? Material { get; set; }

    /// <summary>How the host lays each particle's quad.</summary>
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Size at the end of a particle's life, as a multiple of its start size (growing ripple rings).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>A particle's drawn size at its age.</summary>
    public float SizeOf(in Particle p) => p.Size * (1f + (EndSizeFactor - 1f) * p.NormalizedAge);

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_count > _maxParticles) _count = _maxParticles;
            if (_particles.Length > _maxParticles) Array.Resize(ref _particles, _maxParticles);
        }
    }

    public bool IsPlaying => _playing;

    /// <summary>Still emitting or with live particles.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current play (cycle).</summary>
    public float PlayTime => _time;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>The box around every live particle (a point at the object when there are none).</summary>
    public Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, default);
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (int i = 0; i < _count; i++)
            {
                ref readonly var p = ref _particles[i];
                var h = new Vector3(p.Size * 0.5f);
                min = Vector3.Min(min, p.Position - h);
                max = Vector3.Max(max, p.Position + h);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    protected internal override void OnEnable()
    {
        Runtime.GetSystem<ParticleSimulation>().Register(this);
        // The first burst waits for the first simulation, so a spawner can still place and scale the copy.
        if (PlayOnAwake && !_hasPlayed) Play();
    }

    protected internal override void OnDisable() => Runtime.FindSystem<ParticleSimulation>()?.Unregister(this);

    public void Play()
    {
        _playing = true;
        _hasPlayed = true;
        _burstPending = true;
        _time = 0f;
        _rateCarry = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _burstPending = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        int room = _maxParticles - _count;
        if (count > room) count = room;
        if (count <= 0) return;
        if (_particles.Length < _count + count)
            Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(_count + count, Math.Max(16, _particles.Length * 2))));

        var random = Runtime.Random;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float scale = 1f;
        if (ScaleWithTransform)
        {
            var s = Transform.LossyScale;
            scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
        for (int k = 0; k < count; k++)
        {
            EmissionPoint(random, out var offset, out var dir);
            ref var p = ref _particles[_count++];
            p.Position = origin + Vector3.Transform(offset * scale, rotation);
            p.Velocity = Vector3.Transform(dir, rotation) * (StartSpeed.Draw(random) * scale);
            p.Size = StartSize.Draw(random) * scale;
            p.Lifetime = MathF.Max(1e-4f, StartLifetime.Draw(random));
            p.Age = 0f;
            p.StartColor = StartColor;
            p.Color = ColorAt(p);
        }
    }

    private void EmissionPoint(RandomSource random, out Vector3 offset, out Vector3 direction)
    {
        if (Shape == ParticleShape.Sphere)
        {
            direction = RandomDirection(random, -1f);
            // Uniform in the ball: the radius goes with the cube root.
            offset = direction * (ShapeRadius * MathF.Cbrt(random.Value));
            return;
        }
        float cosMax = MathF.Cos(Math.Clamp(ShapeAngle, 0f, 180f) * Angles.Deg2Rad);
        direction = RandomDirection(random, cosMax);
        if (ShapeRadius > 0f)
        {
            float r = ShapeRadius * MathF.Sqrt(random.Value);
            float a = random.Range(0f, MathF.Tau);
            offset = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
        }
        else
        {
            offset = Vector3.Zero;
        }
    }

    /// <summary>A direction uniform over the cap of the unit sphere around +Z with cos(angle) ≥ <paramref name="cosMax"/>.</summary>
    private static Vector3 RandomDirection(RandomSource random, float cosMax)
    {
        float z = random.Range(cosMax, 1f);
        float a = random.Range(0f, MathF.Tau);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private Color ColorAt(in Particle p) =>
        ColorOverLifetime is { } g ? p.StartColor * g.Evaluate(p.NormalizedAge) : p.StartColor;

    internal void Simulate(float dt, Vector3 gravity)
    {
        var accel = gravity * GravityModifier;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--_count];
                continue;
            }
            p.Velocity += accel * dt;
            p.Position += p.Velocity * dt;
            p.Color = ColorAt(p);
            i++;
        }

        if (_playing) Advance(dt);

        if (DestroyWhenDone && _hasPlayed && !_playing && _count == 0 && !SceneObject.IsDestroyed)
            Runtime.Destroy(SceneObject);
    }

    private void Advance(float dt)
    {
        if (_burstPending)
        {
            _burstPending = false;
            Emit(BurstCount);
            // The play starts with this frame: no time has passed yet for the burst.
            return;
        }
        float duration = MathF.Max(1e-4f, Duration);
        float from = _time;
        _time += dt;
        if (EmissionRate > 0f)
        {
            float emitTime = MathF.Min(_time, duration) - MathF.Min(from, duration);
            _rateCarry += EmissionRate * MathF.Max(0f, emitTime);
            int n = (int)_rateCarry;
            _rateCarry -= n;
            Emit(n);
        }
        if (_time < duration) return;
        if (Looping)
        {
            _time -= duration;
            Emit(BurstCount);
        }
        else
        {
            _playing = false;
        }
    }
}
