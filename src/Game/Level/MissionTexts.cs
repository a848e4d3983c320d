/*
 * Holds ten rich-text briefings in one private array and hands them out only through a copying
 * method. The position of a text in the array is the level index it belongs to, so the first entry
 * serves level 0 and the last level 9. Callers get their own array, so replacing an element there
 * leaves the shared texts as they were; the strings are immutable, which makes a shallow clone
 * enough.
 */
namespace Glimvector.Game.Level;

/// <summary>
/// The mission text of each level, shown on the level-info panel (gold marks what to look for); "{fly}" names
/// the key bound to that action when the panel shows it.
/// </summary>
public static class MissionTexts
{
    /// <summary>
    /// Each use in the texts is paired with End, so the colour covers just the marked words.
    /// </summary>
    private const string Gold = "<color=#F5C542>";
    private const string End = "</color>";

    /// <summary>
    /// Order matters: inserting or moving an entry shifts the texts of the levels after it. In the
    /// interpolated strings, doubled braces come out as single ones, so the first entry holds
    /// &lt;color=#F5C542&gt;{fly}&lt;/color&gt;, with {fly} left in place for later replacement;
    /// single braces there would be compiled as an expression.
    /// </summary>
    private static readonly string[] Texts =
    [
        $"<b>FIRST FLIGHT</b>\nPress {Gold}{{fly}}{End} to open the wings and fly through the {Gold}gold rings{End}. " +
        $"Two rings win the level; take the rest for show. A {Gold}rescue beacon{End} on the way has someone to help.",

        $"<b>BEACON CHAIN</b>\nA chain of {Gold}rescue beacons{End} runs through the city. Reach each one and the arrow " +
        $"turns to the next. The last beacon reveals a {Gold}glowing orb{End} and a final ring.",

        $"<b>THE GETAWAY</b>\nA car is fleeing through the streets. Follow the arrow, {Gold}catch it{End} and " +
        "watch it blow apart before the clock runs out.",

        $"<b>TEN RINGS</b>\nFind the {Gold}rescue beacon{End} first. It lights a chain of {Gold}ten rings{End}; " +
        "each ring you fly through reveals the next one. Take them all.",

        $"<b>HAZARD RUN</b>\nAnother car is on the run, and this chase is longer. Stay on its tail and keep clear of the " +
        $"{Gold}hazard zones{End}: touching one ends the level.",

        $"<b>STAR TRAIL</b>\nFollow the {Gold}stars{End}: each one reveals the next. The fly button stays locked until you " +
        $"reach the {Gold}instruction point{End}; then take off over the roofs.",

        $"<b>PARKING DUEL</b>\nTwo race cars want your spot. Reach the {Gold}parking plate{End} before either of them " +
        "parks there. One minute on the clock.",

        $"<b>RESCUE RACE</b>\nReach the {Gold}rescue beacon{End}: it sets up a race from its marker. Fly through the " +
        $"{Gold}rings{End} along the course and cross the {Gold}finish arch{End}.",

        $"<b>HIDDEN STARS</b>\nTwelve {Gold}stars{End} are hidden around the city and there is {Gold}no arrow{End} this " +
        "time. Search the rooftops, the domes and the side streets.",

        $"<b>FINAL CHASE</b>\nThe last car is getting away. {Gold}Catch it{End} and the city is yours.",
    ];

    /// <summary>A fresh copy for a level controller's <c>Leveltext</c>, one text per level index.</summary>
    public static string[] Copy() => (string[])Texts.Clone();
}
