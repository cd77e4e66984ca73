using System.Numerics;
using Tarot.Engine.Core;

namespace Tarot.Engine.Rendering;

public enum ParticlePreset { Custom, Flames, Sparkles, Glows }

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    public float Size0;
    public float Size1;
    public float Spin;
    public float Seed;
}

/// <summary>
/// Particles emitted from a point or a disc around the object: how many a second, how long they live, how fast
/// they leave and in what cone, how their size and colour change over their life. Particles live in world space
/// and outlive the emitter: when its object is removed, the ones in flight finish their lives.
/// </summary>
public sealed class ParticleSystem : Component
{
    internal ParticlePool? Pool;

    public float EmissionRate { get; set; } = 20f;
    public int MaxParticles { get; set; } = 200;
    public Vector2 Lifetime { get; set; } = new(0.8f, 1.4f);
    public Vector2 Speed { get; set; } = new(0.2f, 0.5f);
    public Vector2 StartSize { get; set; } = new(0.08f, 0.14f);

    /// <summary>End size as a share of the start size.</summary>
    public float EndSizeFactor { get; set; } = 0.3f;

    public Vector4 StartColor { get; set; } = new(1f, 0.8f, 0.4f, 1f);
    public Vector4 EndColor { get; set; } = new(0.9f, 0.2f, 0.05f, 0f);

    /// <summary>World acceleration (negative Y falls).</summary>
    public Vector3 Gravity { get; set; } = new(0, 0.4f, 0);

    /// <summary>Direction of emission in the object's local space and the cone's half angle in degrees.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float ConeAngle { get; set; } = 15f;

    /// <summary>Radius of the disc (in the object's XZ plane) particles start from.</summary>
    public float ShapeRadius { get; set; } = 0.03f;

    /// <summary>Speed share lost per second.</summary>
    public float Drag { get; set; } = 0.5f;

    public bool Additive { get; set; } = true;

    /// <summary>Particles flicker in brightness (sparkles).</summary>
    public bool Twinkle { get; set; }

    /// <summary>Plays as soon as the object starts.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Particles emitted at once when play begins.</summary>
    public int Burst { get; set; }

    public bool IsPlaying { get; private set; }

    public int ParticleCount => Pool?.Count ?? 0;

    /// <summary>Particles in flight of this emitter (world space).</summary>
    public ReadOnlySpan<Particle> Particles => Pool == null ? ReadOnlySpan<Particle>.Empty : Pool.Live;

    public ParticlePreset Preset { get; private set; }

    public ParticleSystem ApplyPreset(ParticlePreset preset)
    {
        Preset = preset;
        switch (preset)
        {
            case ParticlePreset.Flames:
                EmissionRate = 42; MaxParticles = 120; Lifetime = new(0.45f, 0.8f); Speed = new(0.12f, 0.3f);
                StartSize = new(0.1f, 0.16f); EndSizeFactor = 0.3f; StartColor = new(1f, 0.78f, 0.36f, 0.95f);
                EndColor = new(0.85f, 0.18f, 0.04f, 0f); Gravity = new(0, 0.55f, 0); ConeAngle = 10f; ShapeRadius = 0.018f;
                Drag = 1.2f; Additive = true; Twinkle = false;
                break;
            case ParticlePreset.Sparkles:
                EmissionRate = 26; MaxParticles = 160; Lifetime = new(0.7f, 1.6f); Speed = new(0.15f, 0.6f);
                StartSize = new(0.025f, 0.05f); EndSizeFactor = 0.1f; StartColor = new(1f, 0.93f, 0.66f, 1f);
                EndColor = new(1f, 0.7f, 0.3f, 0f); Gravity = new(0, -0.15f, 0); ConeAngle = 70f; ShapeRadius = 0.2f;
                Drag = 0.8f; Additive = true; Twinkle = true;
                break;
            case ParticlePreset.Glows:
                EmissionRate = 5; MaxParticles = 40; Lifetime = new(2.2f, 3.5f); Speed = new(0.02f, 0.08f);
                StartSize = new(0.25f, 0.45f); EndSizeFactor = 1.5f; StartColor = new(1f, 0.75f, 0.4f, 0.35f);
                EndColor = new(0.8f, 0.4f, 0.9f, 0f); Gravity = new(0, 0.04f, 0); ConeAngle = 90f; ShapeRadius = 0.35f;
                Drag = 0.2f; Additive = true; Twinkle = false;
                break;
        }
        return this;
    }

    protected internal override void Awake()
    {
        var system = World.GetSystem<ParticleWorld>();
        if (system == null) World.AddSystem(system = new ParticleWorld());
        Pool = system.CreatePool(this);
    }

    protected internal override void Start()
    {
        if (PlayOnStart && !IsPlaying) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        if (Pool != null)
        {
            Pool.Emitter = this;
            if (Burst > 0) Pool.Emit(Burst);
        }
    }

    /// <summary>Stops emitting; particles in flight live on.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every particle in flight.</summary>
    public void Clear() => Pool?.Clear();

    protected internal override void OnDestroy()
    {
        IsPlaying = false;
        if (Pool != null) Pool.Orphaned = true;
    }
}

/// <summary>The particles of one emitter; it stays after its emitter is removed until the last one dies.</summary>
public sealed class ParticlePool
{
    private Particle[] _items;
    private int _count;
    private float _carry;
    private readonly Random _random;

    internal ParticlePool(ParticleSystem emitter, int seed)
    {
        Emitter = emitter;
        _items = new Particle[Math.Max(8, emitter.MaxParticles)];
        _random = new Random(seed);
        Settings = emitter;
    }

    /// <summary>The emitter's settings (kept after it is removed).</summary>
    public ParticleSystem Settings { get; }
    public ParticleSystem Emitter { get; internal set; }
    public bool Orphaned { get; internal set; }
    public int Count => _count;
    public ReadOnlySpan<Particle> Live => new(_items, 0, _count);

    internal void Clear() => _count = 0;

    internal void Step(float dt)
    {
        var s = Settings;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _items[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _items[i] = _items[--_count];
                i--;
                continue;
            }
            p.Velocity += s.Gravity * dt;
            p.Velocity *= MathF.Max(0f, 1f - s.Drag * dt);
            p.Position += p.Velocity * dt;
        }
        if (!Orphaned && s.IsPlaying && s.IsActiveAndEnabled)
        {
            _carry += s.EmissionRate * dt;
            int n = (int)_carry;
            _carry -= n;
            if (n > 0) Emit(n);
        }
    }

    internal void Emit(int n)
    {
        var s = Settings;
        if (_items.Length < s.MaxParticles) Array.Resize(ref _items, s.MaxParticles);
        var origin = s.Transform.Position;
        var rot = s.Transform.Rotation;
        var axis = s.Direction.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(s.Direction);
        for (int k = 0; k < n && _count < s.MaxParticles; k++)
        {
            float a = (float)(_random.NextDouble() * MathF.Tau);
            float r = s.ShapeRadius * MathF.Sqrt((float)_random.NextDouble());
            var offset = Vector3.Transform(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), rot);
            var dir = Vector3.Transform(RandomInCone(axis, s.ConeAngle), rot);
            float speed = Lerp(s.Speed.X, s.Speed.Y, (float)_random.NextDouble());
            float size = Lerp(s.StartSize.X, s.StartSize.Y, (float)_random.NextDouble());
            _items[_count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * speed,
                Age = 0,
                Life = Lerp(s.Lifetime.X, s.Lifetime.Y, (float)_random.NextDouble()),
                Size0 = size,
                Size1 = size * s.EndSizeFactor,
                Spin = (float)(_random.NextDouble() * 2 - 1),
                Seed = (float)_random.NextDouble(),
            };
        }
    }

    private Vector3 RandomInCone(Vector3 axis, float halfAngleDeg)
    {
        float cosMax = MathF.Cos(halfAngleDeg * MathF.PI / 180f);
        float z = Lerp(cosMax, 1f, (float)_random.NextDouble());
        float phi = (float)(_random.NextDouble() * MathF.Tau);
        float sr = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var local = new Vector3(sr * MathF.Cos(phi), z, sr * MathF.Sin(phi));
        // rotate +Y onto the axis
        var q = FromTo(Vector3.UnitY, axis);
        return Vector3.Transform(local, q);
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(a, b);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Colour of a particle at its age (twinkling ones flicker).</summary>
    public Vector4 ColorOf(in Particle p, double time)
    {
        float t = p.Life <= 0 ? 1 : p.Age / p.Life;
        var c = Vector4.Lerp(Settings.StartColor, Settings.EndColor, t);
        // fade in over the first tenth so that particles do not pop into being
        c.W *= MathF.Min(1f, t * 10f);
        if (Settings.Twinkle) c.W *= 0.55f + 0.45f * MathF.Sin((float)time * 18f + p.Seed * 40f);
        return c;
    }

    public float SizeOf(in Particle p)
    {
        float t = p.Life <= 0 ? 1 : p.Age / p.Life;
        return p.Size0 + (p.Size1 - p.Size0) * t;
    }
}

/// <summary>Steps every particle pool once a frame, after the tweens; drops pools whose emitter is gone and empty.</summary>
public sealed class ParticleWorld : IFrameSystem
{
    private readonly List<ParticlePool> _pools = new();
    private int _seed = 1;

    public int Order => 250;

    public IReadOnlyList<ParticlePool> Pools => _pools;

    internal ParticlePool CreatePool(ParticleSystem emitter)
    {
        var p = new ParticlePool(emitter, _seed++);
        _pools.Add(p);
        return p;
    }

    public void Step(float dt)
    {
        foreach (var p in _pools) p.Step(dt);
        _pools.RemoveAll(p => p.Orphaned && p.Count == 0);
    }

    public void OnScreenChange() => _pools.Clear();
}
