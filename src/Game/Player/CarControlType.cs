using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Packages;

namespace Glimvector.Game.Player;

/// <summary>
/// The control-type menu behind the driving-settings button: the button opens three choices (touch buttons,
/// tilt, steering wheel) and picking one closes them again. Each choice also sets the driving controller's
/// input mode of the player's vehicle, which picks the on-screen driving controls.
/// </summary>
public sealed class CarControlType : Behaviour
{
    public GameObject? Setting;
    public GameObject? ButtonControls;
    public GameObject? Accelerometer;
    public GameObject? Steeringwheel;

    protected override void Start() => ShowChoices(false);

    public void Settingbtn()
    {
        SetSettingInteractable(false);
        ShowChoices(true);
    }

    public void UseSimpleButtons() => Choose(DriveInputMode.Buttons);

    public void UseAccelerometer() => Choose(DriveInputMode.Tilt);

    public void UseSteeringWheel() => Choose(DriveInputMode.SteeringWheel);

    private void Choose(DriveInputMode mode)
    {
        SetSettingInteractable(true);
        ShowChoices(false);
        var gm = FindObjectOfType<GameManager>();
        if (gm is not null && (uint)gameplay.count < (uint)gm.Player.Length
            && gm.Player[gameplay.count].GetComponent<DriveController>() is { } drive)
        {
            drive.InputMode = mode;
        }
    }

    private void SetSettingInteractable(bool on)
    {
        if (Setting?.GetComponent<CanvasGroup>() is { } group)
        {
            group.Interactable = on;
        }
    }

    private void ShowChoices(bool show)
    {
        ButtonControls?.SetActive(show);
        Accelerometer?.SetActive(show);
        Steeringwheel?.SetActive(show);
    }
}
