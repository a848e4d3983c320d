using Glimvector.Game.Common;

namespace Glimvector.Game.Level;

/// <summary>What a level does at its start beyond setting its clock and target.</summary>
public enum LevelStartStep
{
    None,

    /// <summary>Show the chase target (mission vehicle 0) before the player is placed.</summary>
    ShowChaseTarget,

    /// <summary>Show the selected vehicle's pointer before tagging it and hide the fly button after.</summary>
    ShowPointerHideFly,

    /// <summary>Start the race routine once the pointer is tagged.</summary>
    StartRace,

    /// <summary>Hide the selected vehicle's pointer before the player is placed.</summary>
    HidePointer,
}

/// <summary>The interstitial a level asks for 2 s after its completion.</summary>
public enum CompletionAd
{
    FbIntAd,
    AdmobInt,
    VendorIntAd,
}

/// <summary>The panel a won level shows.</summary>
public enum CompletionPanel
{
    LevelComplete,
    RateUs,

    /// <summary>Vehicle 1 unlocked on the first win, else level complete.</summary>
    UnlockVehicle1,

    /// <summary>Vehicle 2 unlocked on the first win, else level complete.</summary>
    UnlockVehicle2,

    /// <summary>Level complete; leaving forward goes to the main menu.</summary>
    LevelCompleteThenMenu,
}

public readonly record struct LevelRow(
    float TimeLimit,
    int ScoreTarget,
    string PointerTag,
    LevelStartStep StartStep,
    CompletionAd CompletionAd,
    CompletionPanel CompletionPanel);

/// <summary>The ten levels, by index.</summary>
public static class LevelCatalogue
{
    public const int Count = 10;

    // Level 0 runs 181 s so that its first frame of play reads 03:01.
    private static readonly LevelRow[] Rows =
    [
        new(181, 20, Tags.Rings, LevelStartStep.None, CompletionAd.FbIntAd, CompletionPanel.LevelComplete),
        new(150, 60, Tags.Rescue, LevelStartStep.None, CompletionAd.AdmobInt, CompletionPanel.LevelComplete),
        new(120, 100, Tags.Chase, LevelStartStep.ShowChaseTarget, CompletionAd.VendorIntAd, CompletionPanel.RateUs),
        new(240, 100, Tags.Rescue, LevelStartStep.None, CompletionAd.FbIntAd, CompletionPanel.UnlockVehicle1),
        new(240, 70, Tags.Chase, LevelStartStep.None, CompletionAd.AdmobInt, CompletionPanel.LevelComplete),
        new(240, 140, Tags.Stars, LevelStartStep.ShowPointerHideFly, CompletionAd.FbIntAd, CompletionPanel.LevelComplete),
        new(60, 60, Tags.Parking, LevelStartStep.StartRace, CompletionAd.AdmobInt, CompletionPanel.UnlockVehicle2),
        new(120, 60, Tags.Rescue, LevelStartStep.None, CompletionAd.VendorIntAd, CompletionPanel.LevelComplete),
        new(300, 120, Tags.Stars, LevelStartStep.HidePointer, CompletionAd.FbIntAd, CompletionPanel.LevelComplete),
        new(120, 50, Tags.Chase, LevelStartStep.None, CompletionAd.AdmobInt, CompletionPanel.LevelCompleteThenMenu),
    ];

    /// <summary>The row of a level index; false for an index outside 0 to 9.</summary>
    public static bool TryGet(int index, out LevelRow row)
    {
        if ((uint)index < (uint)Rows.Length)
        {
            row = Rows[index];
            return true;
        }
        row = default;
        return false;
    }
}
