using Glimvector.Engine;
using Glimvector.Engine.Input;

namespace Glimvector.Game.Frontend;

/// <summary>
/// The main menu's reset confirmation as its controls show and hide it: opening blocks the menu, confirming erases
/// the progress, cancelling (or the back key) only closes it.
/// </summary>
public sealed class ResetPrompt : Behaviour
{
    public mainmenu Menu = null!;
    public GameObject Panel = null!;

    public void Open()
    {
        Panel.SetActive(true);
        Menu.resetpopup();
    }

    public void Confirm()
    {
        Panel.SetActive(false);
        Menu.Reset();
    }

    public void Cancel()
    {
        Panel.SetActive(false);
        Menu.noreset();
    }

    // After the menu's own update, which leaves the back key to this panel while it is up.
    protected override void LateUpdate()
    {
        if (Panel.ActiveSelf && Runtime.App.HasBackKey && Input.GetKeyDown(Key.Back))
        {
            Cancel();
        }
    }
}
