/*
 * Builds the garage scene: a controller object with the garage logic, the showroom, and the
 * canvases the player uses. Build creates the controller first, because the later steps write into
 * its public fields (vehicles, camera, viewpoints, labels, buttons, canvases) or bind buttons to
 * its methods by name. The main canvas starts enabled and the three pop-up canvases start
 * disabled. Once Build returns, the components work through the references they were given here,
 * so a new widget that one of them must change has to be assigned in these methods.
 */
using System.Numerics;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Input;
using Glimvector.Engine.UI;
using Glimvector.Engine;
using Glimvector.Game.Common;
using Glimvector.Game.Content;
using Glimvector.Game.Frontend;
using Glimvector.Game.Promo;
using static Glimvector.Game.Scenes.UiArt;
using static Glimvector.Game.Scenes.UiKit;

namespace Glimvector.Game.Scenes;

/// <summary>
/// The garage: the showroom, its main screen (arrows, price, Buy or Play, the score) and the purchase,
/// not-enough-score and video screens, each a canvas of its own that the garage switches on and off.
/// </summary>
public static class GarageBuilder
{
    public static void Build(Scene scene)
    {
        // The intro scene opens with the same two calls, so the garage does not rely on the intro
        // having run first.
        Allads.Create(scene.Runtime.Scenes);
        PromoSlots.Loader(scene);
        var controller = scene.Create("Garage");
        // Sits on the same object as the garage component and must be there before BuildMain,
        // which fetches it through garage.GetComponent for the menu link.
        controller.AddComponent<AudioSource>();
        var garage = controller.AddComponent<gameplay>();
        garage.sound_touch = Sounds.Click;

        // The showroom has to supply at least three viewpoints: indexes 0 to 2 are read below
        // without a length check.
        var room = Showroom.Build(scene);
        garage.bikes = room.Vehicles;
        garage.cam = room.Camera;
        (garage.pos1, garage.pos2, garage.pos3) = (room.Viewpoints[0], room.Viewpoints[1], room.Viewpoints[2]);

        var ui = scene.Create("Garage UI").Transform;
        BuildMain(ui, garage);
        BuildBuy(ui, garage);
        BuildNotEnough(ui, garage);
        BuildVideo(ui, garage);
    }

    private static void BuildMain(Transform ui, gameplay garage)
    {
        var canvas = Canvas(ui, "GarageCanvas", 10);
        canvas.GameObject.AddComponent<Panel>();
        Focus(canvas.GameObject);
        garage.maincanvas = canvas;
        var t = canvas.Transform;

        // The look comes first and the binding last, because the link that handles the press lives
        // on the button's own object and needs that object to exist.
        var menu = ActionLook(t, "Menu", "MENU", GameKeys.Back, UiAnchor.TopLeft, new Vector2(36, 32), new Vector2(200, 60), primary: false);
        var link = menu.GameObject.AddComponent<SceneLink>();
        link.Scene = GameScenes.MainMenu;
        link.Audio = garage.GetComponent<AudioSource>();
        link.Sound = Sounds.Click;
        // Handlers are bound by name throughout this class; nameof makes a renamed method fail to
        // compile instead of leaving a stale string.
        Bind(menu, link, nameof(SceneLink.Open));
        TextAt(t, "Title", "GARAGE", 44, Gold, TextAnchor.MiddleLeft, UiAnchor.TopLeft, new Vector2(262, 30), new Vector2(400, 64), bold: true);

        // Offsets run right and down from the anchor, so a box at the right edge takes a negative
        // x and one at the foot a negative y to move inwards.
        var scoreBox = Placed(t, "ScorePanel", UiAnchor.TopRight, new Vector2(-36, 32), new Vector2(260, 76));
        var scoreFill = Frame(scoreBox, PanelFill, Gold);
        TextAt(scoreFill, "Caption", "SCORE", 20, TextSoft, TextAnchor.MiddleLeft, UiAnchor.Left, new Vector2(18, 0), new Vector2(100, 30), bold: true);
        garage.score = TextAt(scoreFill, "Value", "0", 36, Gold, TextAnchor.MiddleRight, UiAnchor.Right, new Vector2(-18, 0), new Vector2(150, 50), bold: true);

        var back = ControlLook(t, "Back", ArrowLeft, "", GameKeys.PreviousVehicle, UiAnchor.Left, new Vector2(40, -10), new Vector2(96, 96));
        garage.back = back.GameObject;
        // The key is given twice: to the look, and here to Shortcut for the bound button. Change
        // both together, or the arrow and its key will disagree.
        Shortcut(Bind(back, garage, nameof(gameplay.backteam)), GameKeys.PreviousVehicle);
        var next = ControlLook(t, "Next", ArrowRight, "", GameKeys.NextVehicle, UiAnchor.Right, new Vector2(-40, -10), new Vector2(96, 96));
        garage.next = next.GameObject;
        Shortcut(Bind(next, garage, nameof(gameplay.nextteam)), GameKeys.NextVehicle);

        // Starts hidden, and the garage gets the object to switch. The line under the vehicle's
        // name starts at 150 and is 32 high, so it ends at 182 and leaves 8 units above this badge
        // at 190.
        var locked = Placed(t, "LockedBike", UiAnchor.Top, new Vector2(0, 190), new Vector2(220, 56), active: false);
        Paint(locked, new Color(0.02f, 0.08f, 0.1f, 0.8f));
        Picture(locked.Transform, "Lock", FrontArt.Lock, Color.White, UiAnchor.Left, new Vector2(8, 0), new Vector2(44, 44));
        TextAt(locked.Transform, "Text", "LOCKED", 28, Gold, TextAnchor.MiddleLeft, UiAnchor.Left, new Vector2(64, 0), new Vector2(150, 44), bold: true);
        garage.LockedBike = locked;

        // The labels below start with the first caption, so the name is right before the component
        // has done anything. This also means the caption list must not be empty.
        var caption = canvas.GameObject.AddComponent<VehicleCaption>();
        caption.Captions = Showroom.Captions;
        caption.Title = TextAt(t, "VehicleName", Showroom.Captions[0].Name, 40, TextLight, TextAnchor.MiddleCenter, UiAnchor.Top, new Vector2(0, 104), new Vector2(700, 52), bold: true);
        caption.Line = TextAt(t, "VehicleLine", Showroom.Captions[0].Line, 22, TextSoft, TextAnchor.MiddleCenter, UiAnchor.Top, new Vector2(0, 150), new Vector2(700, 32));

        var prices = Placed(t, "Prices", UiAnchor.BottomLeft, new Vector2(36, -32), new Vector2(470, 170), active: false);
        var priceFill = Frame(prices, PanelFill, Gold);
        TextAt(priceFill, "Caption", "PRICE", 20, TextSoft, TextAnchor.MiddleLeft, UiAnchor.TopLeft, new Vector2(20, 14), new Vector2(100, 30), bold: true);
        garage.carprice = TextAt(priceFill, "Price", gameplay.FreeText, 36, Gold, TextAnchor.MiddleLeft, UiAnchor.TopLeft, new Vector2(110, 8), new Vector2(160, 44), bold: true);
        // The insets keep this text between its neighbours: the price above ends at 8 + 44 = 52,
        // so 58 clears it, and the video button below takes 46 plus its lift of 10, which is the
        // 56 at the bottom.
        garage.unlocktext = TextIn(priceFill, "Unlock", "", 19, TextLight, TextAnchor.UpperLeft, left: 20, top: 58, right: 20, bottom: 56);
        // Takes null where other buttons take a key, which leaves Confirm to Buy or Play.
        ActionButton(priceFill, "Watch", "FREE WITH A VIDEO", null, UiAnchor.Bottom, new Vector2(0, -10), new Vector2(420, 46), garage, nameof(gameplay.watchVideo), primary: false);
        garage.prices = prices;

        // Buy and Play share their place, one shown at a time; Enter presses whichever shows.
        garage.buy = ActionButton(t, "Buy", "BUY", GameKeys.Confirm, UiAnchor.BottomRight, new Vector2(-36, -40), new Vector2(280, 76), garage, nameof(gameplay.bikeselect));
        // Play stays active, so exactly one of the two shows from the start. With both active, two
        // buttons on the same spot would claim Confirm.
        garage.buy.GameObject.SetActive(false);
        garage.play = ActionButton(t, "Play", "PLAY", GameKeys.Confirm, UiAnchor.BottomRight, new Vector2(-36, -40), new Vector2(280, 76), garage, nameof(gameplay.playlevel));
        // Another game, in the free stretch of the foot between the price and Play.
        PromoSlots.Slot(t, "PromoBanner", AdType.Banner, UiAnchor.Bottom, new Vector2(95, -40), new Vector2(420, 60));
    }

    private static void BuildBuy(Transform ui, gameplay garage)
    {
        var canvas = Canvas(ui, "BuyCanvas", 30);
        // The canvas is switched off, not the card in it: Popup is told active: true, so enabling
        // the canvas is enough to bring up the whole question. The other two pop-ups work the same
        // way.
        canvas.Enabled = false;
        garage.buycar = canvas;
        var (_, card) = Popup(canvas.Transform, "buycar", "BUY THIS VEHICLE?", new Vector2(640, 340), active: true);
        Body(card, "Its price comes off your score, and the vehicle is yours for good.");
        ActionButton(card, "BuyYes", "BUY", GameKeys.Confirm, UiAnchor.Bottom, new Vector2(-140, -36), new Vector2(240, 64), garage, nameof(gameplay.BUYCAR));
        ActionButton(card, "BuyNo", "CANCEL", GameKeys.Back, UiAnchor.Bottom, new Vector2(140, -36), new Vector2(240, 64), garage, nameof(gameplay.DNTBUYCAR), primary: false);
    }

    private static void BuildNotEnough(Transform ui, gameplay garage)
    {
        var canvas = Canvas(ui, "NotEnoughCanvas", 31);
        canvas.Enabled = false;
        garage.notEnoughscr = canvas;
        var (_, card) = Popup(canvas.Transform, "notEnoughscr", "NOT ENOUGH SCORE", new Vector2(680, 360), active: true);
        Body(card, "Win more levels to earn score, or watch a video to unlock this vehicle for free.");
        ActionButton(card, "NotEnoughOk", "OK", GameKeys.Confirm, UiAnchor.Bottom, new Vector2(-150, -36), new Vector2(240, 64), garage, nameof(gameplay.OK));
        // Bound to the same method as the video button in the price box, so a change to watchVideo
        // affects both ways in.
        ActionButton(card, "NotEnoughWatch", "WATCH VIDEO", null, UiAnchor.Bottom, new Vector2(150, -36), new Vector2(260, 64), garage, nameof(gameplay.watchVideo), primary: false);
    }

    private static void BuildVideo(Transform ui, gameplay garage)
    {
        var canvas = Canvas(ui, "VideoCanvas", 32);
        canvas.Enabled = false;
        garage.popup = canvas;
        var (_, card) = Popup(canvas.Transform, "popup", "FREE VEHICLE", new Vector2(680, 360), active: true);
        // The offer sits on the pop-up's canvas and handles Watch itself, while Close goes to the
        // garage. It needs the garage, the message label and the Watch button, all assigned in
        // this method.
        var offer = canvas.GameObject.AddComponent<RewardedVideoOffer>();
        offer.Garage = garage;
        offer.Message = Body(card, RewardedVideoOffer.OfferText);
        var watch = ActionButton(card, "VideoWatch", "WATCH", GameKeys.Confirm, UiAnchor.Bottom, new Vector2(-150, -36), new Vector2(240, 64), offer, nameof(RewardedVideoOffer.Watch));
        offer.WatchButton = watch.GameObject;
        // Once the video is over, Enter closes the pop-up.
        var close = ActionLook(card, "VideoClose", "CLOSE", GameKeys.Back, UiAnchor.Bottom, new Vector2(150, -36), new Vector2(240, 64), primary: false);
        // The look carries the Back key and the secondary style, so the main role has to be asked
        // for here, apart from the look.
        Bind(close, garage, nameof(gameplay.popupok), main: true);
    }
}
