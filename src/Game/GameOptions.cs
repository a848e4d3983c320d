using Glimvector.Game.Frontend;
using Glimvector.Game.Level;

namespace Glimvector.Game;

/// <summary>Start-up choices the desktop program may make before the first scene (development shortcuts).</summary>
public static class GameOptions
{
    /// <summary>Selects the vehicle the garage would have chosen (0 to 2).</summary>
    public static void SelectVehicle(int index) => gameplay.count = Math.Clamp(index, 0, 2);

    /// <summary>Builds the level scene in its free-roam set-up, as the main menu's FREE ROAM does.</summary>
    public static void ChooseFreeRoam() => FreeRoam.Requested = true;
}
