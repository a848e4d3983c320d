namespace Glimvector.Engine.UI;

/// <summary>
/// The keyboard and pad order of one panel or screen: its buttons and sliders in the order Tab, the arrow keys
/// and the pad's stick move through them, each with an optional mark shown while it has the focus. Enter (pad A)
/// presses the focused button, or while nothing is focused the first of its main buttons that can be pressed
/// (two may share a place, one shown at a time). Only the topmost open group takes
/// these keys (see <see cref="UiSystem"/>); a group that closes forgets its focus.
/// </summary>
public sealed class FocusGroup : Component
{
    private readonly List<Component> _items = [];
    private readonly List<GameObject?> _marks = [];
    private readonly List<Button> _mains = [];

    public IReadOnlyList<Component> Items => _items;

    /// <summary>The button Enter presses while nothing is focused; the first button added when not set.</summary>
    public Button? Main
    {
        get => _mains.Count > 0 ? _mains[0] : null;
        set
        {
            _mains.Clear();
            if (value is not null)
            {
                _mains.Add(value);
            }
        }
    }

    /// <summary><see cref="Main"/> and the buttons that stand in for it while it cannot be pressed, in order.</summary>
    public IReadOnlyList<Button> Mains => _mains;

    /// <summary>Adds a main button: the first becomes <see cref="Main"/>, later ones stand in for it.</summary>
    public void AddMain(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!_mains.Contains(button))
        {
            _mains.Add(button);
        }
    }

    /// <summary>Index of the focused item in <see cref="Items"/>, or -1.</summary>
    public int FocusIndex { get; private set; } = -1;

    public Component? Focused => FocusIndex >= 0 ? _items[FocusIndex] : null;

    public void Add(Button button, GameObject? mark = null) => AddItem(button, mark);

    public void Add(Slider slider, GameObject? mark = null) => AddItem(slider, mark);

    /// <summary>The button Enter would press now: the focused one, else the main one.</summary>
    public Button? PressTarget => Focused as Button ?? Main ?? FirstButton();

    internal void SetFocus(int index)
    {
        if (FocusIndex >= 0)
        {
            ShowMark(FocusIndex, false);
        }
        FocusIndex = index;
        if (index >= 0)
        {
            ShowMark(index, true);
        }
    }

    private void AddItem(Component item, GameObject? mark)
    {
        ArgumentNullException.ThrowIfNull(item);
        _items.Add(item);
        _marks.Add(mark);
        mark?.SetActive(false);
    }

    private Button? FirstButton()
    {
        foreach (var item in _items)
        {
            if (item is Button b)
            {
                return b;
            }
        }
        return null;
    }

    private void ShowMark(int index, bool shown)
    {
        if (_marks[index] is { IsDestroyed: false } mark)
        {
            mark.SetActive(shown);
        }
    }

    private protected override void OnBecameEffective() => Runtime.Ui.AddFocusGroup(this);

    private protected override void OnBecameIneffective()
    {
        SetFocus(-1);
        Runtime.Ui.RemoveFocusGroup(this);
    }
}
