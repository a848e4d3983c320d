/*
 * Lays out the how-to-play cards from a table of pages, and draws the gamepad picture for the page
 * that asks for it. A caller picks an index below Count and calls Build, which stacks the title,
 * optional intro, rows and optional outro from the top down, each placed by arithmetic from the
 * fixed page size. Rows name input actions rather than keys, and BuildRow turns them into key caps
 * or a badge. PadPicture works in design units that it multiplies by a scale, with label columns
 * on both sides. Nothing here keeps state between calls, so buttons and page turning belong to the
 * caller.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Input;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;
using static Glimvector.Game.Scenes.UiArt;
using static Glimvector.Game.Scenes.UiKit;

namespace Glimvector.Game.Scenes;

/// <summary>
/// The pages that teach the game: the level's first-play tutorial and "How to play" (pause panel, settings) show
/// the same ones. Their key caps are the player's bound keys; the last page is the gamepad's.
/// </summary>
internal static class HowToPlayPages
{
    public static readonly Vector2 PageSize = new(920, 580);
    /// <summary>
    /// The distance from one row to the next. The boxes in a row are 8 units lower, so 44 high,
    /// which leaves the gap between rows.
    /// </summary>
    private const float RowHeight = 52;
    /// <summary>
    /// Where descriptions start within a row. The keys get 10 units less, so a wide set of caps has
    /// 260 units before it reaches the text.
    /// </summary>
    private const float DescriptionX = 270;

    /// <summary>One row: the keys of its actions (every key an alternative, or a pair's keys side by side) or a gold badge, and what it does.</summary>
    private sealed record Row(InputAction[] Actions, bool Alternatives, string? Badge, string Does)
    {
        public static Row Keys(string does, params InputAction[] actions) => new(actions, true, null, does);

        public static Row Pair(string does, params InputAction[] actions) => new(actions, false, null, does);

        /// <summary>
        /// With no actions there are no caps to draw, so the badge stands alone in the key column.
        /// </summary>
        public static Row Marked(string badge, string does) => new([], true, badge, does);
    }

    /// <summary>
    /// A null Intro moves the rows up into its place, and a null Outro just leaves its space empty.
    /// A Gamepad page should have no rows, because the picture is placed where the rows would
    /// start.
    /// </summary>
    private sealed record Page(string Title, string? Intro, Row[] Rows, string? Outro, bool Gamepad = false);

    /// <summary>
    /// The order here is the order of the page numbers. Adding a page updates Count and the "1 / 6"
    /// footer by itself, but its height must still fit the card (see the outro in Build).
    /// </summary>
    private static readonly Page[] Pages =
    [
        new("DRIVING", "Welcome to Glimvector! Your car races through the streets of a drowned city.",
        [
            Row.Keys("Accelerate", GameKeys.Accelerate),
            Row.Keys("Brake, then reverse", GameKeys.Brake),
            Row.Pair("Steer left and right", GameKeys.SteerLeft, GameKeys.SteerRight),
            Row.Keys("Handbrake: slide round corners", GameKeys.Handbrake),
            Row.Keys("Change the camera view", GameKeys.Camera),
        ], "The mouse works too: hold the on-screen pedals and arrows."),

        new("FLYING", "Your car has wings. Open them and the city is yours from above.",
        [
            Row.Keys("Open the wings and take off", GameKeys.Fly),
            Row.Keys("Climb / dive", GameKeys.Climb, GameKeys.Descend),
            Row.Keys("Fly forward", GameKeys.PitchForward),
            Row.Pair("Turn and bank", GameKeys.BankLeft, GameKeys.BankRight),
            Row.Pair("Turn on the spot", GameKeys.TurnLeft, GameKeys.TurnRight),
            Row.Keys("Fold the wings: back to driving", GameKeys.Land),
        ], null),

        new("THE ARROW", "The gold arrow above your vehicle always points to the nearest objective:",
        [
            Row.Marked("RINGS", "Fly or drive through them"),
            Row.Marked("STARS", "Collect them"),
            Row.Marked("BEACON", "A rescue: someone needs you"),
            Row.Marked("CHASE", "A fleeing car to catch"),
            Row.Marked("PARK", "The parking plate to reach"),
        ], "Reach one and the arrow turns to the next. In one mission you search without it."),

        new("CLOCK AND SCORE", "START runs the clock: reach the TARGET score before TIME runs out.",
        [
            Row.Marked("+10", "A ring or a star"),
            Row.Marked("+50", "A glowing orb"),
            Row.Marked("WIN", "Catching the car or parking first wins at once"),
            Row.Marked("AVOID", "Dark trenches and hazard zones end the mission"),
        ], "Every target you reach is added to your total score: spend it in the garage."),

        new("PAUSE AND PANELS", null,
        [
            Row.Keys("Pause the game", GameKeys.Pause, GameKeys.Back),
            Row.Keys("Press the panel's main button", GameKeys.Confirm),
            Row.Keys("Music on and off", GameKeys.Music),
            Row.Keys("Full screen on and off", GameKeys.FullScreen),
            Row.Keys("Save a screenshot", GameKeys.Screenshot),
            Row.Marked("MOUSE", "Click any on-screen button"),
        ], "Every key can be changed in SETTINGS, on the main menu and on the pause panel."),

        new("GAMEPAD", "A gamepad plays the whole game and its menus; in the garage LB and RB choose the vehicle.", [], null, Gamepad: true),
    ];

    public static int Count => Pages.Length;

    /// <summary>Page <paramref name="index"/>'s card under <paramref name="holder"/>, without its buttons; returns the card.</summary>
    public static Transform Build(Transform holder, int index)
    {
        // The index counts from zero and is not checked: a negative one, or one equal to Count,
        // throws.
        var page = Pages[index];
        var card = Card(holder, "Card", page.Title, PageSize);
        float y = 94;
        if (page.Intro is not null)
        {
            // TextIn takes insets, not a height, so the bottom is worked out to leave a box 64
            // high: 580 - 94 - 64 = 422. The rows then start at 94 + 66 = 160, or at 94 without an
            // intro.
            TextIn(card, "Intro", page.Intro, 23, TextSoft, TextAnchor.UpperLeft, left: 44, top: y, right: 44, bottom: PageSize.Y - y - 64);
            y += 66;
        }
        for (int r = 0; r < page.Rows.Length; r++)
        {
            BuildRow(card, r, page.Rows[r], y + r * RowHeight);
        }
        if (page.Outro is not null)
        {
            // The outro fills what is left above the bottom 100 units, so the row count is
            // limited. With an intro and five rows it starts at 160 + 260 + 10 = 430 and ends at
            // 480, 50 high; a sixth row would push the start to 482, past its own end. Without an
            // intro, six rows still fit, with the start at 416.
            float outroY = y + page.Rows.Length * RowHeight + 10;
            TextIn(card, "Outro", page.Outro, 22, TextSoft, TextAnchor.UpperLeft, left: 44, top: outroY, right: 44, bottom: 100);
        }
        if (page.Gamepad)
        {
            // With an intro the area runs from 154 to 484 and is 920 - 60 = 860 wide, the size
            // PadPicture is drawn for.
            var area = Placed(card, "Pad", UiAnchor.Top, new Vector2(0, y - 6), new Vector2(PageSize.X - 60, 330));
            PadPicture.Build(area.Transform, 0.82f);
        }
        TextAt(card, "PageNumber", $"{index + 1} / {Pages.Length}", 20, TextSoft, TextAnchor.MiddleLeft,
            UiAnchor.BottomLeft, new Vector2(44, -34), new Vector2(120, 68), bold: true);
        return card;
    }

    private static void BuildRow(Transform card, int index, Row row, float y)
    {
        // The 88 is the 44-unit margin on both sides, so a row is 832 wide.
        var line = Placed(card, $"Row{index + 1}", UiAnchor.TopLeft, new Vector2(44, y), new Vector2(PageSize.X - 88, RowHeight - 8));
        var keys = Placed(line.Transform, "Keys", UiAnchor.Left, Vector2.Zero, new Vector2(DescriptionX - 10, RowHeight - 8));
        // Pins the left middle of the key column to the left edge of the row, so caps in every row
        // start at the same x.
        UiRect.Of(keys).Pivot = new Vector2(0, 0.5f);
        var caps = KeyCaps(keys.Transform, row.Actions, row.Alternatives, 20);
        // The badge goes into the same row of caps that KeyCaps returned, so it would follow any
        // caps there.
        if (row.Badge is { } badge)
        {
            Badge(caps, badge, 18);
        }
        TextAt(line.Transform, "Does", row.Does, 24, TextLight, TextAnchor.MiddleLeft,
            UiAnchor.Left, new Vector2(DescriptionX, 0), new Vector2(PageSize.X - 88 - DescriptionX, RowHeight - 8));
    }
}

/// <summary>
/// A gamepad drawn flat, with what each of its controls does: the layout the game uses (it is not rebound).
/// </summary>
internal static class PadPicture
{
    /// <summary>The controls and what they do, by where their labels stand.</summary>
    private static readonly (string Control, string Does)[] Left =
    [
        ("LT", "Brake, reverse"),
        ("LB", "Dive; get in, out"),
        ("Left stick", "Steer, fly, walk"),
        ("D-pad", "Menus"),
        ("Back", "Back on the road"),
    ];

    /// <summary>
    /// Listed from top to bottom. This is the longer column and sets the row height for both, so
    /// Left must not outgrow it. The names are plain text, not read from the bindings, and need
    /// editing by hand if the gamepad layout changes.
    /// </summary>
    private static readonly (string Control, string Does)[] Right =
    [
        ("RT", "Accelerate"),
        ("RB", "Climb; sprint"),
        ("Y", "Fly / land"),
        ("X", "Handbrake; walk / run"),
        ("A", "Confirm"),
        ("B", "Back"),
        ("Right stick", "Climb, dive"),
        ("Start", "Pause"),
    ];

    /// <summary>Builds the picture and its labels over <paramref name="area"/> (about 860 × 330 at scale 1).</summary>
    public static void Build(Transform area, float scale)
    {
        // The caller gives the area a fixed size through Placed, so SizeDelta is its full width
        // and height; the label columns are worked out from it.
        var size = UiRect.Of(area.GameObject).SizeDelta;
        var pad = Placed(area, "Gamepad", UiAnchor.Center, Vector2.Zero, new Vector2(300, 190) * scale);
        var body = pad.Transform;
        // Turns design units, measured from the pad's centre with y downwards, into scaled ones.
        // At scale 0.82 the Y button's (90, -40) becomes (73.8, -32.8).
        Vector2 S(float x, float y) => new Vector2(x, y) * scale;
        // The body: two grips and a bridge.
        Picture(body, "GripLeft", Disc, PanelHeader, UiAnchor.Center, S(-92, 20), S(130, 150));
        Picture(body, "GripRight", Disc, PanelHeader, UiAnchor.Center, S(92, 20), S(130, 150));
        // Closes the gap between the grips: they are 130 wide and centred at -92 and 92, so their
        // inner edges stand at -27 and 27, while the bridge reaches from -110 to 110.
        var bridge = Placed(body, "Bridge", UiAnchor.Center, S(0, -8), S(220, 110));
        Paint(bridge, PanelHeader);
        // Shoulders.
        Shoulder(body, "LB", S(-96, -86), S(80, 16), scale);
        Shoulder(body, "RB", S(96, -86), S(80, 16), scale);
        // Sticks, d-pad, face buttons and the middle two.
        Picture(body, "LeftStick", Ring, Gold, UiAnchor.Center, S(-88, -16), S(46, 46));
        Picture(body, "RightStick", Ring, Gold, UiAnchor.Center, S(48, 38), S(46, 46));
        var dpad = Placed(body, "DPad", UiAnchor.Center, S(-48, 38), S(42, 42)).Transform;
        // Two bars of swapped size, crossing at the centre of their holder, make the plus shape.
        Paint(Placed(dpad, "Across", UiAnchor.Center, Vector2.Zero, S(42, 13)), TextSoft);
        Paint(Placed(dpad, "Down", UiAnchor.Center, Vector2.Zero, S(13, 42)), TextSoft);
        // The four face buttons form a diamond around (90, -16), each 24 units from its centre.
        // Move them together to keep the shape.
        FaceButton(body, "Y", S(90, -40), new Color(0.95f, 0.8f, 0.25f), scale);
        FaceButton(body, "X", S(66, -16), new Color(0.35f, 0.6f, 0.95f), scale);
        FaceButton(body, "B", S(114, -16), new Color(0.9f, 0.35f, 0.3f), scale);
        FaceButton(body, "A", S(90, 8), new Color(0.4f, 0.8f, 0.4f), scale);
        Paint(Placed(body, "Back", UiAnchor.Center, S(-22, -30), S(20, 10)), TextSoft);
        Paint(Placed(body, "Start", UiAnchor.Center, S(22, -30), S(20, 10)), TextSoft);

        // Rows are at most 38 high and shrink when the longer column would not fit. For a height
        // of 330 and eight rows, 330 / 8 = 41.25, so 38 is used.
        float rowHeight = MathF.Min(38f, size.Y / Right.Length);
        // The left column is aligned right and the right column left, so both sets of labels end
        // up next to the pad.
        Labels(area, Left, UiAnchor.TopLeft, TextAnchor.MiddleRight, size, rowHeight, scale);
        Labels(area, Right, UiAnchor.TopRight, TextAnchor.MiddleLeft, size, rowHeight, scale);
    }

    /// <summary>
    /// The position and size arrive already scaled; the scale is passed only for the lettering. The
    /// cast cuts the fraction off: 12 * 0.82 + 2 = 11.84 gives size 11.
    /// </summary>
    private static void Shoulder(Transform body, string name, Vector2 at, Vector2 size, float scale)
    {
        var plate = Placed(body, name, UiAnchor.Center, at, size);
        Paint(plate, Gold);
        TextIn(plate.Transform, "Text", name, (int)(12 * scale + 2), Ink, TextAnchor.MiddleCenter, bold: true).WordWrap = false;
    }

    private static void FaceButton(Transform body, string name, Vector2 at, Color color, float scale)
    {
        // Unlike Shoulder, this scales the disc's size itself, so only the position comes in
        // scaled.
        var button = Picture(body, name, Disc, color, UiAnchor.Center, at, new Vector2(24, 24) * scale);
        TextIn(button.Transform, "Text", name, (int)(13 * scale + 2), Ink, TextAnchor.MiddleCenter, bold: true).WordWrap = false;
    }

    private static void Labels(Transform area, (string Control, string Does)[] rows, UiAnchor side, TextAnchor align, Vector2 size, float rowHeight, float scale)
    {
        // The pad is 300 units wide, and 320 leaves 10 more on each side. For an area 860 wide at
        // scale 0.82, each column gets (860 - 262.4) / 2 = 298.8.
        float width = (size.X - 320 * scale) / 2;
        // Centres each column by its own length: at 38 a row in a height of 330, eight rows start
        // at 13 and five at 70.
        float top = (size.Y - rows.Length * rowHeight) / 2;
        for (int i = 0; i < rows.Length; i++)
        {
            var (control, does) = rows[i];
            var line = Placed(area, $"Label{control}", side, new Vector2(0, top + i * rowHeight), new Vector2(width, rowHeight));
            // Below scale 0.9 the text stops shrinking with the picture, to stay readable: at 0.82
            // it is 19 * 0.9 = 17.1, rounded to 17.
            int fontSize = (int)MathF.Round(19 * MathF.Max(scale, 0.9f));
            var text = Write(line, $"<b><color=#f5c542>{control}</color></b>  {does}", fontSize, TextLight, align);
            // The bold and colour tags written above need this, or they would show as plain
            // characters.
            text.RichText = true;
            // Each label has the height of one row, so a wrapped second line would run into the
            // next label.
            text.WordWrap = false;
        }
    }
}
