using System.Collections;
using System.Globalization;
using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Rendering;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;
using Glimvector.Game.Frontend;
using Glimvector.Game.Packages;
using Glimvector.Game.Player;
using Glimvector.Game.Promo;

namespace Glimvector.Game.Level;

/// <summary>
/// The level controller: runs one level from scene start until the player leaves it. The scene wires every
/// public reference; per-vehicle lists are indexed by <see cref="gameplay.count"/>, per-level lists by
/// <see cref="level"/>. From scene start until the level-info panel is confirmed the clock stands still and the
/// level-info panel (or, on a first play, the tutorial) is on screen.
/// </summary>
public class GameManager : Behaviour
{
    /// <summary>Camera distance for the bus, which needs more room behind it.</summary>
    public const float BusCameraDistance = 12.18f;

    private const int Bus = 2;

    private static readonly WaitForSeconds OneSecond = new(1f);

    private DriveController? carengin;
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
    public bool enteredcar;
    public bool enteredbike;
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

    static GameManager() => GameStatics.Add(static () => failedcount = 0);

    /// <summary>The driving controller found at level start, if any was active.</summary>
    internal DriveController? VehiclePhysics => carengin;

    /// <summary>This object's audio source, taken at level start.</summary>
    internal AudioSource? Audio => audio;

    /// <summary>The level index read at start, which drives the per-level branches.</summary>
    internal int StartedLevel => Lvl;

    /// <summary>Whether the level's completion is still to be credited.</summary>
    internal bool CompletionPending => levelcompl;

    /// <summary>Failures since the last win, skip or return home; lives for the whole process.</summary>
    internal static int FailedCount => failedcount;

    private VehicleCamera ChaseCamera => MainCamera.GetComponent<VehicleCamera>()!;

    protected override void Start()
    {
        Allads.instance?.AdmobBannershow();

        // The transformation controller's lookup (soundOnOff) joins here with the car-to-flyer controller.
        // Only an active controller counts: the vehicles are hidden below.
        carengin = FindObjectOfType<DriveController>();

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

        level = Runtime.Store.GetInt(SavedKeys.Level);

        // An index outside the catalogue places nothing and leaves the clock alone.
        if (LevelCatalogue.TryGet(Lvl, out var row))
        {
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
            PlayerOn();
        }
    }

    /// <summary>Places the player and shows the level; runs again when the tutorial closes.</summary>
    public void PlayerOn()
    {
        LevelInfo.Text = Leveltext[level];

        if (Runtime.Store.HasKey(SavedKeys.Tutorial))
        {
            StartRoutine(Okbutton());
        }
        else
        {
            GetComponent<Tutorials>()!.tutorialOk();
            Time.TimeScale = 0f;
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
}
