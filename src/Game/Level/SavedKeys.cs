namespace Glimvector.Game.Level;

/// <summary>
/// The names of the saved-progress entries, exactly as stored (keys are case-sensitive). Every entry is an
/// integer and reads as 0 when missing; "Tutorial" is only tested for presence. Readers go to the store each
/// time: nothing is cached across scenes.
/// </summary>
public static class SavedKeys
{
    /// <summary>Score balance: level rewards minus garage spending.</summary>
    public const string TotalScore = "TotalScore";

    /// <summary>The level index the level scene plays, 0 to 9.</summary>
    public const string Level = "Level";

    /// <summary>Highest level index open in the level select.</summary>
    public const string SavedQuest = "SavedQuest";

    /// <summary>Present once the in-level tutorial has started; always 0.</summary>
    public const string Tutorial = "Tutorial";

    /// <summary>1 when vehicle 1 is owned.</summary>
    public const string Car1 = "car1";

    /// <summary>1 when vehicle 2 is owned.</summary>
    public const string Car2 = "car2";

    /// <summary>1 when the privacy-consent screen was accepted.</summary>
    public const string PrivacyPolicy = "PrivacyPolicy";

    /// <summary>The level select's default key for the chosen level.</summary>
    public const string Quest = "Quest";
}
