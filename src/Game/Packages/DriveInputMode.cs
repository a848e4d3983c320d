namespace Glimvector.Game.Packages;

/// <summary>Which on-screen driving controls show; the keyboard and a gamepad drive whatever is chosen.</summary>
public enum DriveInputMode
{
    /// <summary>Pedal and arrow buttons.</summary>
    Buttons,

    /// <summary>Pedals, steering by tilting (on the desktop: a slider standing in for the tilt).</summary>
    Tilt,

    /// <summary>Pedals and an on-screen steering wheel.</summary>
    SteeringWheel,
}
