namespace Glimvector.Game.Scenes;

/// <summary>Layers of the level scene; the chase camera's view is blocked by the city only.</summary>
public static class WorldLayers
{
    public const int Default = 0;

    /// <summary>Roads, buildings, ramps, the flyover: everything static the camera must not look through.</summary>
    public const int City = 8;

    public const int Vehicles = 9;

    /// <summary>Mission objects: rings, stars, beacons, mission cars.</summary>
    public const int Mission = 10;

    /// <summary>The pieces of a blown-up car: they fall onto the city and tumble there, through every vehicle and each other.</summary>
    public const int Debris = 11;

    public const int CityMask = 1 << City;

    /// <summary>What a walker bumps into: the city, props and the vehicles, never the mission triggers.</summary>
    public const int WalkMask = (1 << City) | (1 << Default) | (1 << Vehicles);

    /// <summary>What a wheel stands on: the city and the default layer, never the vehicles or mission triggers.</summary>
    public const int GroundMask = (1 << City) | (1 << Default);
}
