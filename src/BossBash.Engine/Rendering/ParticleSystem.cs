using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Engine.Rendering;

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;

    public readonly float Life01 => Lifetime > 0 ? Age / Lifetime : 1f;
}

/// <summary>
/// Simple CPU particles in world space: bursts and a steady rate, gravity, drag, colour and size over life.
/// Plays on its own when it becomes active; can destroy its object once finished.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _particles = Array.Empty<Particle>();
    private float _elapsed;
    private float _emitDebt;
    private bool _playing;

    public int MaxParticles { get; set; } = 256;

    /// <summary>Seconds the system emits for.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    public bool PlayOnStart { get; set; } = true;

    /// <summary>Particles emitted at once when it starts playing.</summary>
    public int Burst { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; }

    public float LifetimeMin { get; set; } = 0.5f;

    public float LifetimeMax { get; set; } = 1f;

    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 3f;

    public float SizeMin { get; set; } = 0.05f;

    public float SizeMax { get; set; } = 0.1f;

    /// <summary>Size multiplier at the end of life (1 keeps the size).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Multiplier of the engine's gravity.</summary>
    public float GravityScale { get; set; } = 1f;

    public float Drag { get; set; }

    /// <summary>Emission cone around the object's forward axis, in degrees (180 = all directions).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles start within this radius of the object.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Destroys the object once it stopped and its last particle died.</summary>
    public bool DestroyWhenFinished { get; set; }

    /// <summary>Additive blending (fire, sparks) instead of alpha blending (blood, smoke).</summary>
    public bool Additive { get; set; }

    public int AliveCount { get; private set; }

    public bool IsPlaying => _playing;

    public bool IsAlive => _playing || AliveCount > 0;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, AliveCount);

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life01);

    public float SizeAt(in Particle p) => p.StartSize * MathUtil.Lerp(1f, EndSizeFactor, p.Life01);

    public void Play()
    {
        _playing = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        if (Burst > 0)
        {
            Emit(Burst);
        }
    }

    public void Stop() => _playing = false;

    public void Emit(int count)
    {
        // The battery saver draws half the particles.
        if (QualitySettings.Level == 0)
        {
            count = (count + 1) / 2;
        }
        EnsureCapacity();
        var rot = Transform.Rotation;
        var origin = Transform.Position;
        for (var n = 0; n < count && AliveCount < _particles.Length; n++)
        {
            var dir = RandomDirectionInCone(ConeAngle);
            ref var p = ref _particles[AliveCount++];
            p.Position = origin + (ShapeRadius > 0 ? Rand.InsideUnitSphere * ShapeRadius : Vector3.Zero);
            p.Velocity = Vector3.Transform(dir, rot) * Rand.Range(SpeedMin, SpeedMax);
            p.Age = 0f;
            p.Lifetime = Rand.Range(LifetimeMin, LifetimeMax);
            p.StartSize = Rand.Range(SizeMin, SizeMax);
        }
    }

    protected internal override void OnEnable()
    {
        SceneObject.Engine.Render.ParticleSystems.Add(this);
        if (PlayOnStart && !_playing && AliveCount == 0)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => SceneObject.Engine.Render.ParticleSystems.Remove(this);

    // Its buffer serves the next system of the same size.
    protected internal override void OnDestroyed()
    {
        var buffer = _particles;
        _particles = Array.Empty<Particle>();
        AliveCount = 0;
        SceneObject.Engine.Render.GiveBackParticles(buffer);
    }

    protected internal override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (_playing)
        {
            _elapsed += dt;
            if (Rate > 0f)
            {
                _emitDebt += Rate * dt;
                var whole = (int)_emitDebt;
                if (whole > 0)
                {
                    _emitDebt -= whole;
                    Emit(whole);
                }
            }
            if (_elapsed >= Duration)
            {
                if (Looping)
                {
                    _elapsed -= Duration;
                }
                else
                {
                    _playing = false;
                }
            }
        }
        Simulate(dt);
        if (!IsAlive && DestroyWhenFinished)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    private void Simulate(float dt)
    {
        var g = PhysicsWorld.Gravity * GravityScale;
        var damp = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var i = 0;
        while (i < AliveCount)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--AliveCount];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * damp;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void EnsureCapacity()
    {
        if (_particles.Length != MaxParticles)
        {
            var length = Math.Max(1, MaxParticles);
            if (_particles.Length == 0 && SceneObject.Engine.Render.TakeParticles(length) is { } spare)
            {
                _particles = spare;
            }
            else
            {
                Array.Resize(ref _particles, length);
            }
            AliveCount = Math.Min(AliveCount, _particles.Length);
        }
    }

    private static Vector3 RandomDirectionInCone(float angleDegrees)
    {
        var cosMax = MathF.Cos(Math.Clamp(angleDegrees, 0f, 180f) * MathUtil.Deg2Rad);
        var z = Rand.Range(cosMax, 1f);
        var phi = Rand.Range(0f, 2f * MathF.PI);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}
