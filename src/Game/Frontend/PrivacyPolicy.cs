using Glimvector.Engine;
using Glimvector.Game.Level;

namespace Glimvector.Game.Frontend;

/// <summary>
/// The consent panel, once per installation: it stands until the player accepts, then shows what it held back
/// and hides itself. Declining quits without recording anything, so the panel comes back at the next launch.
/// </summary>
public sealed class PrivacyPolicy : Behaviour
{
    public GameObject loadingobj = null!;
    public GameObject LoadingCanvas = null!;

    protected override void Awake()
    {
        if (Runtime.Store.GetInt(SavedKeys.PrivacyPolicy) == 1)
        {
            Proceed();
        }
    }

    public void AcceptPolicy()
    {
        Runtime.Store.SetInt(SavedKeys.PrivacyPolicy, 1);
        Proceed();
    }

    public void Exit() => Runtime.App.Quit();

    private void Proceed()
    {
        loadingobj.SetActive(true);
        LoadingCanvas.SetActive(true);
        GameObject.SetActive(false);
    }
}
