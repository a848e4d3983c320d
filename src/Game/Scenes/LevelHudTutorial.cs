using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Level;
using static Glimvector.Game.Scenes.UiArt;
using static Glimvector.Game.Scenes.UiKit;

namespace Glimvector.Game.Scenes;

public static partial class LevelHudBuilder
{
    private static readonly Vector2 PageSize = new(920, 580);
    private const float RowHeight = 52;
    private const float DescriptionX = 270;

    /// <summary>
    /// One tutorial page: a title, an optional line under it, rows of keys with what they do, and a closing line.
    /// In a row's keys, "/" separates alternatives, "^ v &lt; &gt;" are the arrow keys and "#text" is a gold badge.
    /// </summary>
    private sealed record TutorialPage(string Title, string? Intro, (string Keys, string Does)[] Rows, string? Outro);

    private static readonly TutorialPage[] Pages =
    [
        new("DRIVING", "Welcome to Glimvector! Your car races through the streets of a drowned city. The mouse works too: hold the on-screen pedals and arrows.",
        [
            ("W / ^", "Accelerate"),
            ("S / v", "Brake, then reverse"),
            ("A D / < >", "Steer left and right"),
            ("Space", "Handbrake: swing round tight corners"),
            ("R", "Stuck or fallen? Back on the road"),
            ("C", "Change the camera view"),
        ], null),

        new("FLYING", "Your car has wings. Open them and the city is yours from above.",
        [
            ("G", "Open the wings and take off"),
            ("Space / Shift", "Climb / dive"),
            ("W", "Fly forward"),
            ("A D", "Turn and bank"),
            ("Q E", "Turn on the spot"),
            ("H", "Fold the wings: back to driving"),
        ], null),

        new("THE ARROW", "The green arrow above your vehicle always points to the nearest objective:",
        [
            ("#RINGS", "Fly or drive through them"),
            ("#STARS", "Collect them"),
            ("#BEACON", "A rescue: someone needs you"),
            ("#CHASE", "A fleeing car to catch"),
            ("#PARK", "The parking plate to reach"),
        ], "Reach one and the arrow turns to the next. In one mission you search without it."),

        new("CLOCK AND SCORE", "START runs the clock: reach the TARGET score before TIME runs out.",
        [
            ("#+10", "A ring or a star"),
            ("#+50", "A glowing orb"),
            ("#WIN", "Catching the car or parking first wins at once"),
            ("#AVOID", "Dark trenches and hazard zones end the mission"),
        ], "Every target you reach is added to your total score: spend it in the garage."),

        new("PAUSE AND PANELS", null,
        [
            ("P / Esc", "Pause the game"),
            ("Enter", "Press the panel's main button"),
            ("F5", "Full screen on and off"),
            ("#MOUSE", "Click any on-screen button"),
        ], "Ready? Your first mission briefing is next."),
    ];

    /// <summary>The tutorial's container, hidden; its children are the pages, in order.</summary>
    private static Image BuildTutorial(Tutorials tutorial, Transform layer)
    {
        var panel = Stretched(layer, "tutorialPanel", active: false);
        panel.AddComponent<Panel>();
        var image = Paint(panel, Backdrop, takesTouches: true);
        for (int i = 0; i < Pages.Length; i++)
        {
            BuildPage(tutorial, panel.Transform, i);
        }
        return image;
    }

    private static void BuildPage(Tutorials tutorial, Transform panel, int index)
    {
        var page = Pages[index];
        var holder = Stretched(panel, $"Page{index + 1}", active: false);
        Focus(holder);
        var card = Card(holder.Transform, "Card", page.Title, PageSize);

        float y = 94;
        if (page.Intro is not null)
        {
            TextIn(card, "Intro", page.Intro, 23, TextSoft, TextAnchor.UpperLeft, left: 44, top: y, right: 44, bottom: PageSize.Y - y - 64);
            y += 66;
        }
        for (int r = 0; r < page.Rows.Length; r++)
        {
            Row(card, r, page.Rows[r].Keys, page.Rows[r].Does, y + r * RowHeight);
        }
        if (page.Outro is not null)
        {
            float outroY = y + page.Rows.Length * RowHeight + 10;
            TextIn(card, "Outro", page.Outro, 22, TextSoft, TextAnchor.UpperLeft, left: 44, top: outroY, right: 44, bottom: 100);
        }

        TextAt(card, "PageNumber", $"{index + 1} / {Pages.Length}", 20, TextSoft, TextAnchor.MiddleLeft,
            UiAnchor.BottomLeft, new Vector2(44, -34), new Vector2(120, 68), bold: true);
        bool last = index == Pages.Length - 1;
        ActionButton(card, "Ok", last ? "LET'S GO" : "NEXT", "Enter",
            UiAnchor.BottomRight, new Vector2(-34, -34), new Vector2(270, 68), tutorial, nameof(Tutorials.tutorialOk));
    }

    private static void Row(Transform card, int index, string keys, string does, float y)
    {
        var row = Placed(card, $"Row{index + 1}", UiAnchor.TopLeft, new Vector2(44, y), new Vector2(PageSize.X - 88, RowHeight - 8));
        float x = 0;
        foreach (string token in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "/")
            {
                TextAt(row.Transform, "Or", "/", 24, TextSoft, TextAnchor.MiddleCenter, UiAnchor.Left, new Vector2(x, 0), new Vector2(24, 40));
                x += 30;
                continue;
            }
            GameObject chip;
            if (token.StartsWith('#'))
            {
                string text = token[1..];
                chip = Placed(row.Transform, "Badge", UiAnchor.Left, new Vector2(x, 0), new Vector2(text.Length * 13 + 28, 38));
                Paint(chip, Gold);
                TextIn(chip.Transform, "Text", text, 18, Ink, TextAnchor.MiddleCenter, bold: true).WordWrap = false;
            }
            else
            {
                chip = KeyCap(row.Transform, "Key", token, UiAnchor.Left, new Vector2(x, 0), icon: ArrowKey(token));
            }
            x += UiRect.Of(chip).SizeDelta.X + 8;
        }
        TextAt(row.Transform, "Does", does, 24, TextLight, TextAnchor.MiddleLeft,
            UiAnchor.Left, new Vector2(DescriptionX, 0), new Vector2(PageSize.X - 88 - DescriptionX, RowHeight - 8));
    }

    private static Sprite? ArrowKey(string token) => token switch
    {
        "^" => ArrowUp,
        "v" => ArrowDown,
        "<" => ArrowLeft,
        ">" => ArrowRight,
        _ => null,
    };
}
