namespace Glimvector.Game.Player;

/// <summary>A held flight key, by its place in <see cref="ControlPanel.keyCodes"/>.</summary>
public enum PressedKeyCode
{
    SpeedUpPressed = 0,
    SpeedDownPressed = 1,
    ForwardPressed = 2,
    BackPressed = 3,
    LeftPressed = 4,
    RightPressed = 5,
    TurnLeftPressed = 6,
    TurnRightPressed = 7,
}
