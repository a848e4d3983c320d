using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Packages;

/// <summary>
/// A glowing trail left behind a moving object: its glows (the billboards below it) sit on the points its
/// object passed, newest first, each smaller and fainter than the one before, and each fading out over
/// <see cref="Lifetime"/> once laid, so a trail that stops moving dies away. Shown, it starts empty; it runs
/// in game time, so it holds still while the game is frozen.
/// </summary>
public sealed class TrailEffect : Behaviour
{
    private Billboard[] _glows = [];
    private Vector3[] _points = [];
    private float[] _ages = [];
    private Vector2[] _sizes = [];
    private Color[] _colors = [];
    private int _newest;

    /// <summary>Distance between the points laid, metres.</summary>
    public float Spacing { get; set; } = 0.3f;

    /// <summary>Seconds a point takes to fade out.</summary>
    public float Lifetime { get; set; } = 0.45f;

    /// <summary>The glows along the trail, newest first; their sizes and colours are those at the head.</summary>
    public void UseGlows(Billboard[] glows)
    {
        _glows = glows;
        int n = glows.Length;
        _points = new Vector3[n];
        _ages = new float[n];
        _sizes = new Vector2[n];
        _colors = new Color[n];
        for (int i = 0; i < n; i++)
        {
            _sizes[i] = glows[i].Size;
            _colors[i] = glows[i].Color;
        }
    }

    /// <summary>How many points of the trail still show.</summary>
    public int Visible
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _ages.Length; i++)
            {
                count += _ages[i] < Lifetime ? 1 : 0;
            }
            return count;
        }
    }

    protected override void OnEnable()
    {
        var at = Transform.Position;
        for (int i = 0; i < _points.Length; i++)
        {
            _points[i] = at;
            _ages[i] = Lifetime;
        }
        _newest = 0;
        Place();
    }

    protected override void LateUpdate()
    {
        int n = _points.Length;
        if (n == 0)
        {
            return;
        }
        float dt = Time.DeltaTime;
        for (int i = 0; i < n; i++)
        {
            _ages[i] += dt;
        }
        var at = Transform.Position;
        if (Vector3.DistanceSquared(at, _points[_newest]) >= Spacing * Spacing)
        {
            _newest = (_newest + n - 1) % n;
            _points[_newest] = at;
            _ages[_newest] = 0f;
        }
        Place();
    }

    private void Place()
    {
        int n = _points.Length;
        for (int k = 0; k < n; k++)
        {
            int i = (_newest + k) % n;
            var glow = _glows[k];
            float along = 1f - k / (float)n;
            float fade = MathX.Clamp01(1f - _ages[i] / Lifetime) * along;
            glow.Transform.Position = _points[i];
            glow.Size = _sizes[k] * (0.35f + 0.65f * along);
            var c = _colors[k];
            glow.Color = c.WithAlpha(c.A * fade);
        }
    }
}
