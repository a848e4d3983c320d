using Glimvector.Engine;
using Glimvector.Game.Common;

namespace Glimvector.Game.Frontend;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>
/// The garage controller. Its browsing and buying handlers come with the garage scene; the level already
/// needs the selected vehicle, which lives here.
/// </summary>
public class gameplay : Behaviour
{
    /// <summary>Selected vehicle, 0 to 2; process-wide and never saved (the garage resets it when it opens).</summary>
    public static int count;

    static gameplay() => GameStatics.Add(static () => count = 0);
}
