/*
 * Builds the settings screen and the how-to-play viewer as hidden UI under a parent, and returns
 * the menu behaviour that runs them. Build makes the viewer first, then the card, one tab and one
 * page per title, and the buttons along the foot. The helpers below lay out the pages and store
 * the sliders, labels and key slots on the menu, which acts on them later; buttons reach their
 * handlers by method name. A page's index ties it to its tab, so titles, tabs and pages have to
 * keep the same order. PercentLabel runs afterwards, each frame, to keep a volume's number in step
 * with its slider.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Input;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;
using Glimvector.Game.Frontend;
using static Glimvector.Game.Scenes.UiArt;
using static Glimvector.Game.Scenes.UiKit;

namespace Glimvector.Game.Scenes;

/// <summary>
/// The settings screen and the "How to play" pages, hidden, for a scene that offers them (the main menu, the
/// level's pause panel): sound and display, a page of keys for each group of the key map, the gamepad.
/// </summary>
internal static class SettingsBuilder
{
    /// <summary>Over every screen and panel of a scene.</summary>
    public const int SortOrder = 80;

    /// <summary>
    /// The layout is in fixed units inside this card. The tabs end at 24 + 232 = 256, the content
    /// starts at 280 and ends at 280 + 870 = 1150, which leaves 30 at the right edge.
    /// </summary>
    private static readonly Vector2 CardSize = new(1180, 680);
    private const float ContentX = 280;
    private const float ContentTop = 92;
    private const float ContentWidth = 870;
    private const float SlotWidth = 170;
    private const int TabTextSize = 22;

    /// <summary>Builds both under <paramref name="parent"/>; the settings screen's behaviour opens them.</summary>
    public static SettingsMenu Build(Transform parent)
    {
        var howToPlay = BuildHowToPlay(parent);
        var canvas = Canvas(parent, "SettingsCanvas", SortOrder);
        var (panel, card) = Popup(canvas.Transform, "SettingsPanel", "SETTINGS", CardSize);
        // The behaviour sits on the canvas and only refers to the panel, so hiding the panel does
        // not switch off the object that has to show it again.
        var menu = canvas.GameObject.AddComponent<SettingsMenu>();
        menu.Panel = panel.GameObject;
        menu.HowToPlay = howToPlay;

        var groups = GameKeys.Groups;
        // Fixes the page order: sound and display at 0, the key groups from 1, the gamepad last. A
        // group titled "Drive and fly" would read "DRIVE & FLY".
        string[] titles = ["SOUND & DISPLAY", .. groups.Select(g => g.Title.Replace(" and ", " & ", StringComparison.Ordinal).ToUpperInvariant()), "GAMEPAD"];
        var tabs = new Image[titles.Length];
        var pages = new GameObject[titles.Length];
        for (int i = 0; i < titles.Length; i++)
        {
            var look = ActionLook(card, $"Tab{i}", titles[i], null, UiAnchor.TopLeft, new Vector2(24, ContentTop + i * 58), new Vector2(232, 50), primary: false);
            // A size smaller than a button's, so the longest titles keep clear of the tab's edges.
            look.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!.FontSize = TabTextSize;
            var tab = look.GameObject.AddComponent<SettingsTab>();
            tab.Menu = menu;
            // This index has to match the slot the page gets in the pages array below.
            tab.Page = i;
            Bind(look, tab, nameof(SettingsTab.Select));
            tabs[i] = look;
        }
        // Follows the last tab, so it moves down when a key group is added: with five titles it
        // sits at 92 + 5 * 58 + 18 = 400.
        ActionButton(card, "HowToPlay", "HOW TO PLAY", null, UiAnchor.TopLeft, new Vector2(24, ContentTop + titles.Length * 58 + 18), new Vector2(232, 50),
            menu, nameof(SettingsMenu.ShowHowToPlay), primary: false);

        pages[0] = BuildGeneral(card, menu);
        for (int g = 0; g < groups.Count; g++)
        {
            // Shifted by one because the general page holds index 0. With three groups the keys
            // fill 1 to 3 and the gamepad page takes 4, the last.
            pages[g + 1] = BuildKeys(card, menu, groups[g]);
        }
        pages[^1] = BuildGamepad(card);
        menu.Pages = pages;
        menu.Tabs = tabs;

        // Above the buttons, under the longest page of keys.
        menu.Status = TextAt(card, "Status", "", 19, TextSoft, TextAnchor.MiddleLeft, UiAnchor.BottomLeft, new Vector2(ContentX, -96), new Vector2(ContentWidth, 44));
        menu.Status.WordWrap = true;
        // Ends 18 to the left of BACK, whose left edge is 24 + 220 = 244 from the card's right
        // side. Widening BACK means moving this too.
        var restore = ActionButton(card, "RestoreDefaults", "RESTORE DEFAULTS", null, UiAnchor.BottomRight, new Vector2(-262, -34), new Vector2(300, 60),
            menu, nameof(SettingsMenu.RestoreDefaults), primary: false);
        menu.Restore = restore.GameObject;
        ActionButton(card, "SettingsBack", "BACK", GameKeys.Back, UiAnchor.BottomRight, new Vector2(-24, -34), new Vector2(220, 60), menu, nameof(SettingsMenu.Close));
        // Comes last, when the pages, tabs, status line and restore button are all set on the
        // menu.
        menu.ShowPage(0);
        return menu;
    }

    /// <summary>
    /// Pages share one spot on the card and start inactive, so they can overlap without showing
    /// together.
    /// </summary>
    private static GameObject Page(Transform card, string name) =>
        Placed(card, name, UiAnchor.TopLeft, new Vector2(ContentX, ContentTop), new Vector2(ContentWidth, 480), active: false);

    /// <summary>
    /// Each row hands back the control the menu has to read or rewrite. The values drawn here are
    /// placeholders: sliders start at 1 and switches say ON whatever the settings hold.
    /// </summary>
    private static GameObject BuildGeneral(Transform card, SettingsMenu menu)
    {
        var page = Page(card, "PageGeneral");
        var t = page.Transform;
        menu.MasterVolume = VolumeRow(t, 0, "Master volume", "MasterVolume");
        menu.MusicVolume = VolumeRow(t, 1, "Music volume", "MusicVolume");
        menu.EffectsVolume = VolumeRow(t, 2, "Effects volume", "EffectsVolume");
        menu.MusicState = Toggle(t, 3, "Music", "{music} turns it off and on", "Music", menu, nameof(SettingsMenu.ToggleMusic));
        menu.FullScreenState = Toggle(t, 4, "Full screen", "or {full_screen}", "FullScreen", menu, nameof(SettingsMenu.ToggleFullScreen));
        menu.VSyncState = Toggle(t, 5, "Vsync", "wait for the display's refresh", "VSync", menu, nameof(SettingsMenu.ToggleVSync));
        menu.OverlayState = Toggle(t, 6, "Frame rate", "frames a second in a corner; or {frame_rate}", "FrameRate", menu, nameof(SettingsMenu.ToggleOverlay));
        return page;
    }

    /// <summary>
    /// Rows are 60 apart: row 0 starts at 6 and row 6 at 366, so its 48 high label ends at 414,
    /// inside the page's 480.
    /// </summary>
    private static float RowY(int row) => 6 + row * 60;

    private static Slider VolumeRow(Transform page, int row, string label, string name)
    {
        TextAt(page, $"{name}Label", label, 24, TextLight, TextAnchor.MiddleLeft, UiAnchor.TopLeft, new Vector2(0, RowY(row)), new Vector2(280, 48));
        // Runs from 0 to 1, which PercentLabel relies on when it multiplies by 100. The extra 10
        // centres the 28 high slider on the 48 high label.
        var slider = Slider(page, name, UiAnchor.TopLeft, new Vector2(300, RowY(row) + 10), new Vector2(420, 28), 0, 1, 1, draggable: true);
        var percent = TextAt(page, $"{name}Value", "100%", 22, Gold, TextAnchor.MiddleRight, UiAnchor.TopLeft, new Vector2(740, RowY(row)), new Vector2(110, 48), bold: true);
        var shown = percent.GameObject.AddComponent<PercentLabel>();
        shown.Slider = slider;
        shown.Text = percent;
        return slider;
    }

    /// <summary>
    /// Returns the caption inside the button, not the button, so that the menu can rewrite the
    /// state. The handler is the name of a method on the menu.
    /// </summary>
    private static Label Toggle(Transform page, int row, string label, string hint, string name, SettingsMenu menu, string handler)
    {
        TextAt(page, $"{name}Label", label, 24, TextLight, TextAnchor.MiddleLeft, UiAnchor.TopLeft, new Vector2(0, RowY(row)), new Vector2(280, 48));
        var button = ActionButton(page, name, "ON", null, UiAnchor.TopLeft, new Vector2(300, RowY(row) + 2), new Vector2(150, 46), menu, handler, primary: false);
        // The label is created empty and Bound receives the hint, whose names in braces stand for
        // keys that the player can change.
        Bound(TextAt(page, $"{name}Hint", "", 19, TextSoft, TextAnchor.MiddleLeft, UiAnchor.TopLeft, new Vector2(470, RowY(row)), new Vector2(400, 48)), hint);
        // The page is still inactive while it is built, so a search that skipped inactive objects
        // could miss the caption.
        return button.GameObject.GetComponentInChildren<Label>(includeInactive: true)!;
    }

    private static GameObject BuildKeys(Transform card, SettingsMenu menu, KeyGroup group)
    {
        var page = Page(card, $"Page{group.Title.Replace(" ", "", StringComparison.Ordinal)}");
        var t = page.Transform;
        TextAt(t, "ActionHead", "ACTION", 17, TextSoft, TextAnchor.MiddleLeft, UiAnchor.TopLeft, new Vector2(0, 0), new Vector2(300, 26), bold: true);
        TextAt(t, "KeyHead", "KEY", 17, TextSoft, TextAnchor.MiddleCenter, UiAnchor.TopLeft, new Vector2(330, 0), new Vector2(SlotWidth, 26), bold: true);
        TextAt(t, "AlternateHead", "ALTERNATE", 17, TextSoft, TextAnchor.MiddleCenter, UiAnchor.TopLeft, new Vector2(330 + SlotWidth + 14, 0), new Vector2(SlotWidth, 26), bold: true);
        TextAt(t, "PadHead", "PAD", 17, TextSoft, TextAnchor.MiddleLeft, UiAnchor.TopLeft, new Vector2(700, 0), new Vector2(170, 26), bold: true);
        for (int r = 0; r < group.Actions.Count; r++)
        {
            var action = group.Actions[r].Action;
            // Rows start under the 26 high headings. Nine rows end at 30 + 8 * 46 + 42 = 440, or
            // 532 on the card, just above the status line at 540; a tenth would run into it.
            float y = 30 + r * 46;
            TextAt(t, $"{action.Id}Label", action.Label, 22, TextLight, TextAnchor.MiddleLeft, UiAnchor.TopLeft, new Vector2(0, y), new Vector2(320, 42));
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                // Slots start at 330 and 514, under their two headings, and the second ends at
                // 684. A third would start at 698 and run into the pad column at 700.
                menu.Slots.Add(Slot(t, menu, action, slot, new Vector2(330 + slot * (SlotWidth + 14), y + 2)));
            }
            // An action without a pad button leaves its cell in the pad column empty.
            if (action.Pad is { } pad)
            {
                TextAt(t, $"{action.Id}Pad", PadName(pad), 19, Gold, TextAnchor.MiddleLeft, UiAnchor.TopLeft, new Vector2(700, y), new Vector2(170, 42), bold: true);
            }
        }
        return page;
    }

    /// <summary>
    /// Makes one key cap that can be clicked. Its text starts empty, and the KeySlot gets the
    /// action and slot number it stands for as well as the fill and label it draws with.
    /// </summary>
    private static KeySlot Slot(Transform page, SettingsMenu menu, InputAction action, int slot, Vector2 at)
    {
        var go = Placed(page, $"{action.Id}Key{slot}", UiAnchor.TopLeft, at, new Vector2(SlotWidth, 38));
        // The fill takes the touches because it is also the graphic bound to Rebind below.
        var fill = Paint(go, KeyCapFill, takesTouches: true);
        var text = TextIn(go.Transform, "Key", "", 20, Ink, TextAnchor.MiddleCenter, bold: true);
        text.WordWrap = false;
        var keySlot = go.AddComponent<KeySlot>();
        keySlot.Menu = menu;
        keySlot.Action = action;
        keySlot.Slot = slot;
        keySlot.Fill = fill;
        keySlot.Text = text;
        Bind(fill, keySlot, nameof(KeySlot.Rebind));
        return keySlot;
    }

    /// <summary>
    /// Gives short names to the buttons whose enum names would not suit the page; the rest show
    /// their enum name as it is, so a renamed member changes the text on screen.
    /// </summary>
    private static string PadName(PadButton pad) => pad switch
    {
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.Select => "Back",
        _ => pad.ToString(),
    };

    /// <summary>
    /// Needs no menu, as nothing on this page can be changed. The picture starts at 40, below the
    /// 34 high intro, and fills the page to 480.
    /// </summary>
    private static GameObject BuildGamepad(Transform card)
    {
        var page = Page(card, "PageGamepad");
        TextAt(page.Transform, "Intro", "The gamepad's layout is fixed. In the garage, LB and RB choose the vehicle.", 21, TextSoft, TextAnchor.MiddleLeft,
            UiAnchor.TopLeft, Vector2.Zero, new Vector2(ContentWidth, 34));
        var area = Placed(page.Transform, "Pad", UiAnchor.TopLeft, new Vector2(0, 40), new Vector2(ContentWidth, 440));
        PadPicture.Build(area.Transform, 1f);
        return page;
    }

    /// <summary>The pages of "How to play", each a card with BACK, NEXT (DONE on the last) and CLOSE.</summary>
    private static HowToPlay BuildHowToPlay(Transform parent)
    {
        // Five above the settings canvas, so the pages cover the settings screen they are opened
        // from.
        var canvas = Canvas(parent, "HowToPlayCanvas", SortOrder + 5);
        var panel = Stretched(canvas.Transform, "HowToPlayPanel", active: false);
        panel.AddComponent<Panel>();
        // The backdrop takes touches across the whole panel, which keeps clicks from reaching the
        // screen below.
        Paint(panel, Backdrop, takesTouches: true);
        var viewer = canvas.GameObject.AddComponent<HowToPlay>();
        viewer.Panel = panel;
        for (int i = 0; i < HowToPlayPages.Count; i++)
        {
            // The viewer is given only the panel, so the pages hang under it in reading order,
            // named from 1.
            var holder = Stretched(panel.Transform, $"HowToPlayPage{i + 1}", active: false);
            Focus(holder);
            var page = HowToPlayPages.Build(holder.Transform, i);
            // Only the caption differs on the last page: DONE calls the same Next handler, which
            // therefore also has to deal with the end of the pages.
            bool last = i == HowToPlayPages.Count - 1;
            ActionButton(page, "HowToPlayNext", last ? "DONE" : "NEXT", GameKeys.Confirm, UiAnchor.BottomRight, new Vector2(-34, -34), new Vector2(230, 64),
                viewer, nameof(HowToPlay.Next));
            // The first page has nothing before it, so it gets no BACK button.
            if (i > 0)
            {
                ActionButton(page, "HowToPlayPrevious", "BACK", null, UiAnchor.BottomRight, new Vector2(-282, -34), new Vector2(170, 64),
                    viewer, nameof(HowToPlay.Previous), primary: false);
            }
            // The Back key belongs to CLOSE; the button captioned BACK has no key of its own.
            ActionButton(page, "HowToPlayClose", "CLOSE", GameKeys.Back, UiAnchor.BottomLeft, new Vector2(150, -34), new Vector2(200, 64),
                viewer, nameof(HowToPlay.Close), primary: false);
        }
        return viewer;
    }
}

/// <summary>A slider's value as a percentage beside it.</summary>
public sealed class PercentLabel : Behaviour
{
    /// <summary>
    /// Starts outside the slider's range of 0 to 1, so the first update writes the text even when
    /// the slider stands at 0.
    /// </summary>
    private float _shown = -1;

    /// <summary>
    /// Set by VolumeRow right after the component is added; Update reads both references without a
    /// null check.
    /// </summary>
    public Slider Slider { get; internal set; } = null!;

    public Label Text { get; internal set; } = null!;

    protected override void Update()
    {
        // Builds a new string only when the value has changed, not on each frame.
        if (Slider.Value != _shown)
        {
            _shown = Slider.Value;
            // Halves round to the even number: 0.125 gives 12.5 and shows 12%, while 0.375 gives
            // 37.5 and shows 38%.
            Text.Text = $"{MathF.Round(_shown * 100):0}%";
        }
    }
}
