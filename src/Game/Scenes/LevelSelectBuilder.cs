/*
 * Builds the level select scene in one pass: a controller object with its sound source and
 * CLManager, then the canvas with the way back, the level grid and the lines at the foot. The
 * manager gets the storage key, the icons, the grid and the note text, and each tile gets a
 * LevelButton holding that manager and its own index. A press on a tile therefore runs
 * LevelButton.Choose, while the garage button goes through a SceneLink that shares the
 * controller's sound source.
 */
using System.Globalization;
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;
using Glimvector.Game.Content;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Promo;
using static Glimvector.Game.Scenes.UiArt;
using static Glimvector.Game.Scenes.UiKit;

namespace Glimvector.Game.Scenes;

/// <summary>The level select: ten level buttons (icon or lock), the way back to the garage, and the vehicle chosen.</summary>
public static class LevelSelectBuilder
{
    public const int Columns = 5;
    private const float Tile = 168f;
    private const float GapX = 48f;
    private const float GapY = 74f;

    public static void Build(Scene scene)
    {
        Allads.Create(scene.Runtime.Scenes);
        PromoSlots.Loader(scene);
        var controller = scene.Create("LevelSelect");
        var audio = controller.AddComponent<AudioSource>();
        var manager = controller.AddComponent<CLManager>();
        // The level scene plays the level stored under "Level": storing the choice there is what makes it count.
        manager.levelKey = SavedKeys.Level;
        manager.levelIcons = FrontArt.LevelIcons;
        manager.lockImage = FrontArt.Lock;
        manager.sound_touch = Sounds.Click;

        var canvas = Canvas(scene.Create("Level select UI").Transform, "LevelSelectCanvas", 10);
        var screen = Stretched(canvas.Transform, "crazylevelscene");
        screen.AddComponent<Panel>();
        Paint(screen, Color.White, sprite: FrontArt.LoadingBackground);
        Paint(Stretched(screen.Transform, "Shade"), new Color(0f, 0.03f, 0.05f, 0.5f));
        Focus(screen);
        var t = screen.Transform;

        var back = ActionLook(t, "BackToGarage", "GARAGE", GameKeys.Back, UiAnchor.TopLeft, new Vector2(36, 32), new Vector2(220, 60), primary: false);
        var link = back.GameObject.AddComponent<SceneLink>();
        link.Scene = GameScenes.Garage;
        link.Audio = audio;
        link.Sound = Sounds.Click;
        Bind(back, link, nameof(SceneLink.Open));
        TextAt(t, "Title", "CHOOSE A LEVEL", 44, Gold, TextAnchor.MiddleCenter, UiAnchor.Top, new Vector2(0, 30), new Vector2(640, 64), bold: true);
        // Clamping keeps an out-of-range vehicle index from failing the lookup: a negative one
        // shows the first caption, one too high the last. The stored index is not changed, and at
        // least one caption must exist.
        int vehicle = Math.Clamp(gameplay.count, 0, Showroom.Captions.Length - 1);
        TextAt(t, "Vehicle", "Vehicle: " + Showroom.Captions[vehicle].Name, 22, TextSoft, TextAnchor.MiddleRight, UiAnchor.TopRight, new Vector2(-36, 46), new Vector2(420, 32));

        // The grid measures 5 * 168 + 4 * 48 = 1032 by 2 * 168 + 74 = 410. The two rows are fixed
        // here, so more than ten levels would run out of the box.
        var grid = Placed(t, "Levels", UiAnchor.Center, new Vector2(0, -16), new Vector2(Columns * Tile + (Columns - 1) * GapX, 2 * Tile + GapY));
        manager.container = grid;
        // The titles set the number of tiles, so LevelIcons must have at least as many entries.
        for (int i = 0; i < FrontArt.LevelTitles.Length; i++)
        {
            int row = i / Columns;
            int col = i % Columns;
            // Index 7, for example, is row 1, column 2, and lands at (2 * 216, 242) = (432, 242).
            var at = new Vector2(col * (Tile + GapX), row * (Tile + GapY));
            var tile = Picture(grid.Transform, $"Level{i + 1}", FrontArt.LevelIcons[i], Color.White, UiAnchor.TopLeft, at, new Vector2(Tile, Tile));
            tile.RaycastTarget = true;
            var badge = Placed(tile.Transform, "Number", UiAnchor.TopLeft, new Vector2(8, 8), new Vector2(44, 36));
            Paint(badge, new Color(0.02f, 0.08f, 0.1f, 0.8f));
            TextIn(badge.Transform, "Text", (i + 1).ToString(CultureInfo.InvariantCulture), 24, Gold, TextAnchor.MiddleCenter, bold: true).WordWrap = false;
            // The name hangs below the tile, inside the 74-unit row gap. Its width is one full
            // column step, 216, so neighbouring names meet without overlapping.
            TextAt(tile.Transform, "Name", FrontArt.LevelTitles[i], 20, TextLight, TextAnchor.MiddleCenter, UiAnchor.Bottom, new Vector2(0, 34), new Vector2(Tile + GapX, 28));
            var button = tile.GameObject.AddComponent<LevelButton>();
            button.Manager = manager;
            button.Index = i;
            Bind(tile, button, nameof(LevelButton.Choose), main: i == 0);
        }

        // Starts empty and is handed to the manager to fill; it sits just above the key line.
        manager.lockedNote = TextAt(t, "LockedNote", "", 24, Gold, TextAnchor.MiddleCenter, UiAnchor.Bottom, new Vector2(0, -78), new Vector2(1000, 34));
        Bound(TextAt(t, "Keys", "", 20, TextSoft, TextAnchor.MiddleCenter,
            UiAnchor.Bottom, new Vector2(0, -36), new Vector2(1000, 30)), "Arrows or Tab move   {confirm} starts the level   {back} back to the garage");
        // Another game, in the corner beside the key line.
        PromoSlots.Slot(t, "PromoBanner", AdType.Banner, UiAnchor.BottomRight, new Vector2(-24, -20), new Vector2(320, 50));
    }
}
