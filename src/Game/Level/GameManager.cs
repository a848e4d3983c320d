using System.Collections;
using System.Globalization;
using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Input;
using Glimvector.Engine.Physics;
using Glimvector.Engine.Rendering;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;
using Glimvector.Game.Content;
using Glimvector.Game.Frontend;
using Glimvector.Game.Packages;
using Glimvector.Game.Player;
using Glimvector.Game.Promo;

namespace Glimvector.Game.Level;

/// <summary>
/// The level controller: runs one level from scene start until the player leaves it. The scene wires every
/// public reference; per-vehicle lists are indexed by <see cref="gameplay.count"/>, per-level lists by
/// <see cref="level"/>. From scene start until the level-info panel is confirmed the clock stands still and the
/// level-info panel (or, on a first play, the tutorial) is on screen. Then the clock runs until the level is won
/// (<see cref="levelcomplete"/>) or lost (<see cref="showfailure"/>); the outcome of a run is final, whichever
/// comes first. Every panel freezes game time and every handler that closes one lets it run again.
/// </summary>
public class GameManager : Behaviour
{
    /// <summary>Camera distance for the bus, which needs more room behind it.</summary>
    public const float BusCameraDistance = 12.18f;

    private const int Bus = 2;

    /// <summary>The scene <see cref="next"/> leads to after levels 0 to 8.</summary>
    public const string LevelSelectScene = "crazylevelscene";

    /// <summary>The scene <see cref="Home"/> and <see cref="next"/> after the last level lead to.</summary>
    public const string MainMenuScene = "MainMenu";

    /// <summary>The volume of the success, failure and click sounds.</summary>
    public const float SoundVolume = 0.7f;

    private const int LastLevel = 9;

    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds CompletionAdDelay = new(2f);
    private static readonly WaitForSeconds CompletionPanelDelay = new(3f);

    private DriveController? carengin;
    private transformation? soundOnOff;
    public GameObject[] Player = [];
    public GameObject[] pl_arrow = [];
    public GameObject[] Player_wings = [];
    public GameObject MainCamera = null!;
    public Material? destroymat;
    public GameObject CFPP = null!;
    public GameObject FlyInstr = null!;
    public GameObject raceintr = null!;
    public GameObject fly = null!;
    public GameObject rescueintrc = null!;
    public GameObject rescueintrc1 = null!;
    public GameObject[] PlayerPos = [];
    public GameObject[] Levels = [];
    public GameObject[] carstochse = [];
    public AudioClip? Success;
    public AudioClip? Failsound;
    public AudioClip? sound_touch;
    public AudioClip? checksound;
    private AudioSource? audio;
    public Canvas MainCanvas = null!;
    public Canvas othercanvas = null!;
    public GameObject canvasother = null!;
    public Canvas ControlCanvas = null!;
    public Canvas BikeCanvas = null!;
    public Image Unlocked_PopUp = null!;
    public Image Success_PopUp = null!;
    public Image RateUs_PopUp = null!;
    public Image Pause_PopUp = null!;

    /// <summary>The settings screen the pause panel opens; while it is up the level leaves its keys alone.</summary>
    public SettingsMenu? Settings;
    public Image Failed_PopUp = null!;
    public Image SkipLevel_PopUp = null!;
    public Image LvlInfo_PopUp = null!;
    public Image Pause_button = null!;
    public Image Info_button = null!;
    public Image LvlInfoOk_button = null!;
    public Image CarControlType_button = null!;
    public GameObject EnterCar = null!;
    public GameObject EnterBike = null!;
    public GameObject fastrunbutton = null!;
    public string[] Leveltext = [];
    public Label LevelInfo = null!;
    public Label Timeremain = null!;
    public Label ScoreText = null!;
    public Label ScoreObtainedtext = null!;
    public bool decreasetime;
    public bool failer;
    public bool levelup;
    /// <summary>
    /// Which controls pause hides and resume restores: the car's, the bike's, or with neither the on-foot
    /// controls. A level keeps the scene's values; in free roam they follow what the player is in now
    /// (<see cref="bikecontrol"/> and the free-roam controller set them).
    /// </summary>
    public bool enteredcar;
    public bool enteredbike;

    /// <summary>The free-roam set-up: no level row applies (no clock, target or briefing); its own controller starts the play.</summary>
    public bool freeroam;
    public int level;
    public int scoretowin;
    public int ScoreObtained;
    private int Lvl;
    private static int failedcount;
    public GameObject Timebar = null!;
    public float timeleft;
    public GameObject[] FishModel_Level = [];
    private bool levelcompl = true;
    public bool flyon = true;
    public bool checkcontrol = true;

    /// <summary>The success panel's text: the level, the score credited and the total.</summary>
    public Label SuccessText = null!;

    /// <summary>The failure panel's text: what ended the run.</summary>
    public Label FailedText = null!;

    /// <summary>The vehicle-unlocked panel's text: which vehicle.</summary>
    public Label UnlockedText = null!;

    private bool _failed;
    private bool _placed;
    private int _clockSeconds = -1;
    private string _clockText = "";

    static GameManager() => GameStatics.Add(static () => failedcount = 0);

    /// <summary>The driving controller found at level start, if any was active.</summary>
    internal DriveController? VehiclePhysics => carengin;

    /// <summary>The car-to-flyer controller found at level start; it mutes the vehicle when the level ends.</summary>
    internal transformation? SoundSwitch => soundOnOff;

    /// <summary>This object's audio source, taken at level start.</summary>
    internal AudioSource? Audio => audio;

    /// <summary>The level index read at start, which drives the per-level branches.</summary>
    internal int StartedLevel => Lvl;

    /// <summary>Whether the level's completion is still to be credited.</summary>
    internal bool CompletionPending => levelcompl;

    /// <summary>Failures since the last win, skip or return home; lives for the whole process.</summary>
    internal static int FailedCount => failedcount;

    /// <summary>The run has failed; from then on a completion signal changes nothing.</summary>
    internal bool Failed => _failed;

    private VehicleCamera ChaseCamera => MainCamera.GetComponent<VehicleCamera>()!;

    protected override void Start()
    {
        Allads.instance?.AdmobBannershow();

        soundOnOff = FindObjectOfType<transformation>();
        // The failure path stops the engine of the car the player drives, whichever is selected.
        carengin = Player[gameplay.count].GetComponent<DriveController>();

        ShowScore();

        MainCanvas.Enabled = true;
        RateUs_PopUp.GameObject.SetActive(false);
        Success_PopUp.GameObject.SetActive(false);
        Pause_PopUp.GameObject.SetActive(false);
        Unlocked_PopUp.GameObject.SetActive(false);
        Failed_PopUp.GameObject.SetActive(false);
        Pause_button.GameObject.SetActive(false);
        Info_button.GameObject.SetActive(false);
        CarControlType_button.GameObject.SetActive(false);
        canvasother.SetActive(true);
        LvlInfoOk_button.Enabled = false;
        SkipLevel_PopUp.GameObject.SetActive(false);
        LvlInfo_PopUp.GameObject.SetActive(false);

        Lvl = Runtime.Store.GetInt(SavedKeys.Level);

        ControlCanvas.Enabled = false;
        BikeCanvas.Enabled = false;

        ChaseCamera.target = Player[gameplay.count].Transform;

        fastrunbutton.SetActive(false);
        foreach (var vehicle in Player)
        {
            vehicle.SetActive(false);
        }
        foreach (var content in Levels)
        {
            content.SetActive(false);
        }
        foreach (var fish in FishModel_Level)
        {
            fish.SetActive(true);
        }
        Timebar.SetActive(false);

        audio = GetComponent<AudioSource>();

        if (freeroam)
        {
            return;
        }

        level = Runtime.Store.GetInt(SavedKeys.Level);

        // An index outside the catalogue places nothing and leaves the clock alone.
        if (!LevelCatalogue.TryGet(Lvl, out var row))
        {
            Debug.Warn($"Level {Lvl.ToString(CultureInfo.InvariantCulture)} is not a level (0 to {LastLevel.ToString(CultureInfo.InvariantCulture)}): nothing is placed");
        }
        else
        {
            _placed = true;
            timeleft = row.TimeLimit;
            level = Lvl;
            scoretowin = row.ScoreTarget;
            if (row.StartStep == LevelStartStep.ShowChaseTarget)
            {
                carstochse[0].SetActive(true);
            }
            else if (row.StartStep == LevelStartStep.HidePointer)
            {
                pl_arrow[gameplay.count].SetActive(false);
            }
            // The briefing already shows the time the mission gives; START sets it running.
            Timeremain.Text = ClockText(timeleft);
            Timebar.SetActive(true);
            PlayerOn();
        }
    }

    /// <summary>Places the player and shows the level; runs again when the tutorial closes.</summary>
    public void PlayerOn()
    {
        LevelInfo.Text = Scenes.BoundText.Fill(Leveltext[level], Input.Bindings);

        if (Runtime.Store.HasKey(SavedKeys.Tutorial))
        {
            StartRoutine(Okbutton());
        }
        else
        {
            // Frozen before the page turns: a tutorial already past its last page closes at once and lets time run.
            Time.TimeScale = 0f;
            GetComponent<Tutorials>()!.tutorialOk();
        }

        int vehicle = gameplay.count;
        if (vehicle == Bus)
        {
            Debug.Log("buss active");
            ChaseCamera.distance = BusCameraDistance;
        }

        var car = Player[vehicle];
        car.SetActive(true);
        var spawn = PlayerPos[level].Transform;
        car.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);

        Levels[level].SetActive(true);
        set_arrow_target();
        ShowScore();
    }

    /// <summary>Tells the selected vehicle's pointer what to point at, with the level's own extra step.</summary>
    public void set_arrow_target()
    {
        if (!LevelCatalogue.TryGet(Lvl, out var row))
        {
            return;
        }
        var arrow = pl_arrow[gameplay.count];
        if (row.StartStep == LevelStartStep.ShowPointerHideFly)
        {
            arrow.SetActive(true);
        }
        arrow.GetComponent<lookAt>()!.tagg = row.PointerTag;
        if (row.StartStep == LevelStartStep.ShowPointerHideFly)
        {
            fly.SetActive(false);
        }
        else if (row.StartStep == LevelStartStep.StartRace)
        {
            StartRoutine(RacingCarActive());
        }
    }

    public void ShowScore()
    {
        ScoreText.Text = scoretowin.ToString(CultureInfo.InvariantCulture);
        ScoreObtainedtext.Text = ScoreObtained.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the level-info panel; its OK button takes presses a second later.</summary>
    public IEnumerator Okbutton()
    {
        fly.SetActive(false);
        LvlInfo_PopUp.GameObject.SetActive(true);
        yield return OneSecond;
        LvlInfoOk_button.Enabled = true;
    }

    /// <summary>Level 6: the two race cars appear and the game holds until the level-info panel is confirmed.</summary>
    public IEnumerator RacingCarActive()
    {
        yield return OneSecond;
        carstochse[3].SetActive(true);
        carstochse[4].SetActive(true);
        Time.TimeScale = 0f;
    }

    // ---- The clock and completion ----

    protected override void Update()
    {
        // The settings and how-to-play pages over the pause panel take the back and pause keys themselves.
        if (Settings is not { HoldsKeys: true })
        {
            PollKeys();
        }

        string clock = ClockText(timeleft);
        if (failer)
        {
            return;
        }
        if (decreasetime)
        {
            Timebar.SetActive(true);
            timeleft -= Time.DeltaTime;
            Timeremain.Text = clock;
        }
        // A level that placed nothing has no clock to run out.
        if (_placed && timeleft <= 0f)
        {
            failer = true;
            showfailure(FailureCause.Time);
        }
        if (levelup)
        {
            levelup = false;
            if (CompletionAd() is { } ad)
            {
                StartRoutine(ad);
            }
            StartRoutine(LevelCompleted());
        }
    }

    /// <summary>Minutes and whole seconds, "mm:ss", of <paramref name="seconds"/> rounded to the millisecond.</summary>
    public static string FormatClock(float seconds)
    {
        int whole = WholeSeconds(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60 % 60:00}:{whole % 60:00}");
    }

    private static int WholeSeconds(float seconds)
    {
        double ms = Math.Round(seconds * 1000.0);
        return ms <= 0 ? 0 : (int)(ms / 1000);
    }

    /// <summary>The texts of the longest clock a level has, made once, so a running clock makes no garbage.</summary>
    private static readonly string[] ClockTexts = [.. Enumerable.Range(0, 600).Select(static s => FormatClock(s))];

    /// <summary>The clock text, looked up only when the whole second changes.</summary>
    private string ClockText(float seconds)
    {
        int whole = WholeSeconds(seconds);
        if (whole != _clockSeconds)
        {
            _clockSeconds = whole;
            _clockText = whole < ClockTexts.Length ? ClockTexts[whole] : FormatClock(seconds);
        }
        return _clockText;
    }

    /// <summary>The level's goal is met: the clock stops, the target is credited once, and the completion follows.</summary>
    public void levelcomplete()
    {
        if (_failed)
        {
            return;
        }
        decreasetime = false;
        ControlCanvas.Enabled = false;
        if (!levelcompl)
        {
            return;
        }
        levelcompl = false;
        levelup = true;
        var store = Runtime.Store;
        store.SetInt(SavedKeys.TotalScore, store.GetInt(SavedKeys.TotalScore) + scoretowin);
        soundOnOff?.SoundOFF();
        audio?.PlayOneShot(Success, SoundVolume);
        Runtime.Trace.Event("level_completed", "level", level);
    }

    /// <summary>The level's interstitial, by the level: indices 0 and 5 Add1, 1 and 6 Add2, and so on.</summary>
    private IEnumerator? CompletionAd() => (Lvl % 5) switch
    {
        0 => Add1(),
        1 => Add2(),
        2 => Add3(),
        3 => Add4(),
        4 => Add5(),
        _ => null,
    };

    public IEnumerator Add1() => AdAfterCompletion(static ads => ads.FbIntAd());

    public IEnumerator Add2() => AdAfterCompletion(static ads => ads.AdmobInt());

    public IEnumerator Add3() => AdAfterCompletion(static ads => ads.VendorIntAd());

    public IEnumerator Add4() => AdAfterCompletion(static ads => ads.FbIntAd());

    public IEnumerator Add5() => AdAfterCompletion(static ads => ads.AdmobInt());

    private static IEnumerator AdAfterCompletion(Action<Allads> request)
    {
        yield return CompletionAdDelay;
        if (Allads.instance is { } ads)
        {
            request(ads);
        }
    }

    /// <summary>The camera circles the frozen vehicle for 3 s, then the level's success panel opens.</summary>
    public IEnumerator LevelCompleted()
    {
        var vehicle = Player[gameplay.count];
        soundOnOff?.Settle();
        var orbit = MainCamera.GetComponent<rotatearound>()!;
        orbit.player = vehicle.Transform;
        orbit.Enabled = true;
        ChaseCamera.Enabled = false;
        if (vehicle.GetComponent<Rigidbody>() is { } body)
        {
            body.Constraints = RigidbodyConstraints.FreezeAll;
        }
        Debug.Log(" levlllllllllllllllllllllllllllllllllllllll");
        Pause_button.Enabled = false;
        Info_button.Enabled = false;
        CarControlType_button.GameObject.SetActive(false);
        BikeCanvas.GameObject.SetActive(false);
        failedcount = 0;
        soundOnOff?.flyingcfpp?.SetActive(false);
        yield return CompletionPanelDelay;
        showSuccess();
    }

    /// <summary>Shows the panel the level calls for (success, vehicle unlocked or rate us) and freezes the game.</summary>
    public void showSuccess()
    {
        SuccessText.Text = SuccessMessage();
        switch (level)
        {
            case 6 when Unlock(SavedKeys.Car2, 2):
            case 3 when Unlock(SavedKeys.Car1, 1):
                Unlocked_PopUp.GameObject.SetActive(true);
                break;
            case 2:
                RateUs_PopUp.GameObject.SetActive(true);
                break;
            default:
                Success_PopUp.GameObject.SetActive(true);
                canvasother.SetActive(false);
                break;
        }
        Time.TimeScale = 0f;
    }

    /// <summary>Marks the vehicle owned when it was not; true when this win unlocked it.</summary>
    private bool Unlock(string key, int vehicle)
    {
        var store = Runtime.Store;
        if (store.GetInt(key) != 0)
        {
            return false;
        }
        store.SetInt(key, 1);
        UnlockedText.Text = $"You won the <b>{VehicleModels.All[vehicle].Name.ToUpperInvariant()}</b>! It is yours now: choose it in the garage before your next mission.";
        return true;
    }

    private string SuccessMessage()
    {
        if (freeroam)
        {
            return "You rode the bike through the finish arch!\nFree roam adds nothing to your score.\nNEXT takes you back to the main menu.";
        }
        var c = CultureInfo.InvariantCulture;
        int total = Runtime.Store.GetInt(SavedKeys.TotalScore);
        string after = Lvl == LastLevel
            ? "That was the last mission: NEXT takes you back to the main menu."
            : "NEXT opens the level select, with the next mission unlocked.";
        return string.Create(c, $"Mission {level + 1} complete!\n+{scoretowin} added to your score: <b>{total}</b> in total, to spend in the garage.\n{after}");
    }

    /// <summary>The vehicle-unlocked and rate-us panels' dismiss button: on to the success panel.</summary>
    public void unlockedok()
    {
        Success_PopUp.GameObject.SetActive(true);
        Unlocked_PopUp.GameObject.SetActive(false);
        RateUs_PopUp.GameObject.SetActive(false);
    }

    /// <summary>Leaves the level forward: the next level is unlocked and the level select opens (the main menu after the last level).</summary>
    public void next()
    {
        Allads.instance?.AdmobBannerHide();
        failedcount = 0;
        Debug.Log(gameplay.count.ToString(CultureInfo.InvariantCulture));
        // A finished free roam is no level won: back to the menu, progress as it was.
        if (Lvl != LastLevel && !freeroam)
        {
            GetComponent<CLProgress>()!.updateLevel(SavedKeys.Level, Lvl);
            Runtime.Scenes.LoadScene(LevelSelectScene);
        }
        else
        {
            Runtime.Scenes.LoadScene(MainMenuScene);
        }
        Time.TimeScale = 1f;
    }

    // ---- Panels and navigation ----

    /// <summary>Hides the driving HUD: the car controls when they are up, else the flight controls.</summary>
    public void HideGui()
    {
        if (ControlCanvas.Enabled)
        {
            ControlCanvas.Enabled = false;
        }
        else
        {
            CFPP.SetActive(false);
        }
    }

    /// <summary>Brings back the driving HUD of the current mode: car controls in the car, flight controls in the air.</summary>
    public void ShoWGui()
    {
        if (checkcontrol)
        {
            ControlCanvas.Enabled = true;
        }
        else
        {
            CFPP.SetActive(true);
        }
    }

    private void Click() => audio?.PlayOneShot(sound_touch, SoundVolume);

    private void SetHudInteractable(bool interactable) => canvasother.GetComponent<CanvasGroup>()!.Interactable = interactable;

    /// <summary>The level-info panel's START: the clock runs and the controls of the current mode come up.</summary>
    public void startok()
    {
        Allads.instance?.AdmobInt();
        decreasetime = true;
        if (checkcontrol)
        {
            ControlCanvas.Enabled = true;
            fly.SetActive(true);
        }
        else
        {
            fly.SetActive(false);
            CFPP.SetActive(true);
        }
        Pause_button.GameObject.SetActive(true);
        Info_button.GameObject.SetActive(true);
        MainCanvas.Enabled = true;
        LvlInfo_PopUp.GameObject.SetActive(false);
        Pause_PopUp.GameObject.SetActive(false);
        SetHudInteractable(true);
        Time.TimeScale = 1f;
        if (Lvl == 5 && flyon)
        {
            fly.SetActive(false);
        }
    }

    /// <summary>Reopens the level-info panel with the game frozen; its START carries on.</summary>
    public void showinfo()
    {
        Click();
        LvlInfo_PopUp.GameObject.SetActive(true);
        Pause_button.GameObject.SetActive(false);
        Info_button.GameObject.SetActive(false);
        SetHudInteractable(false);
        HideGui();
        Time.TimeScale = 0f;
    }

    /// <summary>The pause button: the pause panel, with an interstitial.</summary>
    public void PauseMenu()
    {
        Pause(withAd: true);
    }

    /// <summary>The back key in play: the pause panel, without an interstitial.</summary>
    public void BackButton()
    {
        Pause(withAd: false);
    }

    private void Pause(bool withAd)
    {
        if (enteredcar)
        {
            ControlCanvas.Enabled = false;
            CarControlType_button.GameObject.SetActive(false);
        }
        else if (enteredbike)
        {
            BikeCanvas.Enabled = false;
        }
        else
        {
            fastrunbutton.SetActive(false);
        }
        Click();
        Pause_button.GameObject.SetActive(false);
        Info_button.GameObject.SetActive(false);
        Pause_PopUp.GameObject.SetActive(true);
        SetHudInteractable(false);
        if (withAd)
        {
            Allads.instance?.FbIntAd();
        }
        HideGui();
        Time.TimeScale = 0f;
    }

    /// <summary>The pause panel's RESUME: the controls come back and time runs again.</summary>
    public void Resume()
    {
        if (enteredcar)
        {
            // In the air the car controls stay down: the flight controls come back below instead.
            if (checkcontrol)
            {
                ControlCanvas.Enabled = true;
            }
            CarControlType_button.GameObject.SetActive(true);
        }
        else if (enteredbike)
        {
            BikeCanvas.Enabled = true;
        }
        else
        {
            fastrunbutton.SetActive(true);
        }
        SetHudInteractable(true);
        RateUs_PopUp.GameObject.SetActive(false);
        LvlInfo_PopUp.GameObject.SetActive(false);
        Pause_PopUp.GameObject.SetActive(false);
        Pause_button.GameObject.SetActive(true);
        // Free roam has no briefing to reopen.
        Info_button.GameObject.SetActive(!freeroam);
        // On foot or on the bike there is no driving HUD to bring back.
        if (enteredcar)
        {
            ShoWGui();
        }
        Time.TimeScale = 1f;
    }

    /// <summary>Plays the level again: the active scene is loaded anew.</summary>
    public void Restart()
    {
        Allads.instance?.VendorIntAd();
        Runtime.Scenes.ReloadActiveScene();
        Time.TimeScale = 1f;
    }

    /// <summary>Back to the main menu; the menu lets time run again when it starts.</summary>
    public void Home()
    {
        Allads.instance?.AdmobBannerHide();
        failedcount = 0;
        Runtime.Scenes.LoadScene(MainMenuScene);
    }

    /// <summary>Opens the game's store page.</summary>
    public void RateUs() => Runtime.App.OpenAddress("market://details?id=" + Constids.PACKAGE_NAME);

    /// <summary>Closes the game.</summary>
    public void Exit() => Runtime.App.Quit();

    /// <summary>The enter-bike button: the bike's controls replace the car.</summary>
    public void bikecontrol()
    {
        enteredcar = false;
        enteredbike = true;
        BikeCanvas.Enabled = true;
        Player[gameplay.count].SetActive(false);
        EnterBike.SetActive(false);
        fastrunbutton.SetActive(false);
    }

    /// <summary>The flying-instruction panel's OK: the fly button is free.</summary>
    public void Ok()
    {
        Time.TimeScale = 1f;
        othercanvas.Enabled = true;
        FlyInstr.SetActive(false);
        fly.SetActive(true);
        ControlCanvas.Enabled = true;
    }

    /// <summary>
    /// The race-instruction panel's OK: the race goes on in the mode the player reached the grid in. (Bringing
    /// up the flight controls whatever the mode laid them over the car's, which do the driving.)
    /// </summary>
    public void racestart()
    {
        Time.TimeScale = 1f;
        othercanvas.Enabled = true;
        ShoWGui();
        raceintr.SetActive(false);
    }

    /// <summary>The first rescue-instruction panel's OK.</summary>
    public void RescuePanel()
    {
        Time.TimeScale = 1f;
        rescueintrc.SetActive(false);
        othercanvas.Enabled = true;
        ShoWGui();
    }

    /// <summary>The second rescue-instruction panel's OK.</summary>
    public void RescuePanel1()
    {
        Time.TimeScale = 1f;
        rescueintrc1.SetActive(false);
        othercanvas.Enabled = true;
        ShoWGui();
    }

    // ---- The failure path ----

    /// <summary>
    /// The level is lost: the vehicle stops, the failure sound plays and the failure panel (every second failure the
    /// skip-level panel) opens with the game frozen. Runs once per level run, and never after the level was won.
    /// The trace's <c>level_failed</c> event is written here, with the cause; <paramref name="by"/> names what did it
    /// (the race car that parked first).
    /// </summary>
    public void showfailure(FailureCause cause, GameObject? by = null)
    {
        if (_failed || !levelcompl)
        {
            return;
        }
        _failed = true;
        if (by is null)
        {
            Runtime.Trace.Event("level_failed", "cause", CauseName(cause), "level", level);
        }
        else
        {
            Runtime.Trace.Event("level_failed", "cause", CauseName(cause), "level", level, "by", by.Name);
        }
        FailedText.Text = FailureMessage(cause, by);
        if (carengin is not null)
        {
            carengin.EngineToggle();
        }
        soundOnOff?.SoundOFF();
        audio?.PlayOneShot(Failsound, SoundVolume);
        Failedwindow();
        SetHudInteractable(false);
        HideGui();
        Time.TimeScale = 0f;
    }

    /// <summary>Counts the failure and opens the failure panel, or on every second failure the skip-level panel.</summary>
    public void Failedwindow()
    {
        failedcount++;
        if (failedcount % 2 == 1)
        {
            Failed_PopUp.GameObject.SetActive(true);
        }
        else
        {
            SkipLevel_PopUp.GameObject.SetActive(true);
        }
        Time.TimeScale = 0f;
    }

    /// <summary>The skip-level panel's CANCEL: the failure panel instead.</summary>
    public void skiplevelcancel()
    {
        SkipLevel_PopUp.GameObject.SetActive(false);
        Failed_PopUp.GameObject.SetActive(true);
        Time.TimeScale = 0f;
    }

    /// <summary>The cause as the trace writes it.</summary>
    public static string CauseName(FailureCause cause) => cause switch
    {
        FailureCause.Time => "time",
        FailureCause.Water => "water",
        FailureCause.Zone => "zone",
        _ => "race",
    };

    private string FailureMessage(FailureCause cause, GameObject? by)
    {
        string what = cause switch
        {
            FailureCause.Time => string.Create(CultureInfo.InvariantCulture, $"<b>TIME'S UP.</b> The clock ran out before you reached the target of {scoretowin}."),
            FailureCause.Water => "<b>INTO THE TRENCH.</b> You went over the city's edge into the deep water.",
            FailureCause.Zone => "<b>HAZARD ZONE.</b> You drove into a closed-off danger area.",
            _ => $"<b>RACE LOST.</b> {by?.Name ?? "A rival racer"} reached the parking plate first.",
        };
        return what + "\n" + TryAgainHint();
    }

    /// <summary>The failure panel's last line, for the way this run is set up: only a shown arrow is named.</summary>
    private string TryAgainHint()
    {
        if (freeroam)
        {
            return "RESTART puts you back where the walk began.";
        }
        bool arrow = (uint)gameplay.count < (uint)pl_arrow.Length && pl_arrow[gameplay.count].ActiveSelf;
        return arrow ? "Try again: the arrow knows the way." : "Try again: RESTART sets the mission up anew.";
    }

    // ---- Keys ----

    /// <summary>
    /// The keys of the level: P and pad Start pause (and resume) as the pause button does, Escape and pad B go back
    /// (the pause panel in play, its RESUME on it, CANCEL on the skip-level and rate-us panels), and losing the
    /// window's focus in play pauses as the back key does.
    /// </summary>
    private void PollKeys()
    {
        var input = Input;
        bool back = input.GetActionDown(GameKeys.Back);
        bool pause = input.GetActionDown(GameKeys.Pause);
        if (back)
        {
            if (SkipLevel_PopUp.GameObject.ActiveSelf)
            {
                skiplevelcancel();
            }
            else if (RateUs_PopUp.GameObject.ActiveSelf)
            {
                unlockedok();
            }
            else if (Pause_PopUp.GameObject.ActiveSelf)
            {
                Resume();
            }
            else if (InPlay)
            {
                BackButton();
            }
        }
        else if (pause)
        {
            if (Pause_PopUp.GameObject.ActiveSelf && !OtherPanelShown(Pause_PopUp.GameObject))
            {
                Resume();
            }
            else if (InPlay)
            {
                PauseMenu();
            }
        }
        else if (input.FocusLost && InPlay)
        {
            BackButton();
        }
    }

    /// <summary>Playing: the outcome is open and no panel of the level is on screen.</summary>
    private bool InPlay => levelcompl && !_failed && !OtherPanelShown(null);

    private bool OtherPanelShown(GameObject? except)
    {
        foreach (var panel in Runtime.Ui.ShownPanels)
        {
            if (panel.GameObject.Scene == GameObject.Scene && panel.GameObject != except)
            {
                return true;
            }
        }
        return false;
    }
}
