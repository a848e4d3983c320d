namespace Glimvector.Game.Common;

/// <summary>
/// The game's process-wide statics live in their own classes; tests share one process, so they put every
/// static back to its start-of-process value here before each test.
/// </summary>
internal static class GameStatics
{
    private static readonly List<Action> Resets = [];

    /// <summary>Each class with process-wide state registers its reset once, from its static constructor or here.</summary>
    internal static void Add(Action reset) => Resets.Add(reset);

    internal static void ResetForTests()
    {
        foreach (var reset in Resets)
        {
            reset();
        }
    }
}
