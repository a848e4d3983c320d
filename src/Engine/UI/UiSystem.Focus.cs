using System.Numerics;
using Glimvector.Engine.Input;

namespace Glimvector.Engine.UI;

/// <summary>
/// Keyboard and pad navigation. Tab and the down and right arrows (pad stick or d-pad down or right) move the focus to the
/// next item that can be used, Shift+Tab and the up and left arrows back, wrapping round; the first such key only
/// shows the focus, on the main button. On a focused slider left and right change the value by a tenth of its
/// range (by one for whole numbers). The confirm action (Enter, keypad Enter, pad A as bound) presses the focused button, else the main one.
/// Only the topmost open group listens: the one that owns the highest drawn graphic that takes touches.
/// </summary>
public sealed partial class UiSystem
{
    private const float StickPress = 0.5f;
    private const float StickRelease = 0.3f;

    private readonly List<FocusGroup> _focusGroups = [];
    private FocusGroup? _focusOwner;
    private Vector2 _stickHeld;

    /// <summary>The group that keyboard and pad navigation reach now, or null.</summary>
    public FocusGroup? TopFocusGroup
    {
        get
        {
            if (_focusGroups.Count == 0)
            {
                return null;
            }
            UpdateLayout();
            return TopGroup();
        }
    }

    internal void AddFocusGroup(FocusGroup group)
    {
        if (!_focusGroups.Contains(group))
        {
            _focusGroups.Add(group);
        }
    }

    internal void RemoveFocusGroup(FocusGroup group)
    {
        _focusGroups.Remove(group);
        if (_focusOwner == group)
        {
            _focusOwner = null;
        }
    }

    /// <summary>Step 1 of the frame, after the pointer: the navigation keys of this frame.</summary>
    internal void DispatchNavigation()
    {
        var input = _runtime.Input;
        var stick = StickSteps(input.LeftStick);
        if (_focusGroups.Count == 0)
        {
            return;
        }
        bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        int vertical = input.GetKeyDown(Key.Tab) ? (back ? -1 : 1) : 0;
        vertical += Steps(input, Key.DownArrow, PadButton.DPadDown) - Steps(input, Key.UpArrow, PadButton.DPadUp) - (int)stick.Y;
        int horizontal = Steps(input, Key.RightArrow, PadButton.DPadRight) - Steps(input, Key.LeftArrow, PadButton.DPadLeft) + (int)stick.X;
        bool press = input.GetActionDown(StandardActions.Confirm);
        if (vertical == 0 && horizontal == 0 && !press)
        {
            return;
        }

        UpdateLayout();
        var group = TopGroup();
        if (group != _focusOwner)
        {
            _focusOwner?.SetFocus(-1);
            _focusOwner = group;
        }
        if (group is null)
        {
            return;
        }
        if (horizontal != 0 && group.Focused is Slider slider && IsUsable(slider))
        {
            float step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) / 10f;
            slider.Value += horizontal * step;
            horizontal = 0;
        }
        int move = Math.Sign(vertical + horizontal);
        if (move != 0)
        {
            Move(group, move);
        }
        else if (press && PressTarget(group) is { } target)
        {
            Click(target);
        }
    }

    private static int Steps(InputState input, Key key, PadButton pad) =>
        (input.GetKeyDown(key) ? 1 : 0) + (input.GetPadButtonDown(pad) ? 1 : 0);

    /// <summary>This frame's stick steps (-1, 0 or 1 per axis, y up), each given once per push past the threshold.</summary>
    private Vector2 StickSteps(Vector2 stick)
    {
        var steps = Vector2.Zero;
        _stickHeld.X = Step(stick.X, _stickHeld.X, ref steps.X);
        _stickHeld.Y = Step(stick.Y, _stickHeld.Y, ref steps.Y);
        return steps;

        static float Step(float value, float held, ref float step)
        {
            if (held != 0)
            {
                return MathF.Abs(value) < StickRelease ? 0 : held;
            }
            if (MathF.Abs(value) >= StickPress)
            {
                step = MathF.Sign(value);
                return step;
            }
            return 0;
        }
    }

    private void Move(FocusGroup group, int direction)
    {
        var items = group.Items;
        if (group.FocusIndex < 0)
        {
            // The first key shows where the focus is: on the button Enter would press.
            int main = PressTarget(group) is { } target ? IndexOf(items, target) : -1;
            if (main >= 0 && IsUsable(items[main]))
            {
                group.SetFocus(main);
                return;
            }
        }
        int from = group.FocusIndex < 0 ? (direction > 0 ? -1 : items.Count) : group.FocusIndex;
        for (int step = 1; step <= items.Count; step++)
        {
            int i = ((from + direction * step) % items.Count + items.Count) % items.Count;
            if (IsUsable(items[i]))
            {
                group.SetFocus(i);
                return;
            }
        }
    }

    /// <summary>What Enter presses in the group: the focused button, else the first main one that can be pressed now.</summary>
    private Button? PressTarget(FocusGroup group)
    {
        if (group.Focused is Button focused)
        {
            return focused;
        }
        foreach (var main in group.Mains)
        {
            if (IsClickable(main))
            {
                return main;
            }
        }
        return group.PressTarget;
    }

    private bool IsUsable(Component item) => item switch
    {
        Button button => IsClickable(button),
        Slider slider => slider.IsEffective && CanvasGroup.AllowsInteraction(slider.Transform),
        _ => false,
    };

    private static int IndexOf(IReadOnlyList<Component> items, Component item)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] == item)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The effective group owning the highest drawn graphic that takes touches (laid out already).</summary>
    private FocusGroup? TopGroup()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (!item.BlocksRaycasts || !item.Graphic.RaycastTarget)
            {
                continue;
            }
            for (var t = item.Graphic.Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<FocusGroup>() is { IsEffective: true } group)
                {
                    return group;
                }
            }
        }
        return null;
    }
}
