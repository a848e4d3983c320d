using Glimvector.Engine;
using Glimvector.Engine.UI;

namespace Glimvector.Game.Scenes;

/// <summary>
/// The level scene's HUD and panels as built, for the level controller's wiring. The names follow the level
/// controller's fields. Buttons are kept by the handler they are made for (<see cref="Bind"/>), so each handler
/// is bound where it is written; a button whose handler does not exist yet stays unbound and does nothing.
/// </summary>
public sealed class LevelHud
{
    private readonly Dictionary<string, List<Button>> _buttons = new(StringComparer.Ordinal);

    /// <summary>Parent of every canvas; carries the on-screen controls' input.</summary>
    public GameObject Root { get; internal set; } = null!;

    public Canvas MainCanvas { get; internal set; } = null!;

    public Canvas othercanvas { get; internal set; } = null!;

    public GameObject canvasother { get; internal set; } = null!;

    public Canvas ControlCanvas { get; internal set; } = null!;

    public Canvas BikeCanvas { get; internal set; } = null!;

    /// <summary>The canvas of the panels, above the HUD.</summary>
    public Canvas PanelCanvas { get; internal set; } = null!;

    public GameObject CFPP { get; internal set; } = null!;

    public GameObject FlyInstr { get; internal set; } = null!;

    public GameObject raceintr { get; internal set; } = null!;

    public GameObject fly { get; internal set; } = null!;

    public GameObject rescueintrc { get; internal set; } = null!;

    public GameObject rescueintrc1 { get; internal set; } = null!;

    public Image Unlocked_PopUp { get; internal set; } = null!;

    public Image Success_PopUp { get; internal set; } = null!;

    public Image RateUs_PopUp { get; internal set; } = null!;

    public Image Pause_PopUp { get; internal set; } = null!;

    public Image Failed_PopUp { get; internal set; } = null!;

    public Image SkipLevel_PopUp { get; internal set; } = null!;

    public Image LvlInfo_PopUp { get; internal set; } = null!;

    public Image Pause_button { get; internal set; } = null!;

    public Image Info_button { get; internal set; } = null!;

    public Image LvlInfoOk_button { get; internal set; } = null!;

    public Image CarControlType_button { get; internal set; } = null!;

    public GameObject EnterCar { get; internal set; } = null!;

    public GameObject EnterBike { get; internal set; } = null!;

    public GameObject fastrunbutton { get; internal set; } = null!;

    public GameObject Timebar { get; internal set; } = null!;

    public Label LevelInfo { get; internal set; } = null!;

    public Label Timeremain { get; internal set; } = null!;

    public Label ScoreText { get; internal set; } = null!;

    public Label ScoreObtainedtext { get; internal set; } = null!;

    /// <summary>The tutorial's container; its children are the pages, in order.</summary>
    public Image tutorialPanel { get; internal set; } = null!;

    /// <summary>The control-type menu's three choices (touch buttons, tilt, steering wheel), hidden.</summary>
    public GameObject ButtonControls { get; internal set; } = null!;

    public GameObject Accelerometer { get; internal set; } = null!;

    public GameObject Steeringwheel { get; internal set; } = null!;

    /// <summary>The handler names that have buttons, for checks and for wiring.</summary>
    public IEnumerable<string> Handlers => _buttons.Keys;

    /// <summary>The buttons made for a handler (none for an unknown name).</summary>
    public IReadOnlyList<Button> ButtonsFor(string handler) =>
        _buttons.TryGetValue(handler, out var list) ? list : [];

    /// <summary>Makes every button made for <paramref name="handler"/> call <paramref name="action"/>.</summary>
    public void Bind(string handler, Action action)
    {
        foreach (var button in ButtonsFor(handler))
        {
            button.OnClick.AddListener(action);
        }
    }

    internal void Add(string handler, Button button)
    {
        if (!_buttons.TryGetValue(handler, out var list))
        {
            list = [];
            _buttons[handler] = list;
        }
        list.Add(button);
    }
}
