using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Input;
using Glimvector.Engine.Rendering;
using Glimvector.Engine.UI;
using static Glimvector.Game.Scenes.UiArt;

namespace Glimvector.Game.Scenes;

/// <summary>
/// The building blocks of every screen, in one style: teal panels framed in gold, large light text, gold
/// buttons with the key that does the same. A button is made bound to its handler (<c>nameof</c>) and joins the
/// keyboard and pad order of the panel or screen it is built in (<see cref="Focus"/>, made by <see cref="Popup"/>).
/// </summary>
internal static class UiKit
{
    public const int TitleSize = 34;
    public const int BodySize = 25;
    public const int ButtonSize = 26;
    public const int CaptionSize = 17;
    public const float Border = 3f;

    /// <summary>How far the focus frame stands out round a button.</summary>
    private const float FocusGap = 5f;

    public static Canvas Canvas(Transform parent, string name, int sortOrder)
    {
        var canvas = Node(parent, name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static GameObject Node(Transform parent, string name, bool active = true) =>
        parent.GameObject.Scene.Create(name, parent, active);

    public static GameObject Placed(Transform parent, string name, UiAnchor anchor, Vector2 offset, Vector2 size, bool active = true)
    {
        var go = Node(parent, name, active);
        UiRect.Of(go).Place(anchor, offset, size);
        return go;
    }

    public static GameObject Stretched(Transform parent, string name, float inset = 0, bool active = true)
    {
        var go = Node(parent, name, active);
        UiRect.Of(go).Stretch(inset, inset, inset, inset);
        return go;
    }

    public static Image Paint(GameObject go, Color color, bool takesTouches = false, Sprite? sprite = null)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = takesTouches;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A picture placed on its parent.</summary>
    public static Image Picture(Transform parent, string name, Sprite sprite, Color tint, UiAnchor anchor, Vector2 offset, Vector2 size) =>
        Paint(Placed(parent, name, anchor, offset, size), tint, sprite: sprite);

    public static Label Write(GameObject go, string text, int size, Color color, TextAnchor alignment, bool bold = false)
    {
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    /// <summary>A text block stretched over its parent, kept <paramref name="left"/>/<paramref name="top"/>/... in.</summary>
    public static Label TextIn(Transform parent, string name, string text, int size, Color color, TextAnchor alignment, bool bold = false,
        float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var go = Node(parent, name);
        UiRect.Of(go).Stretch(left, top, right, bottom);
        return Write(go, text, size, color, alignment, bold);
    }

    /// <summary>A one-line label placed on its parent.</summary>
    public static Label TextAt(Transform parent, string name, string text, int size, Color color, TextAnchor alignment,
        UiAnchor anchor, Vector2 offset, Vector2 rectSize, bool bold = false)
    {
        var label = Write(Placed(parent, name, anchor, offset, rectSize), text, size, color, alignment, bold);
        label.WordWrap = false;
        return label;
    }

    /// <summary>
    /// A framed panel: a gold edge around a teal fill. Returns the fill, which holds the content. The edge is a
    /// solid plate under the fill, so the fill is drawn opaque: a see-through fill would let the gold tint it.
    /// </summary>
    public static Transform Frame(GameObject go, Color fill, Color edge, bool takesTouches = false)
    {
        Paint(go, edge, takesTouches);
        var inner = Stretched(go.Transform, "Fill", Border);
        Paint(inner, fill.WithAlpha(edge.A));
        return inner.Transform;
    }

    /// <summary>
    /// A keyboard key drawn as a light cap with dark lettering (an arrow key as its arrow); its width follows the
    /// text. An action's cap shows the key bound to it now and follows the player's bindings.
    /// </summary>
    public static GameObject KeyCap(Transform parent, string name, KeyText key, UiAnchor anchor, Vector2 offset, int size = 20, Sprite? icon = null)
    {
        var cap = Placed(parent, name, anchor, offset, new Vector2(size * 1.9f, size * 1.9f));
        Paint(cap, KeyCapFill);
        var glyph = Stretched(cap.Transform, "Icon", size * 1.9f * 0.22f);
        var arrow = Paint(glyph, Ink, sprite: icon);
        var text = TextIn(cap.Transform, "Key", "", size, Ink, TextAnchor.MiddleCenter, bold: true);
        text.WordWrap = false;
        var bindings = parent.GameObject.Scene.Runtime.Input.Bindings;
        if (icon is not null)
        {
            // A glyph of its own (the tutorial's arrows), whatever the key.
            arrow.Enabled = true;
        }
        else
        {
            KeyLabel.Show(cap, text, arrow, key.TextNow(bindings), key.KeyNow(bindings), size);
        }
        if (key.Action is not null)
        {
            var label = cap.AddComponent<KeyLabel>();
            label.Key = key;
            label.Text = text;
            label.Icon = arrow;
            label.Size = size;
        }
        return cap;
    }

    /// <summary>
    /// The keys of <paramref name="actions"/> as caps in a row on <paramref name="row"/> (a node laid out from its
    /// left): every key of every action with a "/" between them when they are <paramref name="alternatives"/>,
    /// else the actions' first keys side by side, a "/", and their second keys. The row follows the bindings.
    /// </summary>
    public static KeyRow KeyCaps(Transform row, IReadOnlyList<InputAction> actions, bool alternatives, int size)
    {
        var keys = row.GameObject.AddComponent<KeyRow>();
        bool first = true;
        for (int slot = 0; slot < KeyBindings.Slots; slot++)
        {
            if (!alternatives && slot > 0)
            {
                Or(keys, row, size);
            }
            foreach (var action in actions)
            {
                if (alternatives && !first)
                {
                    Or(keys, row, size);
                }
                first = false;
                keys.Add(KeyCap(row, "Key", KeyText.SlotOf(action, slot), UiAnchor.Left, Vector2.Zero, size), KeyRow.Kind.Cap);
            }
        }
        keys.Refresh();
        return keys;
    }

    /// <summary>A gold badge with dark lettering at the end of a row of keys (the on-screen button that does the same).</summary>
    public static void Badge(KeyRow keys, string text, int size)
    {
        var badge = Placed(keys.Transform, "Badge", UiAnchor.Left, Vector2.Zero, new Vector2(text.Length * size * 0.72f + 22, size * 2f));
        Paint(badge, Gold);
        TextIn(badge.Transform, "Text", text, size, Ink, TextAnchor.MiddleCenter, bold: true).WordWrap = false;
        keys.Add(badge, KeyRow.Kind.Badge);
        keys.Refresh(force: true);
    }

    private static void Or(KeyRow keys, Transform row, int size) =>
        keys.Add(TextAt(row, "Or", "/", size + 4, TextSoft, TextAnchor.MiddleCenter, UiAnchor.Left, Vector2.Zero, new Vector2(size, size * 2)).GameObject, KeyRow.Kind.Or);

    /// <summary>A label whose "{action_id}" marks read as the keys bound now (see <see cref="BoundText"/>).</summary>
    public static Label Bound(Label label, string template)
    {
        var bound = label.GameObject.AddComponent<BoundText>();
        bound.Template = template;
        bound.Text = label;
        label.Text = BoundText.Fill(template, label.GameObject.Scene.Runtime.Input.Bindings);
        return label;
    }

    /// <summary>
    /// A panel button that calls <paramref name="target"/>'s <paramref name="handler"/> (give it with
    /// <c>nameof</c>): gold with dark lettering when primary, framed teal with gold lettering otherwise, and the key
    /// that does the same shown at its right end. It joins the focus order of the panel it is built in; the first
    /// primary button there is the one Enter presses.
    /// </summary>
    public static Button ActionButton(Transform parent, string name, string caption, KeyText? key, UiAnchor anchor, Vector2 offset, Vector2 size,
        Component target, string handler, bool primary = true)
    {
        var look = ActionLook(parent, name, caption, key, anchor, offset, size, primary);
        return Bind(look, target, handler, main: primary);
    }

    /// <summary>
    /// The look of a panel button whose handler is still to come: drawn like <see cref="ActionButton"/>, but
    /// not a button, so nothing on screen promises an effect it lacks. Make it one with <see cref="Bind"/>.
    /// </summary>
    public static Image ActionLook(Transform parent, string name, string caption, KeyText? key, UiAnchor anchor, Vector2 offset, Vector2 size,
        bool primary = true)
    {
        var go = Placed(parent, name, anchor, offset, size);
        var image = Paint(go, Gold, takesTouches: true);
        if (!primary)
        {
            Paint(Stretched(go.Transform, "Fill", Border), PanelHeader);
        }
        var color = primary ? Ink : Gold;
        var text = TextIn(go.Transform, "Caption", caption, ButtonSize, color, TextAnchor.MiddleCenter, bold: true, left: 8, right: 8);
        text.WordWrap = false;
        if (key is not null)
        {
            var chip = KeyCap(go.Transform, "Key", key, UiAnchor.Right, new Vector2(-10, 0), size: 15);
            chip.GetComponent<Image>()!.Color = primary ? new Color(0.03f, 0.12f, 0.14f, 0.85f) : KeyCapFill;
            // The cap's arrow, then its lettering.
            chip.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Color = primary ? Gold : Ink;
            chip.Transform.GetChild(1).GameObject.GetComponent<Label>()!.Color = primary ? Gold : Ink;
            float width = UiRect.Of(chip).SizeDelta.X;
            UiRect.Of(text.GameObject).Stretch(8, 0, 8 + width + 10, 0);
            if (chip.GetComponent<KeyLabel>() is { } label)
            {
                label.Caption = UiRect.Of(text.GameObject);
                label.CaptionInset = 8;
            }
        }
        return image;
    }

    /// <summary>
    /// Makes a look (an image that takes touches) a button calling <paramref name="target"/>'s
    /// <paramref name="handler"/>, next in the focus order of its panel; the first <paramref name="main"/> one
    /// there is the one Enter presses (else the first button); a later main one stands in for it while it cannot be pressed.
    /// </summary>
    public static Button Bind(UiGraphic look, Component target, string handler, bool main = false)
    {
        var button = look.GameObject.AddComponent<Button>();
        button.Bind(target, handler);
        if (look.GameObject.GetComponentInParent<FocusGroup>() is { } group)
        {
            group.Add(button, FocusFrame(look.Transform));
            if (main)
            {
                group.AddMain(button);
            }
        }
        return button;
    }

    /// <summary>Makes <paramref name="action"/> (its keys and pad button) press <paramref name="button"/> while its screen is on top.</summary>
    public static KeyShortcut Shortcut(Button button, InputAction action)
    {
        var shortcut = button.GameObject.AddComponent<KeyShortcut>();
        shortcut.Target = button;
        shortcut.Action = action;
        return shortcut;
    }

    /// <summary>An on-screen control: a translucent framed square with a gold glyph, a caption and its key.</summary>
    public static Image ControlLook(Transform parent, string name, Sprite? glyph, string caption, KeyText? key,
        UiAnchor anchor, Vector2 offset, Vector2 size)
    {
        var go = Placed(parent, name, anchor, offset, size);
        var image = Paint(go, Gold, takesTouches: true);
        var fill = Stretched(go.Transform, "Fill", 2);
        Paint(fill, ControlFill);
        if (glyph is not null)
        {
            float s = MathF.Min(size.X, size.Y) * 0.46f;
            var icon = Placed(go.Transform, "Glyph", UiAnchor.Center, new Vector2(0, caption.Length > 0 ? -10 : 0), new Vector2(s, s));
            Paint(icon, Gold, sprite: glyph);
        }
        if (caption.Length > 0)
        {
            TextAt(go.Transform, "Caption", caption, CaptionSize, TextLight, TextAnchor.MiddleCenter,
                UiAnchor.Bottom, new Vector2(0, -10), new Vector2(size.X - 8, 24), bold: true);
        }
        if (key is not null)
        {
            KeyCap(go.Transform, "Key", key, UiAnchor.TopLeft, new Vector2(6, 6), size: 13);
        }
        return image;
    }

    /// <summary>
    /// A slider: a dark track in a gold frame, both opaque like the kit's buttons, with a gold fill up to the
    /// value. When <paramref name="draggable"/>, the pointer sets it by where it holds the track, and it joins the
    /// focus order (left and right change it).
    /// </summary>
    public static Slider Slider(Transform parent, string name, UiAnchor anchor, Vector2 offset, Vector2 size,
        float min, float max, float value, bool draggable)
    {
        var go = Placed(parent, name, anchor, offset, size);
        var fillArea = Frame(go, ControlFill, Gold, takesTouches: draggable);
        var fill = Stretched(fillArea, "Value", 2);
        Paint(fill, Gold);
        var slider = go.AddComponent<Slider>();
        slider.FillRect = UiRect.Of(fill);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = value;
        if (draggable)
        {
            var button = go.AddComponent<Button>();
            var drag = go.AddComponent<SliderDrag>();
            drag.Slider = slider;
            drag.Track = button;
            button.HeldBy = drag;
            go.GetComponentInParent<FocusGroup>()?.Add(slider, FocusFrame(go.Transform));
        }
        return slider;
    }

    /// <summary>
    /// Gives a screen or panel its keyboard and pad order: the buttons and sliders built under it afterwards join
    /// it in the order they are built.
    /// </summary>
    public static FocusGroup Focus(GameObject screen) => screen.GetComponent<FocusGroup>() ?? screen.AddComponent<FocusGroup>();

    /// <summary>A full-screen panel, hidden: a dim backdrop that blocks the HUD, with a framed card in the middle.</summary>
    public static (Image Panel, Transform Card) Popup(Transform parent, string name, string title, Vector2 cardSize, bool active = false)
    {
        var panel = Stretched(parent, name, active: active);
        panel.AddComponent<Panel>();
        var image = Paint(panel, Backdrop, takesTouches: true);
        Focus(panel);
        var card = Card(panel.Transform, "Card", title, cardSize);
        return (image, card);
    }

    /// <summary>A framed card with a title band; returns the card's fill.</summary>
    public static Transform Card(Transform parent, string name, string title, Vector2 size)
    {
        var card = Placed(parent, name, UiAnchor.Center, Vector2.Zero, size);
        var fill = Frame(card, PanelFill, Gold, takesTouches: true);
        var band = Placed(fill, "Title", UiAnchor.Top, Vector2.Zero, new Vector2(size.X - 2 * Border, 72));
        Paint(band, PanelHeader);
        TextIn(band.Transform, "Text", title, TitleSize, Gold, TextAnchor.MiddleCenter, bold: true).WordWrap = false;
        var rule = Placed(fill, "Rule", UiAnchor.Top, new Vector2(0, 72), new Vector2(size.X - 2 * Border, 2));
        Paint(rule, GoldDim);
        return fill;
    }

    /// <summary>The card's body text, between the title band and the button row.</summary>
    public static Label Body(Transform card, string text, float bottomRoom = 110)
    {
        var label = TextIn(card, "Body", text, BodySize, TextLight, TextAnchor.UpperLeft, left: 40, top: 100, right: 40, bottom: bottomRoom);
        label.LineSpacing = 1.25f;
        return label;
    }

    /// <summary>A light frame just outside an element, shown while it has the keyboard focus.</summary>
    private static GameObject FocusFrame(Transform element)
    {
        var frame = Stretched(element, "Focus", -FocusGap, active: false);
        const float t = 3f;
        Paint(Bar(frame.Transform, "Top", UiAnchor.Top, t, horizontal: true), TextLight);
        Paint(Bar(frame.Transform, "Bottom", UiAnchor.Bottom, t, horizontal: true), TextLight);
        Paint(Bar(frame.Transform, "Left", UiAnchor.Left, t, horizontal: false), TextLight);
        Paint(Bar(frame.Transform, "Right", UiAnchor.Right, t, horizontal: false), TextLight);
        return frame;
    }

    private static GameObject Bar(Transform frame, string name, UiAnchor side, float thickness, bool horizontal)
    {
        var bar = Node(frame, name);
        var rect = UiRect.Of(bar);
        rect.SetAnchor(side);
        if (horizontal)
        {
            rect.AnchorMin = rect.AnchorMin with { X = 0 };
            rect.AnchorMax = rect.AnchorMax with { X = 1 };
            rect.SizeDelta = new Vector2(0, thickness);
        }
        else
        {
            rect.AnchorMin = rect.AnchorMin with { Y = 0 };
            rect.AnchorMax = rect.AnchorMax with { Y = 1 };
            rect.SizeDelta = new Vector2(thickness, 0);
        }
        return bar;
    }
}
