using Glimvector.Game.Common;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;

namespace Glimvector.Game;

/// <summary>Start-up choices the desktop program may make before the first scene.</summary>
public static class GameOptions
{
    static GameOptions() => GameStatics.Add(static () => PromoFeed = null);

    /// <summary>The promotion feed's address the screens give their loader; none keeps the game off the network.</summary>
    public static string? PromoFeed { get; set; }

    /// <summary>Selects the vehicle the garage would have chosen (0 to 2).</summary>
    public static void SelectVehicle(int index) => gameplay.count = Math.Clamp(index, 0, 2);

    /// <summary>Builds the level scene in its free-roam set-up, as the main menu's FREE ROAM does.</summary>
    public static void ChooseFreeRoam() => FreeRoam.Requested = true;
}
