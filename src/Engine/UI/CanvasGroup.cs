namespace Glimvector.Engine.UI;

/// <summary>
/// Applies to its object and everything under it while enabled: <see cref="Alpha"/> multiplies the drawn
/// opacity, <see cref="Interactable"/> false makes every button below unpressable (they still catch the pointer,
/// so nothing behind them is pressed either), <see cref="BlocksRaycasts"/> false lets the pointer pass through.
/// Nested groups combine.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>0..1, clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? _alpha : MathX.Clamp01(value);
    }

    /// <summary>False when an effective group on <paramref name="t"/> or above it is not interactable.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var components = p.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsEffective: true, Interactable: false })
                {
                    return false;
                }
            }
        }
        return true;
    }
}
