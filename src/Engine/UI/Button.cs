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
    private Action? _handler;

    public UiEvent OnClick { get; } = new();

    /// <summary>The component whose handler a click calls (see <see cref="Bind"/>).</summary>
    public Component? HandlerTarget { get; private set; }

    /// <summary>The name of the handler a click calls, as bound.</summary>
    public string? HandlerName { get; private set; }

    /// <summary>True when the bound handler was found on its target.</summary>
    public bool HasHandler => _handler is not null;

    /// <summary>
    /// The component that acts while this button is held (a pedal, a drag area), for buttons that are held
    /// rather than clicked.
    /// </summary>
    public Component? HeldBy { get; set; }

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

    /// <summary>
    /// Makes a click call the public method without arguments named <paramref name="handler"/> on
    /// <paramref name="target"/>; pass the name with <c>nameof</c>. A name the target's type has no such method
    /// for binds nothing and is written to the log.
    /// </summary>
    public void Bind(Component target, string handler)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(handler);
        if (_handler is not null)
        {
            OnClick.RemoveListener(_handler);
        }
        HandlerTarget = target;
        HandlerName = handler;
        var method = target.GetType().GetMethod(handler, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes);
        _handler = method is { ReturnType: var r } && r == typeof(void) ? method.CreateDelegate<Action>(target) : null;
        if (_handler is null)
        {
            Runtime.Log.Log($"Button {GameObject.Path}: {target.GetType().Name} has no handler {handler}()");
            return;
        }
        OnClick.AddListener(_handler);
    }

    private protected override void OnBecameIneffective() => Runtime.Ui.Forget(this);
}
