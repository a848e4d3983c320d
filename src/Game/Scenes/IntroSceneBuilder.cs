using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Frontend;
using Glimvector.Game.Promo;
using static Glimvector.Game.Scenes.UiKit;
using static Glimvector.Game.Scenes.UiArt;

namespace Glimvector.Game.Scenes;

/// <summary>
/// The launch scene: the game's title over the drowned city for a moment, then the main menu. The city here is
/// painted, not built: the first frame comes at once, and the 3D city waits for the menu.
/// </summary>
public static class IntroSceneBuilder
{
    /// <summary>Seconds of the title before the main menu: short, so a first launch reaches the menu briskly.</summary>
    public const float TitleSeconds = 2.5f;

    public static void Build(Scene scene)
    {
        // The first scene makes the ad facade and the promotion loader, which live for the whole run.
        Allads.Create(scene.Runtime.Scenes);
        PromoSlots.Loader(scene);
        var timer = scene.Create("Intro");
        timer.AddComponent<VideoLogoC>().startGameAfterSec = TitleSeconds;

        var canvas = Canvas(scene.Create("Intro canvas").Transform, "Title", 10);
        var screen = Stretched(canvas.Transform, "IntroTitle");
        screen.AddComponent<Panel>();
        Paint(screen, new Color(0.02f, 0.1f, 0.13f));
        // A little wider than the screen, so it can drift across it for the whole title.
        var city = Picture(screen.Transform, "City", FrontArt.LoadingSecondBackground, Color.White, UiAnchor.Center, new Vector2(40, 0), new Vector2(1420, 800));
        city.GameObject.AddComponent<SlowPan>().Velocity = new Vector2(-28f, 0);
        var band = Placed(screen.Transform, "Band", UiAnchor.Center, new Vector2(0, -20), new Vector2(1280, 220));
        Paint(band, new Color(0f, 0.04f, 0.06f, 0.55f));
        TextAt(band.Transform, "Name", "GLIMVECTOR", 96, Gold, TextAnchor.MiddleCenter, UiAnchor.Center, new Vector2(0, -22), new Vector2(1200, 120), bold: true);
        TextAt(band.Transform, "Tagline", "Stunts in the drowned city", 30, TextLight, TextAnchor.MiddleCenter, UiAnchor.Center, new Vector2(0, 62), new Vector2(1200, 44));
    }
}
