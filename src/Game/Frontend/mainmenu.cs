using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Input;
using Glimvector.Engine.Platform;
using Glimvector.Engine.UI;
using Glimvector.Game.Promo;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Frontend;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>
/// The main menu: Play to the garage, Free roam through the loading screen into the city, the exit confirmation (also on the back key), the progress reset with its
/// confirmation, and the store links. While a confirmation is up the main screen takes no presses.
/// </summary>
public sealed class mainmenu : Behaviour
{
    /// <summary>The settings screen of the menu; while it is up the back key is its own.</summary>
    public SettingsMenu? Settings;

    public const string RateUsPrefix = "market://details?id=";

    public Canvas exitscreen = null!;
    public Canvas maincanvas = null!;
    public AudioClip? sound_touch;
    public GameObject Play = null!;

    private AudioSource? audio;

    private CanvasGroup? MainGroup => maincanvas.GetComponent<CanvasGroup>();

    protected override void Start()
    {
        // Back in the menu, the next level scene is a level again unless FREE ROAM is chosen.
        Level.FreeRoam.Requested = false;
        maincanvas.Enabled = true;
        Time.TimeScale = 1f;
        Play.SetActive(false);
        audio = GetComponent<AudioSource>();
        if (audio is not null)
        {
            audio.Volume = 1f;
        }
        Runtime.App.OrientationLock = ScreenOrientation.LandscapeLeft;
        exitscreen.Enabled = false;
        exitscreen.GameObject.SetActive(false);
        Play.SetActive(true);
    }

    protected override void Update()
    {
        // A press opens the confirmation once. The press, not the hold: a back press that brought the player here
        // from the garage must not open it as well. Not over the reset confirmation, whose own back key cancels it,
        // nor over the settings, whose back key closes them.
        if (Runtime.App.HasBackKey && Input.GetKeyDown(Key.Back) && !exitscreen.Enabled && MainGroup is not { Interactable: false }
            && Settings is not { HoldsKeys: true })
        {
            ExitScreen();
        }
    }

    public void PlayLevel()
    {
        Click();
        Runtime.Scenes.LoadScene(GameScenes.Garage);
    }

    /// <summary>FREE ROAM: the city without a mission, through the loading screen as a level goes.</summary>
    public void freeroam()
    {
        Click();
        Level.FreeRoam.Requested = true;
        Runtime.Scenes.LoadScene(GameScenes.Loading);
    }

    public void ExitScreen()
    {
        Click();
        Allads.instance?.VendorIntAd();
        exitscreen.GameObject.SetActive(true);
        SetInteractable(false);
        exitscreen.Enabled = true;
    }

    public void Exit()
    {
        Click();
        Runtime.App.Quit();
    }

    public void noexit()
    {
        Click();
        SetInteractable(true);
        exitscreen.Enabled = false;
    }

    public void resetpopup() => SetInteractable(false);

    public void Reset()
    {
        Runtime.Store.DeleteAll();
        noreset();
    }

    public void noreset()
    {
        Click();
        SetInteractable(true);
    }

    public void Rateus()
    {
        Click();
        Runtime.App.OpenAddress(RateUsPrefix + Constids.PACKAGE_NAME);
    }

    public void more()
    {
        Click();
        Runtime.App.OpenAddress(Constids.MORE_APPS_URL);
    }

    public void fb() => Click();

    public void twitter() => Click();

    public void yt()
    {
    }

    private void SetInteractable(bool interactable)
    {
        if (MainGroup is { } group)
        {
            group.Interactable = interactable;
        }
    }

    private void Click() => audio?.PlayOneShot(sound_touch, 0.7f);
}
