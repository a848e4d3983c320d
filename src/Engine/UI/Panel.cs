namespace Glimvector.Engine.UI;

/// <summary>
/// Marks an object as one of the game's panels or screens, known by its object's name. It is shown while it is
/// effective (its object active in a live scene) and no canvas on it or above it is disabled (a screen may be a
/// canvas switched on and off); <see cref="UiSystem.ShownPanels"/> lists the shown ones and
/// <see cref="UiSystem.PanelChanged"/> reports each showing and hiding, which is what a trace reads.
/// </summary>
public sealed class Panel : Component
{
    public string Name => GameObject.Name;

    internal bool IsLive { get; private set; }

    internal bool IsShown { get; set; }

    private protected override void OnBecameEffective()
    {
        IsLive = true;
        Runtime.Ui.RefreshPanel(this);
    }

    private protected override void OnBecameIneffective()
    {
        IsLive = false;
        Runtime.Ui.RefreshPanel(this);
    }
}
