using System.Numerics;

namespace Glimvector.Engine.Rendering;

/// <summary>One bubble, in world space.</summary>
public struct BubbleParticle
{
    public Vector3 Position;

    /// <summary>Diameter in world units.</summary>
    public float Size;

    public float Age;

    public float Lifetime;

    internal Vector3 Origin;
    internal float Phase;
    internal float BaseSize;

    /// <summary>0..1: fades in as it appears and out before it pops.</summary>
    public readonly float Fade
    {
        get
        {
            float t = Lifetime > 0 ? Age / Lifetime : 1f;
            return MathF.Min(MathX.Clamp01(t * 8f), MathX.Clamp01((1f - t) * 5f));
        }
    }
}

/// <summary>
/// Rising bubbles, simulated here in Update (scaled time: they hold still while the game is frozen) and drawn
/// by the renderer from <see cref="Particles"/>. Bubbles spawn in a box of half-size <see cref="Area"/> around
/// the object (in its axes), rise, wobble and grow, and stay where they were released when the object moves.
/// The particles live in one array sized from rate × lifetime, so a running emitter allocates nothing.
/// </summary>
public sealed class BubbleEmitter : Behaviour, IRenderRegistered
{
    private BubbleParticle[] _particles = [];
    private int _count;
    private float _pending;
    private uint _rng;

    /// <summary>Bubbles released per second.</summary>
    public float Rate { get; set; } = 6f;

    /// <summary>Seconds a bubble lives (each varies by ±20 %).</summary>
    public float Lifetime { get; set; } = 4f;

    /// <summary>Units per second upwards.</summary>
    public float RiseSpeed { get; set; } = 1.2f;

    /// <summary>Sideways sway in units.</summary>
    public float Wobble { get; set; } = 0.12f;

    /// <summary>Sways per second.</summary>
    public float WobbleFrequency { get; set; } = 1.3f;

    /// <summary>Diameter at release (each varies by ±40 %).</summary>
    public float Size { get; set; } = 0.12f;

    /// <summary>Diameter at the end of life relative to release (bubbles swell as they rise).</summary>
    public float Growth { get; set; } = 1.6f;

    /// <summary>Half-size of the release box, in the object's axes.</summary>
    public Vector3 Area { get; set; } = new(0.5f, 0f, 0.5f);

    public Color Color { get; set; } = new(0.8f, 0.95f, 1f, 0.6f);

    public Texture2D? Texture { get; set; }

    /// <summary>False stops new bubbles; those alive rise on.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Fills the emitter at start as if it had run a whole lifetime.</summary>
    public bool Prewarm { get; set; }

    /// <summary>Random seed; 0 derives one from where the emitter starts, so identical scenes repeat.</summary>
    public uint Seed { get; set; }

    /// <summary>The live bubbles (valid until the next update).</summary>
    public ReadOnlySpan<BubbleParticle> Particles => _particles.AsSpan(0, _count);

    public int Count => _count;

    /// <summary>Most bubbles alive at once at the current settings.</summary>
    public int Capacity => (int)MathF.Ceiling(MathF.Max(0f, Rate) * MathF.Max(0f, Lifetime) * 1.25f) + 4;

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Advances every bubble and releases new ones for <paramref name="deltaSeconds"/> of game time.</summary>
    public void Simulate(float deltaSeconds)
    {
        if (!(deltaSeconds > 0f))
        {
            return;
        }
        EnsureCapacity();
        float w = 2f * MathF.PI * WobbleFrequency;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += deltaSeconds;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            Place(ref p, w);
        }
        if (!Emitting)
        {
            _pending = 0f;
            return;
        }
        _pending += MathF.Max(0f, Rate) * deltaSeconds;
        var t = Transform;
        Vector3 center = t.Position;
        Quaternion rotation = t.Rotation;
        while (_pending >= 1f)
        {
            _pending -= 1f;
            if (_count == _particles.Length)
            {
                continue;
            }
            ref var p = ref _particles[_count++];
            var offset = new Vector3(Area.X * Signed(), Area.Y * Signed(), Area.Z * Signed());
            p.Origin = center + Vector3.Transform(offset, rotation);
            p.Phase = Next01() * 2f * MathF.PI;
            p.Lifetime = MathF.Max(0.01f, Lifetime * (0.8f + 0.4f * Next01()));
            p.BaseSize = Size * (0.6f + 0.8f * Next01());
            // Spread releases over the step so a long frame does not release a clump.
            p.Age = _pending / MathF.Max(Rate, 1e-6f);
            Place(ref p, w);
        }
    }

    protected override void Awake()
    {
        if (Seed == 0)
        {
            Vector3 p = Transform.Position;
            // A fixed mix (not HashCode, which changes from run to run).
            uint h = BitConverter.SingleToUInt32Bits(p.X) * 0x9E3779B1u;
            h = (h ^ BitConverter.SingleToUInt32Bits(p.Y)) * 0x85EBCA77u;
            h = (h ^ BitConverter.SingleToUInt32Bits(p.Z)) * 0xC2B2AE3Du;
            Seed = (h ^ (h >> 16)) | 1u;
        }
        _rng = Seed;
        EnsureCapacity();
    }

    protected override void OnEnable() => Runtime.Rendering.Add(this);

    protected override void OnDisable() => Runtime.Rendering.Remove(this);

    protected override void Start()
    {
        if (!Prewarm)
        {
            return;
        }
        for (float t = 0; t < Lifetime; t += 0.1f)
        {
            Simulate(0.1f);
        }
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    private void EnsureCapacity()
    {
        if (_rng == 0)
        {
            _rng = Seed == 0 ? 0x9E3779B9u : Seed;
        }
        int capacity = Capacity;
        if (_particles.Length < capacity)
        {
            Array.Resize(ref _particles, capacity);
        }
    }

    private void Place(ref BubbleParticle p, float w)
    {
        float a = p.Phase + p.Age * w;
        float sway = Wobble * MathX.Clamp01(p.Age * 2f);
        p.Position = p.Origin + new Vector3(MathF.Sin(a) * sway, RiseSpeed * p.Age, MathF.Cos(a * 0.77f + p.Phase) * sway);
        p.Size = p.BaseSize * (1f + (Growth - 1f) * MathX.Clamp01(p.Age / p.Lifetime));
    }

    private float Next01()
    {
        // xorshift32: cheap, allocation free, and the same sequence for the same seed.
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private float Signed() => Next01() * 2f - 1f;
}
