using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text;
using Glimvector.Engine;
using Glimvector.Engine.Input;
using Glimvector.Engine.Rendering;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;

namespace Glimvector.Game.Scenes;

/// <summary>
/// What a key cap or badge shows: an action's key as the player has bound it (it follows a rebinding at once),
/// or, for a key no action stands for, a fixed name.
/// </summary>
public sealed class KeyText
{
    private KeyText(string? text, InputAction? action, int slot)
    {
        Fixed = text;
        Action = action;
        Slot = slot;
    }

    public string? Fixed { get; }

    public InputAction? Action { get; }

    /// <summary>Which of the action's keys; -1 for its first bound one.</summary>
    public int Slot { get; }

    [return: NotNullIfNotNull(nameof(text))]
    public static implicit operator KeyText?(string? text) => text is null ? null : new(text, null, -1);

    public static implicit operator KeyText(InputAction action) => new(null, action, -1);

    /// <summary>The key in one slot of the action (empty when the slot is).</summary>
    public static KeyText SlotOf(InputAction action, int slot) => new(null, action, slot);

    /// <summary>The key this shows now.</summary>
    public Key KeyNow(KeyBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        return Action is null ? Key.None : Slot < 0 ? bindings.MainKey(Action) : bindings.KeyOf(Action, Slot);
    }

    /// <summary>The text this shows now: a fixed name, a bound key's name, or a dash for an action with no key.</summary>
    public string TextNow(KeyBindings bindings)
    {
        if (Action is null)
        {
            return Fixed ?? "";
        }
        var key = KeyNow(bindings);
        return key == Key.None ? "—" : KeyNames.Display(key);
    }
}

/// <summary>
/// Keeps a key cap showing its action's bound key: the text (or, for an arrow key, its arrow) and the cap's width,
/// redone whenever the bindings change, and when the cap is shown again.
/// </summary>
public sealed class KeyLabel : Behaviour
{
    private int _version = -1;

    public KeyText Key { get; internal set; } = null!;

    public Label Text { get; internal set; } = null!;

    public Image Icon { get; internal set; } = null!;

    /// <summary>The cap's letter size; its width follows the text.</summary>
    public int Size { get; internal set; }

    /// <summary>A caption beside the cap that gives it room (a button's), or null.</summary>
    public UiRect? Caption { get; internal set; }

    /// <summary>The caption's inset on the cap's side, without the cap.</summary>
    public float CaptionInset { get; internal set; }

    /// <summary>Lays the cap out for <paramref name="key"/> as it reads now.</summary>
    internal static float Show(GameObject cap, Label text, Image icon, string shown, Key key, int size)
    {
        var arrow = ArrowOf(key);
        float height = size * 1.9f;
        float width = arrow is null ? MathF.Max(height, shown.Length * size * 0.62f + size * 1.1f) : height;
        var rect = UiRect.Of(cap);
        rect.SizeDelta = new Vector2(width, height);
        text.Text = arrow is null ? shown : "";
        icon.Sprite = arrow;
        icon.Enabled = arrow is not null;
        return width;
    }

    /// <summary>The arrow drawn on the cap of an arrow key, or null for a key drawn by its name.</summary>
    public static Sprite? ArrowOf(Key key) => key switch
    {
        Engine.Input.Key.UpArrow => UiArt.ArrowUp,
        Engine.Input.Key.DownArrow => UiArt.ArrowDown,
        Engine.Input.Key.LeftArrow => UiArt.ArrowLeft,
        Engine.Input.Key.RightArrow => UiArt.ArrowRight,
        _ => null,
    };

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    internal void Refresh()
    {
        var bindings = Input.Bindings;
        if (bindings.Version == _version)
        {
            return;
        }
        _version = bindings.Version;
        float width = Show(GameObject, Text, Icon, Key.TextNow(bindings), Key.KeyNow(bindings), Size);
        // A caption keeps clear of the cap, which stands at its right end.
        Caption?.Stretch(8, 0, CaptionInset + width + 10, 0);
    }
}

/// <summary>
/// A text that names keys: "{fly}" in its <see cref="Template"/> reads as the key bound to the action "fly" now,
/// redone whenever the bindings change.
/// </summary>
public sealed class BoundText : Behaviour
{
    private int _version = -1;

    public string Template { get; internal set; } = "";

    public Label Text { get; internal set; } = null!;

    /// <summary>The template with each "{id}" replaced by the action's bound key (unknown ids stay as written).</summary>
    public static string Fill(string template, KeyBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(template);
        var text = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0)
            {
                text.Append(template, i, template.Length - i);
                break;
            }
            text.Append(template, i, open - i);
            string id = template.Substring(open + 1, close - open - 1);
            if (GameKeys.Find(id) is { } action)
            {
                text.Append(GameKeys.Shown(bindings, action));
            }
            else
            {
                text.Append(template, open, close - open + 1);
            }
            i = close + 1;
        }
        return text.ToString();
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var bindings = Input.Bindings;
        if (bindings.Version != _version)
        {
            _version = bindings.Version;
            Text.Text = Fill(Template, bindings);
        }
    }
}

/// <summary>
/// A row of key caps, "/" marks and badges laid out left to right: a cap whose slot is empty is hidden, a "/"
/// shows only with caps on both sides, and the row closes up whenever the bindings change a cap's width.
/// </summary>
public sealed class KeyRow : Behaviour
{
    public const float Gap = 8f;

    private readonly List<Item> _items = [];
    private int _version = -1;

    internal enum Kind
    {
        Cap,
        Or,
        Badge,
    }

    internal void Add(GameObject item, Kind kind) => _items.Add(new Item(item, kind, item.GetComponent<KeyLabel>()));

    /// <summary>Where the row ends now, for what follows it.</summary>
    public float Width { get; private set; }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    internal void Refresh(bool force = false)
    {
        var bindings = Input.Bindings;
        if (bindings.Version == _version && !force)
        {
            return;
        }
        _version = bindings.Version;
        foreach (var item in _items)
        {
            item.Label?.Refresh();
        }
        float x = 0;
        bool capBefore = false;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            bool shown = item.Kind switch
            {
                Kind.Cap => item.Label is null || item.Label.Key.KeyNow(bindings) != Engine.Input.Key.None,
                Kind.Or => capBefore && CapAfter(i, bindings),
                _ => true,
            };
            item.Object.SetActive(shown);
            if (!shown)
            {
                continue;
            }
            if (item.Kind != Kind.Badge)
            {
                capBefore = item.Kind == Kind.Cap;
            }
            var rect = UiRect.Of(item.Object);
            rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
            x += rect.SizeDelta.X + Gap;
        }
        Width = x;
    }

    private bool CapAfter(int index, KeyBindings bindings)
    {
        for (int i = index + 1; i < _items.Count && _items[i].Kind != Kind.Or; i++)
        {
            if (_items[i].Kind == Kind.Cap && (_items[i].Label is null || _items[i].Label!.Key.KeyNow(bindings) != Engine.Input.Key.None))
            {
                return true;
            }
        }
        return false;
    }

    private readonly record struct Item(GameObject Object, Kind Kind, KeyLabel? Label);
}
