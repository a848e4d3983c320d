/*
 * Builds the main menu scene: the city behind it, two cameras, and one canvas for each screen, all
 * wired to the components that run them. Build creates the components first, because the buttons
 * need them as targets, and fills in their remaining fields as the screens appear. Each private
 * method builds one screen and, where a later step needs it, returns the canvas or object to be
 * wired on. Buttons find their handlers through a target object and a method name.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;
using Glimvector.Game.Content;
using Glimvector.Game.Frontend;
using Glimvector.Game.Promo;
using static Glimvector.Game.Scenes.UiArt;
using static Glimvector.Game.Scenes.UiKit;

namespace Glimvector.Game.Scenes;

/// <summary>
/// The main menu over the drowned city: its buttons, the exit and reset confirmations, and the start-up screens
/// of a run's first visit (the consent panel once per installation, the loading bar, the intro camera).
/// </summary>
public static class MainMenuBuilder
{
    /// <summary>Bar fill per second of the first visit's loading bar: full in under two seconds.</summary>
    public const float BarSpeed = 0.6f;

    /// <summary>Seconds between the full bar and the menu.</summary>
    public const float RevealAfter = 0.5f;

    /// <summary>
    /// BuildConsent shows this as the panel's body. It tells the player what is stored and what is
    /// fetched, so it must change whenever either of those does.
    /// </summary>
    public const string ConsentText =
        "Glimvector keeps your progress (score, vehicles and opened levels) and a log of what it did in a folder " +
        "on this computer. Nothing is sent anywhere, unless a promotion feed is set up, which then fetches news " +
        "and pictures of other games. No ads are shown on the desktop.";

    /// <summary>
    /// The order matters: the settings exist before the button that opens them, the main and exit
    /// screens before the overlay that refers to both, and the overlay before the consent panel
    /// that takes it.
    /// </summary>
    public static void Build(Scene scene)
    {
        Allads.Create(scene.Runtime.Scenes);
        PromoSlots.Loader(scene);
        var controller = scene.Create("MainMenu");
        controller.AddComponent<AudioSource>();
        var menu = controller.AddComponent<mainmenu>();
        menu.sound_touch = Sounds.Click;
        var intro = controller.AddComponent<vidmngr>();
        // The prompt is wired in two steps. Its menu is known now, but its panel comes only from
        // BuildReset, which itself needs the prompt as the target of its buttons.
        var reset = controller.AddComponent<ResetPrompt>();
        reset.Menu = menu;
        var share = controller.AddComponent<sharetext>();

        CityBackdrop.Build(scene);
        var menuCamera = CityBackdrop.Camera(scene, "Main Camera");
        var orbit = menuCamera.GameObject.AddComponent<MenuOrbit>();
        orbit.Centre = CityBackdrop.Centre;
        orbit.Radius = 95f;
        orbit.Height = 26f;
        orbit.DegreesPerSecond = 2.5f;
        orbit.Angle = 30f;
        // The intro camera stands in front of the menu's while shown, and lands where the menu's will be.
        var introCamera = CityBackdrop.Camera(scene, "Intro Camera", depth: -1f, active: false);
        var flight = introCamera.GameObject.AddComponent<IntroFlight>();
        // The same constant sets the flight's length and, below, how far the orbit is reckoned to
        // have turned. Changing only one of them would part the landing point from the menu
        // camera.
        flight.Seconds = vidmngr.IntroSeconds;
        flight.SettleOn = menuCamera.Transform;
        flight.LookAt = CityBackdrop.Centre;
        // The last point is computed from the orbit, so the orbit's fields must be set before
        // this. Its angle is the start plus speed times duration: an intro of 10 seconds would
        // give 30 + 2.5 * 10 = 55 degrees.
        flight.Points =
        [
            new Vector3(-60, 70, -260), new Vector3(-30, 30, -200), new Vector3(0, 9, -150), new Vector3(0, 7, -90),
            new Vector3(20, 14, -40), orbit.PositionAt(orbit.Angle + orbit.DegreesPerSecond * vidmngr.IntroSeconds),
        ];
        // Despite the field's name, this is the intro camera's object, not the one called "Main
        // Camera".
        intro.maincam = introCamera.GameObject;

        // Parent of all the menu's screens. The sort orders given below are 10 for the main
        // screen, 30 for reset, 45 for loading, 50 for consent and 60 for exit; a new screen needs
        // a number that fits among them.
        var ui = scene.Create("Menu UI").Transform;
        var settings = SettingsBuilder.Build(ui);
        menu.Settings = settings;
        var main = BuildMainScreen(ui, menu, reset, share, settings);
        intro.mainCanvas = main.GameObject;
        var exit = BuildExit(ui, menu);
        reset.Panel = BuildReset(ui, reset);
        var overlay = BuildLoadingOverlay(ui, main.GameObject, exit.GameObject);
        BuildConsent(ui, overlay);
    }

    /// <summary>
    /// Besides building the screen, this fills the menu's maincanvas and Play fields. The buttons
    /// call four different targets, and nameof keeps each handler's name in step with its method
    /// when that is renamed.
    /// </summary>
    private static Canvas BuildMainScreen(Transform ui, mainmenu menu, ResetPrompt reset, sharetext share, SettingsMenu settings)
    {
        var canvas = Canvas(ui, "MainCanvas", 10);
        canvas.GameObject.AddComponent<CanvasGroup>();
        canvas.GameObject.AddComponent<Panel>();
        Focus(canvas.GameObject);
        menu.maincanvas = canvas;
        var t = canvas.Transform;

        // The shade runs the window's full height, whatever its shape.
        var shade = Node(t, "Shade");
        // Both anchors sit on the left edge, from corner to corner, so the height comes from the
        // parent and a SizeDelta of 0 adds nothing to it. The width is a fixed 760, growing
        // rightwards from the pivot at x = 0.
        var shadeRect = UiRect.Of(shade);
        shadeRect.AnchorMin = Vector2.Zero;
        shadeRect.AnchorMax = new Vector2(0, 1);
        shadeRect.Pivot = new Vector2(0, 0.5f);
        shadeRect.SizeDelta = new Vector2(760, 0);
        Paint(shade, new Color(0f, 0.04f, 0.06f, 0.7f), sprite: FrontArt.SideFade);
        // Name, buttons and key line as one block, kept together in the middle of a taller window.
        var block = Placed(t, "Menu", UiAnchor.Left, Vector2.Zero, new Vector2(1000, 720)).Transform;
        TextAt(block, "Name", "GLIMVECTOR", 78, Gold, TextAnchor.MiddleLeft, UiAnchor.TopLeft, new Vector2(64, 36), new Vector2(700, 100), bold: true);
        TextAt(block, "Tagline", "Stunts in the drowned city", 28, TextLight, TextAnchor.MiddleLeft, UiAnchor.TopLeft, new Vector2(68, 126), new Vector2(700, 40));

        // The height is exactly filled. Play takes 64 and a gap of 8, the rest follow every 54 (48
        // plus a gap of 6), and the last starts at 396 and ends at 444. One more row needs a
        // taller column, which already reaches 182 + 444 = 626 of the block's 720.
        var column = Placed(block, "Buttons", UiAnchor.TopLeft, new Vector2(64, 182), new Vector2(400, 444)).Transform;
        var size = new Vector2(400, 48);
        var play = ActionButton(column, "Play", "PLAY", GameKeys.Confirm, UiAnchor.Top, new Vector2(0, 0), new Vector2(400, 64), menu, nameof(mainmenu.PlayLevel));
        menu.Play = play.GameObject;
        // fb, twitter and yt keep their handlers without buttons.
        ActionButton(column, "FreeRoam", "FREE ROAM", null, UiAnchor.Top, new Vector2(0, 72), size, menu, nameof(mainmenu.freeroam), primary: false);
        ActionButton(column, "Settings", "SETTINGS", null, UiAnchor.Top, new Vector2(0, 126), size, settings, nameof(SettingsMenu.Open), primary: false);
        ActionButton(column, "RateUs", "RATE US", null, UiAnchor.Top, new Vector2(0, 180), size, menu, nameof(mainmenu.Rateus), primary: false);
        ActionButton(column, "MoreGames", "MORE GAMES", null, UiAnchor.Top, new Vector2(0, 234), size, menu, nameof(mainmenu.more), primary: false);
        ActionButton(column, "Share", "SHARE", null, UiAnchor.Top, new Vector2(0, 288), size, share, nameof(sharetext.shareText), primary: false);
        ActionButton(column, "ResetProgress", "RESET PROGRESS", null, UiAnchor.Top, new Vector2(0, 342), size, reset, nameof(ResetPrompt.Open), primary: false);
        ActionButton(column, "Exit", "EXIT", GameKeys.Back, UiAnchor.Top, new Vector2(0, 396), size, menu, nameof(mainmenu.ExitScreen), primary: false);

        // Other games: a banner along the top right, a larger picture below the city on the right.
        PromoSlots.Slot(t, "PromoBanner", AdType.Banner, UiAnchor.TopRight, new Vector2(-40, 40), new Vector2(468, 60));
        PromoSlots.Slot(t, "PromoNative", AdType.Native, UiAnchor.BottomRight, new Vector2(-40, -40), new Vector2(380, 300));

        // The braces are for Bound, so the line is created empty and names no fixed keys for
        // choosing, leaving or full screen.
        Bound(TextAt(block, "Keys", "", 20, TextSoft, TextAnchor.MiddleLeft,
            UiAnchor.BottomLeft, new Vector2(64, -30), new Vector2(900, 30)), "Arrows or Tab move   {confirm} chooses   {back} exits   {full_screen} full screen");
        return canvas;
    }

    /// <summary>
    /// Here the canvas does the hiding: the popup inside is built active, and enabling the canvas
    /// is enough to show it.
    /// </summary>
    private static Canvas BuildExit(Transform ui, mainmenu menu)
    {
        var canvas = Canvas(ui, "ExitCanvas", 60);
        // Closed from the start; the menu's start closes it too.
        canvas.Enabled = false;
        menu.exitscreen = canvas;
        var (_, card) = Popup(canvas.Transform, "ExitPanel", "LEAVE THE GAME?", new Vector2(620, 330), active: true);
        Body(card, "Your progress is saved on this computer and waits for you.");
        ActionButton(card, "ExitYes", "EXIT", GameKeys.Confirm, UiAnchor.Bottom, new Vector2(-140, -36), new Vector2(240, 64), menu, nameof(mainmenu.Exit));
        ActionButton(card, "ExitNo", "STAY", null, UiAnchor.Bottom, new Vector2(140, -36), new Vector2(240, 64), menu, nameof(mainmenu.noexit), primary: false);
        return canvas;
    }

    /// <summary>
    /// Returns the popup's panel rather than its canvas, as that is what the prompt keeps in its
    /// Panel field.
    /// </summary>
    private static GameObject BuildReset(Transform ui, ResetPrompt reset)
    {
        var canvas = Canvas(ui, "ResetCanvas", 30);
        var (panel, card) = Popup(canvas.Transform, "ResetPanel", "RESET PROGRESS?", new Vector2(700, 380));
        Body(card, "This erases your score, the vehicles you own, the levels you have opened and the tutorial. " +
            "The game starts over as on its first launch.");
        // Keeping the progress is the safe answer, so it is the one Enter gives.
        ActionButton(card, "ResetNo", "KEEP", GameKeys.Back, UiAnchor.Bottom, new Vector2(-150, -36), new Vector2(260, 64), reset, nameof(ResetPrompt.Cancel));
        // Passed no key, unlike KEEP, and drawn as the secondary button, so erasing takes a
        // deliberate choice.
        ActionButton(card, "ResetYes", "ERASE ALL", null, UiAnchor.Bottom, new Vector2(150, -36), new Vector2(260, 64), reset, nameof(ResetPrompt.Confirm), primary: false);
        return panel.GameObject;
    }

    private static GameObject BuildLoadingOverlay(Transform ui, GameObject mainCanvas, GameObject exitCanvas)
    {
        var canvas = Canvas(ui, "LoadingCanvas", 45);
        // Switched off before LogoPresetation is added further down, so the component joins an
        // inactive object while its fields are still being filled. The overlay is returned
        // inactive.
        canvas.GameObject.SetActive(false);
        var screen = Stretched(canvas.Transform, "LoadingOverlay");
        screen.AddComponent<Panel>();
        // Takes the pointer, so nothing under it is pressed while it shows.
        Paint(screen, new Color(0.01f, 0.06f, 0.08f, 0.88f), takesTouches: true);
        TextAt(screen.Transform, "Name", "GLIMVECTOR", 96, Gold, TextAnchor.MiddleCenter, UiAnchor.Center, new Vector2(0, -60), new Vector2(1200, 120), bold: true);
        TextAt(screen.Transform, "Tagline", "Stunts in the drowned city", 30, TextLight, TextAnchor.MiddleCenter, UiAnchor.Center, new Vector2(0, 20), new Vector2(1200, 44));
        // Holds the caption and the bar together, so one object stands for both. It becomes the
        // logo's loadobj, and BuildConsent reads it back from there.
        var display = Placed(screen.Transform, "LoadingBar", UiAnchor.Bottom, new Vector2(0, -90), new Vector2(640, 80));
        TextAt(display.Transform, "Caption", "Loading", 24, TextSoft, TextAnchor.MiddleCenter, UiAnchor.Top, Vector2.Zero, new Vector2(640, 32));
        var bar = Slider(display.Transform, "Bar", UiAnchor.Bottom, Vector2.Zero, new Vector2(640, 26), 0, 1, 0, draggable: false);

        var logo = canvas.GameObject.AddComponent<LogoPresetation>();
        logo.mainCanvas = mainCanvas;
        logo.ExitCanvas = exitCanvas;
        logo.loadobj = display;
        // The logo gets the whole bar here and only its filled part on the next line, so the
        // slider must have a FillRect.
        logo.Slider = bar.GameObject;
        logo.loadingBarFiller = bar.FillRect!.GameObject;
        // At 0.6 per second the bar needs 1 / 0.6, about 1.67 seconds; with the 0.5 that follow,
        // the menu comes after roughly 2.2 seconds.
        logo.Speed = BarSpeed;
        logo.loadSceneAfter = RevealAfter;
        return canvas.GameObject;
    }

    /// <summary>
    /// Nothing here looks up an earlier consent: the panel is built active each time, with
    /// PrivacyPolicy on it.
    /// </summary>
    private static void BuildConsent(Transform ui, GameObject overlay)
    {
        var canvas = Canvas(ui, "ConsentCanvas", 50);
        var (panel, card) = Popup(canvas.Transform, "PrivacyPolicy", "BEFORE YOU PLAY", new Vector2(760, 440), active: true);
        Body(card, ConsentText);
        var consent = panel.GameObject.AddComponent<PrivacyPolicy>();
        consent.LoadingCanvas = overlay;
        // The overlay passed in must be the object that carries LogoPresetation, which is the
        // loading canvas itself and not the screen inside it, and its loadobj must already be set.
        consent.loadingobj = overlay.GetComponent<LogoPresetation>()!.loadobj;
        ActionButton(card, "Accept", "ACCEPT", GameKeys.Confirm, UiAnchor.Bottom, new Vector2(-150, -36), new Vector2(280, 64), consent, nameof(PrivacyPolicy.AcceptPolicy));
        ActionButton(card, "Decline", "QUIT GAME", null, UiAnchor.Bottom, new Vector2(150, -36), new Vector2(280, 64), consent, nameof(PrivacyPolicy.Exit), primary: false);
    }
}
