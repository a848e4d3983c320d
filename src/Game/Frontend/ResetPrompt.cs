using Glimvector.Engine;
using Glimvector.Engine.Input;

namespace Glimvector.Game.Frontend;

/// <summary>
/// The main menu's reset confirmation as its controls show and hide it: opening blocks the menu, confirming erases
/// the progress, cancelling (or the back key) only closes it.
/// </summary>
public sealed class ResetPrompt : Behaviour
{
    public mainmenu menu = null!;
    public GameObject panel = null!;

    public void open()
    {
        panel.SetActive(true);
        menu.resetpopup();
    }

    public void confirm()
    {
        panel.SetActive(false);
        menu.Reset();
    }

    public void cancel()
    {
        panel.SetActive(false);
        menu.noreset();
    }

    // After the menu's own update, which leaves the back key to this panel while it is up.
    protected override void LateUpdate()
    {
        if (panel.ActiveSelf && Runtime.App.HasBackKey && Input.GetKeyDown(Key.Back))
        {
            cancel();
        }
    }
}
