namespace Glimvector.Engine.UI;

/// <summary>Colour multipliers a button applies to its target graphic in each state.</summary>
public readonly record struct ButtonColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ButtonColors Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Calls its <see cref="OnClick"/> listeners when pressed and released over it (or through
/// <see cref="UiSystem.Click"/>). The pointer reaches a button through a graphic that takes touches on its own
/// object or below it (normally the <see cref="Image"/> on the same object). A button that is disabled, hidden,
/// not <see cref="Interactable"/> or under a non-interactable <see cref="CanvasGroup"/> is not pressed.
/// </summary>
public sealed class Button : Component
{
    private UiGraphic? _targetGraphic;

    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    public ButtonColors Colors { get; set; } = ButtonColors.Default;

    /// <summary>The graphic tinted by the button's state: the one set, else the first <see cref="Image"/> on the object.</summary>
    public UiGraphic? TargetGraphic
    {
        get => _targetGraphic ?? GetComponent<Image>();
        set
        {
            if (_targetGraphic?.TintedBy == this)
            {
                _targetGraphic.TintedBy = null;
            }
            _targetGraphic = value;
            if (value is not null)
            {
                value.TintedBy = this;
            }
        }
    }

    /// <summary>The pointer is over the button and a press there would reach it.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Pressed on this button and still held over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself and under interactable groups only.</summary>
    public bool IsInteractableInHierarchy => Interactable && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>The tint for the current state, as the painter applies it to <see cref="TargetGraphic"/>.</summary>
    public Color CurrentTint =>
        !IsInteractableInHierarchy ? Colors.Disabled
        : IsPressed ? Colors.Pressed
        : IsHovered ? Colors.Highlighted
        : Colors.Normal;

    private protected override void OnBecameIneffective() => Runtime.Ui.Forget(this);
}
