namespace Glimvector.Game.Promo;

/// <summary>One promoted game of the feed: its store link and a picture address for each slot shape.</summary>
public sealed class Game
{
    public string? GameId;
    public string? GameLink;
    public string? Interstitial;
    public string? Banner;
    public string? Native;
}
