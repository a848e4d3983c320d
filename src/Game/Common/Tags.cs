/*
 * Gives object tags one shared spelling; MissionItem.Tag picks among them by mission kind, but
 * never yields Player or Water itself.
 */
namespace Glimvector.Game.Common;

/// <summary>The object tags that decide every contact rule.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Bike = "Bike";
    public const string Water = "water";
    public const string Rings = "rings";
    public const string Stars = "stars";
    public const string Rescue = "rescue";
    public const string Chase = "chase";
    public const string Parking = "parking";
    public const string ShowPanel = "showpanel";
    public const string CarDoor = "CarDoor";

    /// <summary>
    /// Filled by hand, so a new constant above stays out of this array until it is added here too.
    /// </summary>
    public static readonly string[] All = [Player, Bike, Water, Rings, Stars, Rescue, Chase, Parking, ShowPanel, CarDoor];
}
