/*
 * Runs the garage, where the player browses three vehicles, may buy the second and third, and goes
 * on to the level select. Start loads the saved score and ownership flags into fields and puts the
 * first vehicle on show; Update then aims and moves the camera and handles the back key. The
 * browsing methods move p and count together and leave the price, lock and button display to
 * ShowArrival, which reads the new p. Purchases go through the store first and are read back into
 * the fields. The canvases act as screens: opening a pop-up turns maincanvas off, and closing it
 * turns maincanvas on again.
 */
using System.Globalization;
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Input;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;
using Glimvector.Game.Level;
using Glimvector.Game.Promo;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Frontend;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>
/// The garage: one vehicle on show at a time, the camera gliding to its viewpoint; browsing with the arrows,
/// buying a locked vehicle with the total score, and Play to the level select. The vehicle on show when Play is
/// pressed is the one the levels use (<see cref="count"/>).
/// </summary>
public class gameplay : Behaviour
{
    public const int Price1 = 300;
    public const int Price2 = 600;
    public const string FreeText = "FREE";
    public const string Unlock1Text = "This item will automatically Unlocked after <color=red> 4TH Level </color>";
    public const string Unlock2Text = "This item will automatically Unlocked after <color=red> 7th Level </color>";

    /// <summary>Selected vehicle, 0 to 2; process-wide and never saved (the garage resets it when it opens).</summary>
    public static int count;

    public Transform cam = null!;
    public float speed = 2f;
    public GameObject[] bikes = [];
    public Transform pos1 = null!;
    public Transform pos2 = null!;
    public Transform pos3 = null!;
    public Canvas maincanvas = null!;
    public Canvas buycar = null!;
    public Canvas popup = null!;
    public Canvas notEnoughscr = null!;
    public GameObject LockedBike = null!;
    public GameObject prices = null!;
    public Label score = null!;
    public Label carprice = null!;
    public Label unlocktext = null!;
    public Button buy = null!;
    public Button play = null!;
    public GameObject next = null!;
    public GameObject back = null!;
    public AudioClip? sound_touch;
    /// <summary>
    /// Copies of the saved ownership flags, 0 for locked and 1 for owned. The display works from
    /// these fields, so a change to the store shows only after ReadSaves or SetFlag.
    /// </summary>
    public int purchasedcar1;
    public int purchasedcar2;
    public float startTime;
    public float journeyLength;
    public int scorecount;
    /// <summary>
    /// Index of the vehicle on show, 0 to 2. It must move in step with count: p decides prices,
    /// flags and buttons here, while count picks the camera's target and outlives the scene.
    /// </summary>
    public int p;
    /// <summary>
    /// Index of the vehicle being left, kept so that its model can be hidden after p has moved on.
    /// </summary>
    public int q;

    private AudioSource? audio;

    /// <summary>
    /// Being a static constructor, it runs once, before the first use of count or the first garage,
    /// so the reset is registered before anything can change the value.
    /// </summary>
    static gameplay() => GameStatics.Add(static () => count = 0);

    protected override void Start()
    {
        // This one length, from the camera's starting place to pos2, scales the glide for all
        // three viewpoints.
        journeyLength = Vector3.Distance(cam.Position, pos2.Position);
        startTime = Time.Time;
        Time.TimeScale = 1f;
        count = 0;
        audio = GetComponent<AudioSource>();
        if (audio is not null)
        {
            audio.Volume = 1f;
        }
        buycar.Enabled = false;
        popup.Enabled = false;
        notEnoughscr.Enabled = false;
        // Must come before ShowScore, which prints scorecount as it stands.
        ReadSaves();
        back.SetActive(false);
        ShowScore();
        foreach (var bike in bikes)
        {
            bike.SetActive(false);
        }
        bikes[0].SetActive(true);
        buy.GameObject.SetActive(false);
        prices.SetActive(false);
    }

    protected override void Update()
    {
        var shown = bikes[count].Transform;
        if (shown.ChildCount > 0)
        {
            cam.LookAt(shown.GetChild(0).Position);
        }
        // The press, not the hold, so the main menu does not take the same press as its own back key. Over a
        // pop-up it closes that pop-up as its own way out does.
        if (Runtime.App.HasBackKey && Input.GetKeyDown(Key.Back))
        {
            if (popup.Enabled)
            {
                popupok();
            }
            else if (notEnoughscr.Enabled)
            {
                OK();
            }
            else if (buycar.Enabled)
            {
                DNTBUYCAR();
            }
            else
            {
                Runtime.Scenes.LoadScene(GameScenes.MainMenu);
            }
        }
        var target = count switch
        {
            0 => pos1,
            1 => pos2,
            _ => pos3,
        };
        // A camera that starts at its viewpoint has no way to go: it is there already.
        float f = journeyLength > 0f ? (Time.Time - startTime) * speed / journeyLength : 1f;
        cam.Position = Vector3.Lerp(cam.Position, target.Position, Math.Clamp(f, 0f, 1f));
    }

    public void nextteam()
    {
        Click();
        // Stopping at index 2 keeps p, q and count inside the three vehicles; a further press only
        // clicks.
        if (p > 1)
        {
            return;
        }
        p++;
        back.SetActive(true);
        q = p - 1;
        count++;
        LockedBike.SetActive(false);
        // Needs the new p, so it follows the increment. Going from 0 to 1, for example, p is 1 and
        // q is 0 here.
        ShowArrival(byNext: true);
        bikes[p].SetActive(true);
        bikes[q].SetActive(false);
    }

    public void backteam()
    {
        Click();
        if (p < 1)
        {
            return;
        }
        // Taken before the decrement, because q must name the vehicle being left.
        q = p;
        p--;
        count--;
        ShowArrival(byNext: false);
        bikes[p].SetActive(true);
        bikes[q].SetActive(false);
    }

    public void bikeselect()
    {
        Click();
        if (p == 0)
        {
            buy.GameObject.SetActive(false);
            play.GameObject.SetActive(true);
            return;
        }
        // The exact price is enough. A score of 450 opens the purchase question for vehicle 1
        // (300) but the not-enough screen for vehicle 2 (600).
        if ((p == 1 && scorecount >= Price1) || (p == 2 && scorecount >= Price2))
        {
            buycar.Enabled = true;
        }
        else
        {
            notEnoughscr.Enabled = true;
        }
        maincanvas.Enabled = false;
    }

    public void BUYCAR()
    {
        Click();
        // Reads the store afresh so that the price comes off the saved score and not an older copy
        // in the field.
        ReadSaves();
        buycar.Enabled = false;
        if (p is not (1 or 2))
        {
            return;
        }
        var store = Runtime.Store;
        Own();
        // With 450 saved, buying vehicle 1 leaves 150. The next line reads the result back, so the
        // label shows what the store holds.
        store.SetInt(SavedKeys.TotalScore, scorecount - (p == 1 ? Price1 : Price2));
        scorecount = store.GetInt(SavedKeys.TotalScore);
        ShowScore();
        buy.GameObject.SetActive(false);
        play.GameObject.SetActive(true);
        maincanvas.Enabled = true;
        prices.SetActive(false);
        LockedBike.SetActive(false);
    }

    public void DNTBUYCAR()
    {
        Click();
        buycar.Enabled = false;
        maincanvas.Enabled = true;
    }

    public void OK()
    {
        Click();
        notEnoughscr.Enabled = false;
        buycar.Enabled = false;
        maincanvas.Enabled = true;
    }

    public void buyflycar()
    {
        notEnoughscr.Enabled = true;
        maincanvas.Enabled = false;
    }

    public void watchVideo()
    {
        Click();
        ShowAd(string.Empty);
    }

    /// <summary>
    /// The zone has no effect: any call swaps the main and not-enough canvases for the pop-up,
    /// which popupok closes again.
    /// </summary>
    public void ShowAd(string zone)
    {
        _ = zone;
        popup.Enabled = true;
        maincanvas.Enabled = false;
        notEnoughscr.Enabled = false;
    }

    public void popupok()
    {
        notEnoughscr.Enabled = false;
        popup.Enabled = false;
        maincanvas.Enabled = true;
    }

    public void ifVideoWatched()
    {
        ReadSaves();
        buycar.Enabled = false;
        if (p is 1 or 2)
        {
            // Grants the vehicle without touching the score, unlike BUYCAR.
            Own();
            scorecount = Runtime.Store.GetInt(SavedKeys.TotalScore);
            ShowScore();
            buy.GameObject.SetActive(false);
            play.GameObject.SetActive(true);
            prices.SetActive(false);
            LockedBike.SetActive(false);
        }
        notEnoughscr.Enabled = false;
        maincanvas.Enabled = true;
    }

    public void ifVideoNotWatched()
    {
        ReadSaves();
        buycar.Enabled = false;
        // The pattern "1 or 2" binds before the &&, so the flag is tested for both vehicles. An
        // owned vehicle is left alone; any other flag value is written back as 0, locked.
        if (p is 1 or 2 && Flag(p) != 1)
        {
            var store = Runtime.Store;
            store.SetInt(KeyOf(p), 0);
            SetFlag(p, store.GetInt(KeyOf(p)));
            scorecount = store.GetInt(SavedKeys.TotalScore);
            ShowScore();
            buy.GameObject.SetActive(true);
            play.GameObject.SetActive(false);
        }
        notEnoughscr.Enabled = false;
        maincanvas.Enabled = true;
    }

    public void playlevel()
    {
        Click();
        Allads.instance?.FbIntAd();
        Runtime.Scenes.LoadScene(GameScenes.LevelSelect);
        Time.TimeScale = 1f;
    }

    /// <summary>The garage's display for the vehicle just arrived at, by the arrival table.</summary>
    private void ShowArrival(bool byNext)
    {
        // Vehicle 0 has no saved flag and counts as owned; Flag(0) would answer with the flag of
        // vehicle 2.
        int flag = p == 0 ? 1 : Flag(p);
        if (p == 0 || flag == 1)
        {
            prices.SetActive(false);
            carprice.Text = FreeText;
            buy.GameObject.SetActive(false);
            play.GameObject.SetActive(true);
            LockedBike.SetActive(false);
        }
        else if (flag == 0)
        {
            prices.SetActive(true);
            carprice.Text = p == 1 ? Price1.ToString(CultureInfo.InvariantCulture) : Price2.ToString(CultureInfo.InvariantCulture);
            unlocktext.Text = p == 1 ? Unlock1Text : Unlock2Text;
            buy.GameObject.SetActive(true);
            play.GameObject.SetActive(false);
            LockedBike.SetActive(true);
        }
        else
        {
            // A flag that is neither locked nor owned changes only the vehicle on show.
            return;
        }
        // The arrows change only at the ends: next goes on reaching 2 and returns on stepping back
        // to 1, and back goes at 0. Arriving at 1 by next needs nothing, since nextteam has
        // already shown back.
        if (p == 2 && byNext)
        {
            next.SetActive(false);
        }
        else if (p == 1 && !byNext)
        {
            next.SetActive(true);
        }
        else if (p == 0)
        {
            back.SetActive(false);
        }
    }

    /// <summary>Writes 1 under the vehicle on show's key and reads it back into its flag.</summary>
    private void Own()
    {
        var store = Runtime.Store;
        store.SetInt(KeyOf(p), 1);
        SetFlag(p, store.GetInt(KeyOf(p)));
    }

    private void ReadSaves()
    {
        var store = Runtime.Store;
        scorecount = store.GetInt(SavedKeys.TotalScore);
        purchasedcar1 = store.GetInt(SavedKeys.Car1);
        purchasedcar2 = store.GetInt(SavedKeys.Car2);
    }

    private void ShowScore() => score.Text = scorecount.ToString(CultureInfo.InvariantCulture);

    private int Flag(int index) => index == 1 ? purchasedcar1 : purchasedcar2;

    private void SetFlag(int index, int value)
    {
        if (index == 1)
        {
            purchasedcar1 = value;
        }
        else
        {
            purchasedcar2 = value;
        }
    }

    private static string KeyOf(int index) => index == 1 ? SavedKeys.Car1 : SavedKeys.Car2;

    /// <summary>
    /// Without an AudioSource on the object the click is silently skipped.
    /// </summary>
    private void Click() => audio?.PlayOneShot(sound_touch, 0.4f);
}
