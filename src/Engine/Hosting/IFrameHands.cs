namespace Glimvector.Engine.Hosting;

/// <summary>
/// Hands laid over the devices each frame by something that plays the game as a player would (a driver inside the
/// game): it sees what the last frame left and answers through the same keys, sticks and pointer a player has.
/// </summary>
public interface IFrameHands
{
    /// <summary>Lays this frame's hands over <paramref name="devices"/>; <paramref name="now"/> is unscaled seconds since the first frame.</summary>
    void Apply(double now, DeviceFrame devices);

    /// <summary>Nothing is left to play: the run ends, as when the window closes.</summary>
    bool Done { get; }
}
