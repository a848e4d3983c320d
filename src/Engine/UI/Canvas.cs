namespace Glimvector.Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle is the 1280 × 720 reference space, which the UI system scales
/// uniformly to the window and centres. A disabled canvas draws nothing and takes no clicks.
/// Canvases draw in <see cref="SortOrder"/> order (higher on top); equal orders keep the order the canvases
/// were created in. A canvas under another canvas draws in place, in its parent's hierarchy order, and hides
/// its subtree while it is disabled; its own sort order is not used.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                if (IsEffective)
                {
                    Runtime.Ui.OnCanvasOrderChanged();
                }
            }
        }
    }

    /// <summary>Creation order among canvases, the tie-break of equal sort orders.</summary>
    internal long Sequence { get; set; } = -1;

    /// <summary>True when no ancestor object carries a canvas.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    private protected override void OnBecameEffective()
    {
        Runtime.Ui.AddCanvas(this);
        Runtime.Ui.RefreshPanels();
    }

    private protected override void OnBecameIneffective()
    {
        Runtime.Ui.RemoveCanvas(this);
        Runtime.Ui.RefreshPanels();
    }
}
