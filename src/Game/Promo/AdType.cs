namespace Glimvector.Game.Promo;

/// <summary>The shape of a promotion slot, which picks the picture it shows.</summary>
public enum AdType
{
    Banner = 0,
    Intersitital = 1,
    Native = 2,
}
