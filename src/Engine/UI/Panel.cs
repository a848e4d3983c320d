namespace Glimvector.Engine.UI;

/// <summary>
/// Marks an object as one of the game's panels or screens, known by its object's name. It is shown while it is
/// effective (its object active in a live scene); <see cref="UiSystem.ShownPanels"/> lists the shown ones and
/// <see cref="UiSystem.PanelChanged"/> reports each showing and hiding, which is what a trace reads.
/// </summary>
public sealed class Panel : Component
{
    public string Name => GameObject.Name;

    private protected override void OnBecameEffective() => Runtime.Ui.OnPanelChanged(this, true);

    private protected override void OnBecameIneffective() => Runtime.Ui.OnPanelChanged(this, false);
}
