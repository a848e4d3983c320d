using Glimvector.Engine.Platform;

namespace Glimvector.Game.Promo;

/// <summary>The game's identity strings: store package id, full title and the maker's store query.</summary>
public static class Constids
{
    public static readonly string PACKAGE_NAME = "com.torvexa.glimvector";
    public static readonly string GAME_FULLNAME = "Glimvector";
    public static readonly string MORE_APPS_URL = "market://search?q=pub: Torvexa";

    /// <summary>This game's page on the store's web site: where the share text leads, and what promotion never shows.</summary>
    public static readonly string StorePage = AddressPolicy.DefaultStoreWebBase + "details?id=" + PACKAGE_NAME;
}
