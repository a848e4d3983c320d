using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.UI;

namespace Glimvector.Game.Frontend;

/// <summary>Moves a picture slowly across the screen, so a still backdrop feels like a view that drifts.</summary>
public sealed class SlowPan : Behaviour
{
    /// <summary>Reference pixels a second.</summary>
    public Vector2 Velocity;

    protected override void Update()
    {
        var rect = UiRect.Of(GameObject);
        rect.AnchoredPosition += Velocity * Time.DeltaTime;
    }
}
