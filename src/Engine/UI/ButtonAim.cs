using System.Numerics;

namespace Glimvector.Engine.UI;

/// <summary>Where a player would point to press a button found by its object's name.</summary>
public static class ButtonAim
{
    /// <summary>
    /// The screen centre of the shown button whose object is named <paramref name="name"/>, checked against the same hit
    /// test the mouse goes through; null when it can be pressed there, else why not ("hidden", "disabled",
    /// "covered by '...'", "no button of that name"). Several buttons may share a name (each panel's "Home"): the one a
    /// player could press wins.
    /// </summary>
    public static string? Aim(Runtime runtime, string name, out Vector2 centre)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        centre = default;
        var ui = runtime.Ui;
        Button? shown = null;
        bool named = false;
        var all = runtime.Components;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Button b || b.IsDestroyed || b.GameObject.Name != name)
            {
                continue;
            }
            named = true;
            if (!b.IsEffective)
            {
                continue;
            }
            if (shown is null || (!ui.IsClickable(shown) && ui.IsClickable(b)))
            {
                shown = b;
            }
        }
        if (shown is null)
        {
            return named ? "hidden" : "no button of that name";
        }
        if (!ui.IsClickable(shown))
        {
            return shown.IsInteractableInHierarchy ? "hidden" : "disabled";
        }
        var rect = shown.GameObject.GetComponent<UiRect>();
        centre = rect is { IsLaidOut: true } ? rect.ScreenRect.Center : shown.TargetGraphic?.ScreenRect.Center ?? default;
        var reached = ui.ButtonAt(centre);
        if (reached != shown)
        {
            var top = ui.HitTest(centre);
            return $"covered by '{(reached ?? (Component?)top)?.GameObject.Name ?? "nothing"}'";
        }
        return null;
    }
}
