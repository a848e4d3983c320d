using System.Numerics;

namespace Glimvector.Engine.UI;

/// <summary>
/// Lays out, orders and hit-tests every effective canvas. Canvases are built for a 1280 × 720 reference
/// space, scaled uniformly to the window (<see cref="SetScreenSize"/>) by the smaller of its two ratios; the
/// reference space then grows along the other side to the window's shape (<see cref="CanvasSize"/>), so a
/// stretched element (a dim backdrop) covers the whole window and a corner element sits in its corner, whatever
/// the window's shape.
/// <para>
/// Draw order: root canvases by sort order (then creation order), each with its graphics in hierarchy order
/// (an object's components in order, then its children). A click goes to the topmost graphic that takes touches
/// under the pointer; the first enabled button on that graphic's object or above it gets it, if that button is
/// interactable under interactable groups only. A graphic without such a button still catches the click, so a
/// panel blocks what lies behind it.
/// </para>
/// Step 1 of each frame dispatches the pointer: a button is clicked when the pointer goes down and comes back up
/// over it; then the keyboard and pad move the focus of the topmost <see cref="FocusGroup"/> and press its
/// buttons. Nothing here allocates once the lists have grown to the scene's size.
/// </summary>
public sealed partial class UiSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;


    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiDrawItem> _items = [];
    private readonly List<Panel> _shownPanels = [];

    /// <summary>Every live panel, shown or kept hidden by a disabled canvas.</summary>
    private readonly List<Panel> _livePanels = [];
    private bool _orderDirty;
    private long _nextSequence;
    private Button? _hovered;
    private Button? _pressed;
    private Button? _shownPressed;
    private Frame _rootFrame;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        SetScreenSize((int)ReferenceWidth, (int)ReferenceHeight);
    }

    /// <summary>Window (render target) width in pixels.</summary>
    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale { get; private set; }

    /// <summary>The root canvas in reference units: 1280 × 720, one side grown to the window's shape.</summary>
    public Vector2 CanvasSize { get; private set; }

    /// <summary>The root canvas as it lies in the window: all of it.</summary>
    public Rect CanvasScreenRect => ReferenceToScreen(_rootFrame.Local);

    /// <summary>Grows with every layout.</summary>
    public int LayoutStamp { get; private set; }

    /// <summary>The button under the pointer that a press would reach, or null.</summary>
    public Button? HoveredButton => _hovered;

    /// <summary>The button the pointer went down on and has not yet been released from, or null.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>The panels and screens shown now, in the order they were shown.</summary>
    public IReadOnlyList<Panel> ShownPanels => _shownPanels;

    /// <summary>Raised when a panel is shown (true) or hidden (false).</summary>
    public event Action<Panel, bool>? PanelChanged;

    /// <summary>Set by the host when the window or render target changes size; sizes below 1 pixel are ignored (a minimised window).</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }
        ScreenWidth = width;
        ScreenHeight = height;
        Scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        CanvasSize = new Vector2(MathF.Max(ReferenceWidth, width / Scale), MathF.Max(ReferenceHeight, height / Scale));
        _rootFrame = new Frame(new Rect(0, 0, CanvasSize.X, CanvasSize.Y), 1f, 1f, 0f, 0f);
    }

    public Vector2 ReferenceToScreen(Vector2 point) => point * Scale;

    public Rect ReferenceToScreen(Rect rect) => new(rect.X * Scale, rect.Y * Scale, rect.Width * Scale, rect.Height * Scale);

    public Vector2 ScreenToReference(Vector2 point) => point / Scale;

    /// <summary>Computes every element's rectangle and the draw order; the rects of <see cref="UiRect"/> hold the result.</summary>
    public void UpdateLayout()
    {
        if (_orderDirty)
        {
            SortCanvases();
        }
        _items.Clear();
        if (++LayoutStamp == 0)
        {
            LayoutStamp = 1;
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsRoot)
            {
                Walk(canvas.Transform, canvas, _rootFrame, 1f, true, true);
            }
        }
    }

    /// <summary>Lays out and fills <paramref name="items"/> (cleared first) with what to paint, back to front.</summary>
    public void CollectDrawList(List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        UpdateLayout();
        items.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            items.Add(_items[i]);
        }
    }

    /// <summary>The topmost graphic that takes touches at a window point, or null.</summary>
    public UiGraphic? HitTest(Vector2 screenPoint)
    {
        UpdateLayout();
        return Raycast(screenPoint);
    }

    /// <summary>The button a click at a window point would reach, or null.</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        UpdateLayout();
        return ButtonFor(Raycast(screenPoint));
    }

    /// <summary>
    /// True when a pointer could press <paramref name="button"/> were nothing on top of it: it is effective and
    /// interactable under interactable groups, and a graphic of it that takes touches is drawn on an enabled canvas.
    /// </summary>
    public bool IsClickable(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.IsEffective || !button.IsInteractableInHierarchy)
        {
            return false;
        }
        UpdateLayout();
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.BlocksRaycasts && item.Graphic.RaycastTarget && ButtonFor(item.Graphic) == button)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Clicks a button as a pointer would (keyboard confirm, tests); false, and nothing called, when it is not clickable.</summary>
    public bool Click(Button button)
    {
        if (!IsClickable(button))
        {
            return false;
        }
        Press(button);
        return true;
    }

    /// <summary>Calls the button's listeners; what a handler throws stops at the button (see <see cref="Runtime.RethrowFaults"/>).</summary>
    private void Press(Button button)
    {
        try
        {
            button.OnClick.Invoke();
        }
        catch (Exception e) when (!_runtime.RethrowFaults)
        {
            if (button.HandlerTarget is Behaviour owner)
            {
                _runtime.ContainFault(owner, button.HandlerName + " (clicked)", e);
            }
            else
            {
                _runtime.Log.Warn($"Fault in the click on {button.GameObject.Path}: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
            }
        }
    }

    /// <summary>Step 1 of the frame: hover, press and click from this frame's pointer input.</summary>
    internal void DispatchPointer()
    {
        if (_canvases.Count == 0 && _hovered is null && _pressed is null && _shownPressed is null)
        {
            return;
        }
        var input = _runtime.Input;
        UpdateLayout();
        var over = ButtonFor(Raycast(input.PointerPosition));
        Button? clicked = null;
        bool down = input.PointerWentDown;
        bool up = input.PointerWentUp;
        if (down && up && _pressed is not null)
        {
            // Released the old hold and pressed again within one frame: the release came first.
            clicked = _pressed == over ? over : null;
            _pressed = over;
        }
        else
        {
            if (down)
            {
                _pressed = over;
            }
            if (up)
            {
                clicked = _pressed is not null && _pressed == over ? over : null;
                _pressed = null;
            }
        }
        if (_hovered != over)
        {
            _hovered?.IsHovered = false;
            _hovered = over;
            over?.IsHovered = true;
        }
        var shown = _pressed is not null && input.PointerHeld && _pressed == over ? _pressed : null;
        if (_shownPressed != shown)
        {
            _shownPressed?.IsPressed = false;
            _shownPressed = shown;
            shown?.IsPressed = true;
        }
        if (clicked is not null)
        {
            Press(clicked);
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (canvas.Sequence < 0)
        {
            canvas.Sequence = _nextSequence++;
        }
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _orderDirty = true;
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Shows or hides a panel after its own state changed: live, and under no disabled canvas.</summary>
    internal void RefreshPanel(Panel panel)
    {
        if (!panel.IsLive)
        {
            _livePanels.Remove(panel);
        }
        else if (!_livePanels.Contains(panel))
        {
            _livePanels.Add(panel);
        }
        bool shown = panel.IsLive && CanvasesEnabled(panel.Transform);
        if (shown == panel.IsShown)
        {
            return;
        }
        panel.IsShown = shown;
        if (shown)
        {
            _shownPanels.Add(panel);
        }
        else
        {
            _shownPanels.Remove(panel);
        }
        PanelChanged?.Invoke(panel, shown);
    }

    /// <summary>A canvas went on or off: the panels under it may have been shown or hidden with it.</summary>
    internal void RefreshPanels()
    {
        for (int i = _livePanels.Count - 1; i >= 0; i--)
        {
            RefreshPanel(_livePanels[i]);
        }
    }

    private static bool CanvasesEnabled(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Canvas>() is { Enabled: false })
            {
                return false;
            }
        }
        return true;
    }

    internal void OnCanvasOrderChanged() => _orderDirty = true;

    /// <summary>Drops a button that stopped being effective from the pointer state.</summary>
    internal void Forget(Button button)
    {
        if (_hovered == button)
        {
            _hovered = null;
        }
        if (_pressed == button)
        {
            _pressed = null;
        }
        if (_shownPressed == button)
        {
            _shownPressed = null;
        }
        button.IsHovered = false;
        button.IsPressed = false;
    }

    private UiGraphic? Raycast(Vector2 point)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.BlocksRaycasts && item.Graphic.RaycastTarget && item.ScreenRect.Contains(point))
            {
                return item.Graphic;
            }
        }
        return null;
    }

    /// <summary>The first enabled button on the graphic's object or above it, when it may be pressed.</summary>
    private static Button? ButtonFor(UiGraphic? graphic)
    {
        if (graphic is null)
        {
            return null;
        }
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Button { IsEffective: true } button)
                {
                    return button.IsInteractableInHierarchy ? button : null;
                }
            }
        }
        return null;
    }

    private void Walk(Transform t, Canvas root, in Frame parent, float alpha, bool blocks, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        var components = go.Components;
        UiRect? rect = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            if (!isRoot && c is Canvas { IsEffective: false })
            {
                return;
            }
            if (rect is null && c is UiRect r)
            {
                rect = r;
            }
        }

        Frame frame = parent;
        if (!isRoot && rect is not null)
        {
            var local = rect.ComputeLocalRect(parent.Local);
            var s = rect.Scale;
            float px = local.X + rect.Pivot.X * local.Width;
            float py = local.Y + rect.Pivot.Y * local.Height;
            // Scaling about the pivot: a point q of this element lies at s·q + p·(1 − s) in the parent's space.
            frame = new Frame(
                local,
                parent.Sx * s.X,
                parent.Sy * s.Y,
                parent.Ox + parent.Sx * px * (1 - s.X),
                parent.Oy + parent.Sy * py * (1 - s.Y));
        }
        var reference = frame.Map(frame.Local);
        var screen = ReferenceToScreen(reference);
        rect?.SetLayout(reference, screen, LayoutStamp);

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsEffective: true } group)
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
            }
        }
        float scale = Scale * MathF.Abs(frame.Sy);
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic { IsEffective: true } graphic)
            {
                graphic.ScreenRect = screen;
                var tint = TintOf(graphic);
                _items.Add(new UiDrawItem(graphic, root, reference, screen, scale, tint with { A = tint.A * alpha }, blocks));
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], root, frame, alpha, blocks, false);
        }
    }

    private static Color TintOf(UiGraphic graphic)
    {
        var button = graphic.TintedBy;
        if (button is null || button.IsDestroyed)
        {
            button = graphic.GameObject.GetComponent<Button>();
            if (button is not null && button.TargetGraphic != graphic)
            {
                button = null;
            }
        }
        return button is { IsEffective: true } ? button.CurrentTint : Color.White;
    }

    private void SortCanvases()
    {
        // Insertion sort: few canvases, and the list is nearly sorted between changes.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var key = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(key, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = key;
        }
        _orderDirty = false;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Sequence < b.Sequence;

    /// <summary>An element's own rectangle and the map from its space to reference units: reference = O + S·point.</summary>
    private readonly record struct Frame(Rect Local, float Sx, float Sy, float Ox, float Oy)
    {
        public Rect Map(Rect r) => Rect.FromMinMax(Ox + Sx * r.X, Oy + Sy * r.Y, Ox + Sx * r.XMax, Oy + Sy * r.YMax);
    }
}
