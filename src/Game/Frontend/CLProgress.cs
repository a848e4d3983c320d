using Glimvector.Engine;
using Glimvector.Game.Level;

namespace Glimvector.Game.Frontend;

/// <summary>
/// Moves the saved progress on when a won or skipped level is left: the next level becomes the one to play and
/// opens in the level select. It sits beside the level controller, which fetches it from their object.
/// </summary>
public class CLProgress : Behaviour
{
    /// <summary>Writes <paramref name="currentLevel"/> + 1 under <paramref name="key"/> and raises "SavedQuest" to it when lower.</summary>
    public void updateLevel(string key, int currentLevel)
    {
        if (Advance(key, currentLevel))
        {
            Debug.Log("Proceed to level : " + (currentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>What <see cref="updateLevel"/> does, without its log line; returns the value now stored under <paramref name="key"/>.</summary>
    public int getUpdatedLevel(string key, int currentLevel)
    {
        Advance(key, currentLevel);
        return Runtime.Store.GetInt(key);
    }

    /// <summary>Closes every level but the first in the level select.</summary>
    public void ResetData() => Runtime.Store.SetInt(SavedKeys.SavedQuest, 0);

    /// <summary>The progress rule; true when "SavedQuest" was raised.</summary>
    private bool Advance(string key, int currentLevel)
    {
        var store = Runtime.Store;
        store.SetInt(key, currentLevel + 1);
        int value = store.GetInt(key);
        if (store.GetInt(SavedKeys.SavedQuest) < value)
        {
            store.SetInt(SavedKeys.SavedQuest, value);
            return true;
        }
        return false;
    }
}
