using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Level;

/// <summary>
/// The fireball of a blown-up car: a glow that swells and fades in under a second while a cloud of bubbles
/// bursts out, then the bubbles rise on. It plays each time its object is shown.
/// </summary>
public sealed class BlastFlash : Behaviour
{
    public const float FlashSeconds = 0.8f;

    private const float BurstSeconds = 0.25f;

    public Billboard? Glow;
    public BubbleEmitter? Bubbles;

    /// <summary>Diameter of the glow at its start and at its widest.</summary>
    public float StartSize = 1.5f;

    public float EndSize = 14f;

    public Color Tint = new(1f, 0.72f, 0.3f);

    private float _age;

    protected override void OnEnable()
    {
        _age = 0f;
        if (Bubbles is not null)
        {
            Bubbles.Emitting = true;
        }
        Show(0f);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        Show(_age / FlashSeconds);
        if (Bubbles is not null && _age >= BurstSeconds)
        {
            Bubbles.Emitting = false;
        }
    }

    private void Show(float t)
    {
        if (Glow is null)
        {
            return;
        }
        t = MathX.Clamp01(t);
        // Fast swell, slower fade: the flash is brightest at once.
        float grow = 1f - (1f - t) * (1f - t);
        float size = StartSize + (EndSize - StartSize) * grow;
        Glow.Size = new Vector2(size, size);
        float k = 1f - t;
        Glow.Color = new Color(Tint.R * k, Tint.G * k, Tint.B * k, k);
        Glow.Enabled = t < 1f;
    }
}
