/*
 * Checks how CLProgress moves the saved progress on when a level is left, in its logging and its
 * quiet form, and what ResetData clears.
 */
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Tests.Level;

namespace Glimvector.Game.Tests.Frontend;

public class CLProgressTests
{
    /// <summary>
    /// The level becomes current + 1, and the quest rises to it only if it was lower. Leaving 3
    /// with quest 7 gives 4 and keeps 7, unlogged; leaving 8 with quest 2 gives 9 and 9, logged.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 4, 7, false)]
    [InlineData(7, 7, 8, 8, true)]
    [InlineData(0, 0, 1, 1, true)]
    [InlineData(8, 2, 9, 9, true)]
    public void Leaving_a_level_makes_the_next_the_one_to_play_and_never_closes_an_open_level(int current, int savedQuest, int level, int quest, bool logged)
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var store = s.Host.Runtime.Store;
        store.SetInt(SavedKeys.SavedQuest, savedQuest);
        var progress = s.Gm.GetComponent<CLProgress>()!;

        progress.updateLevel(SavedKeys.Level, current);
        Assert.Equal((level, quest), (store.GetInt(SavedKeys.Level), store.GetInt(SavedKeys.SavedQuest)));
        Assert.Equal(logged ? 1 : 0, s.Host.LogLines.Count(l => l == "Proceed to level : " + level));

        // The quiet form does the same and answers with the value stored.
        store.SetInt(SavedKeys.SavedQuest, savedQuest);
        // Counted before the call, so an equal count after it proves nothing was logged.
        int lines = s.Host.LogLines.Count;
        Assert.Equal(level, progress.getUpdatedLevel(SavedKeys.Level, current));
        Assert.Equal(quest, store.GetInt(SavedKeys.SavedQuest));
        Assert.Equal(lines, s.Host.LogLines.Count);

        // Only the quest returns to 0; the level to play survives.
        progress.ResetData();
        Assert.Equal(0, store.GetInt(SavedKeys.SavedQuest));
        Assert.Equal(level, store.GetInt(SavedKeys.Level));
    }
}
