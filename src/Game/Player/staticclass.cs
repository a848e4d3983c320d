using Glimvector.Game.Common;

namespace Glimvector.Game.Player;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>Flags that live as long as the process.</summary>
public static class staticclass
{
    /// <summary>The flight help has been shown in this run of the game.</summary>
    public static bool Tat;

    static staticclass() => GameStatics.Add(static () => Tat = false);
}
