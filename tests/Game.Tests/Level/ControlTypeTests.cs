/*
 * Checks the in-level choice of driving controls from the settings button to the car. The test
 * brings the button up by pausing and resuming, opens the three choices, picks one, and then reads
 * the input mode on the vehicle's DriveController and the control groups on the canvas. Both must
 * agree, since one decides how the car is steered and the other what the player sees.
 */
using Glimvector.Engine.UI;
using Glimvector.Game.Packages;
using Glimvector.Game.Player;

namespace Glimvector.Game.Tests.Level;

public class ControlTypeTests
{
    [Theory]
    [InlineData("ButtonControls", DriveInputMode.Buttons, "SteerButtons")]
    [InlineData("Accelerometer", DriveInputMode.Tilt, "TiltStrip")]
    [InlineData("Steeringwheel", DriveInputMode.SteeringWheel, "SteeringWheelArea")]
    public void The_settings_button_opens_three_choices_and_each_sets_the_driving_controls(string choice, DriveInputMode mode, string controls)
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        s.StartPlay();
        var menu = s.Host.Runtime.Scenes.FindObjectOfType<CarControlType>()!;
        Assert.False(menu.ButtonControls!.ActiveSelf || menu.Accelerometer!.ActiveSelf || menu.Steeringwheel!.ActiveSelf);
        // The button comes back when play resumes in a car.
        s.Gm.PauseMenu();
        s.Press(LevelScene.ButtonIn(s.Gm.Pause_PopUp, "Resume"));
        var setting = s.Gm.CarControlType_button.GetComponent<Button>()!;
        s.Press(setting);

        Assert.True(menu.ButtonControls.ActiveSelf && menu.Accelerometer!.ActiveSelf && menu.Steeringwheel!.ActiveSelf);
        // While the choices are open the settings button takes no press, so the menu cannot be
        // opened twice.
        Assert.False(s.Host.Runtime.Ui.IsClickable(setting));
        var picked = menu.GameObject.Transform.Find(choice)!.GameObject.GetComponent<Button>()!;
        s.Press(picked);

        Assert.False(menu.ButtonControls.ActiveSelf || menu.Accelerometer.ActiveSelf || menu.Steeringwheel.ActiveSelf);
        // The button becomes clickable again with the next frame, not within the press itself.
        s.Host.Frame();
        Assert.True(s.Host.Runtime.Ui.IsClickable(setting));
        Assert.Equal(mode, s.Gm.Player[0].GetComponent<DriveController>()!.InputMode);
        foreach (string shown in new[] { "SteerButtons", "TiltStrip", "SteeringWheelArea" })
        {
            // Comparing for equality checks both sides: the chosen group is shown and the other
            // two are hidden.
            Assert.Equal(shown == controls, s.Gm.ControlCanvas.Transform.Find(shown)!.GameObject.ActiveSelf);
        }
    }
}
