using Glimvector.Engine;
using Glimvector.Engine.Input;
using Glimvector.Engine.UI;

namespace Glimvector.Game.Scenes;

/// <summary>
/// An action (its keys and pad button) that presses a button as a click would: only while the button can be clicked and its
/// screen is the one on top, so a key never reaches past an open panel.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public Button Target { get; internal set; } = null!;

    public InputAction Action { get; internal set; } = null!;

    protected override void Update()
    {
        if (!Input.GetActionDown(Action))
        {
            return;
        }
        var group = Target.GameObject.GetComponentInParent<FocusGroup>();
        if (group is null || group == Runtime.Ui.TopFocusGroup)
        {
            Runtime.Ui.Click(Target);
        }
    }
}
