/*
 * Builds the loading screen's objects and hands them to a loadingscene component. Build makes that
 * component first, then creates the canvas from back to front and stores the screen, background,
 * slider and number in its fields as each one is made. The saved level decides the title and the
 * tip. The bar and number are only set to zero here; moving them is left to whoever holds the
 * fields.
 */
using System.Globalization;
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using static Glimvector.Game.Scenes.UiArt;
using static Glimvector.Game.Scenes.UiKit;

namespace Glimvector.Game.Scenes;

/// <summary>The loading screen: a full-screen picture, the level about to start, the bar and its number.</summary>
public static class LoadingSceneBuilder
{
    /// <summary>Over the level's screens, so nothing of the level shows before the loading screen goes.</summary>
    public const int SortOrder = 100;

    /// <summary>
    /// Plain strings, not interpolated ones: the names in braces reach Bound as written. Build
    /// picks with a remainder, so tips can be added or removed freely as long as one is left.
    /// </summary>
    private static readonly string[] Tips =
    [
        "{fly} opens the wings: the car becomes a flyer. {land} lands it back on its wheels.",
        "{climb} climbs and {descend} dives while flying.",
        "{camera} changes the camera's view.",
        "Rings and stars add 10 to the score; glowing orbs add 50.",
        "The green arrow over the vehicle points to the next objective.",
        "Dark trenches are water: touching one ends the run.",
    ];

    public static void Build(Scene scene)
    {
        var controller = scene.Create("Loading");
        var loader = controller.AddComponent<loadingscene>();

        var canvas = Canvas(scene.Create("Loading UI").Transform, "LoadingCanvas", SortOrder);
        var screen = Stretched(canvas.Transform, "LoadingScreen");
        screen.AddComponent<Panel>();
        loader.loadobj = screen;
        var background = Stretched(screen.Transform, "Background");
        // Takes the pointer, so nothing of the level is pressed through it.
        Paint(background, Color.White, takesTouches: true, sprite: FrontArt.LoadingBackground);
        loader.panel = background;
        loader.loadingSecondImage = FrontArt.LoadingSecondBackground;

        // The saved level counts from 0 and is clamped because it indexes LevelTitles below. A
        // saved -1 gives the first title, a too large value the last; the label adds one, so 0
        // reads "LEVEL 1".
        int level = Math.Clamp(scene.Runtime.Store.GetInt(SavedKeys.Level), 0, FrontArt.LevelTitles.Length - 1);
        var band = Placed(screen.Transform, "Band", UiAnchor.Bottom, Vector2.Zero, new Vector2(1280, 250));
        Paint(band, new Color(0f, 0.03f, 0.05f, 0.72f));
        var b = band.Transform;
        TextAt(b, "Level", $"LEVEL {(level + 1).ToString(CultureInfo.InvariantCulture)}  ·  {FrontArt.LevelTitles[level].ToUpperInvariant()}", 44, Gold,
            TextAnchor.MiddleLeft, UiAnchor.TopLeft, new Vector2(80, 26), new Vector2(1100, 60), bold: true);
        // The text is created empty and its template goes through Bound. With six tips, level
        // index 7 would take 7 % 6 = 1, the second tip.
        Bound(TextAt(b, "Tip", "", 24, TextLight, TextAnchor.MiddleLeft, UiAnchor.TopLeft, new Vector2(80, 96), new Vector2(1120, 36)), "Tip: " + Tips[level % Tips.Length]);
        TextAt(b, "Caption", "LOADING", 22, TextSoft, TextAnchor.MiddleLeft, UiAnchor.BottomLeft, new Vector2(80, -82), new Vector2(200, 30), bold: true);
        // Runs from 0 to 1, so progress is a fraction; the player cannot drag it.
        loader.progressSlider = Slider(b, "Progress", UiAnchor.BottomLeft, new Vector2(80, -46), new Vector2(900, 26), 0, 1, 0, draggable: false);
        loader.progressText = TextAt(b, "ProgressText", "0", 30, Gold, TextAnchor.MiddleRight, UiAnchor.BottomRight, new Vector2(-80, -40), new Vector2(190, 40), bold: true);
    }
}
