using Glimvector.Game.Frontend;

namespace Glimvector.Game;

/// <summary>Start-up choices the desktop program may make before the first scene (development shortcuts).</summary>
public static class GameOptions
{
    /// <summary>Selects the vehicle the garage would have chosen (0 to 2).</summary>
    public static void SelectVehicle(int index) => gameplay.count = Math.Clamp(index, 0, 2);
}
