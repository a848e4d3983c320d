using System.Collections;
using Glimvector.Engine;
using Glimvector.Engine.Physics;
using Glimvector.Game.Common;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;

namespace Glimvector.Game.Player;

/// <summary>
/// On each of the player's vehicles: what touching a mission object does. Collected objects are hidden and
/// handed to their reward box, reached ones reveal the next objective and turn the arrow to it, and some open an
/// instruction panel two seconds later with the game frozen. Water loses the level.
/// </summary>
public sealed class PlayerController : Behaviour
{
    private static readonly WaitForSeconds TwoSeconds = new(2f);

    public GameManager? gm;

    /// <summary>Wired by the scene; the arrow turns by itself.</summary>
    public GameObject? Arrow;

    private transformation? tr;
    public GameObject? flyinstuction;
    public GameObject? raceinstr;
    private GameObject? car;

    protected override void Start()
    {
        flyinstuction?.SetActive(false);
        raceinstr?.SetActive(false);
        gm = FindObjectOfType<GameManager>();
        tr = FindObjectOfType<transformation>();
        Debug.Log("risssssssssng");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Debug.Log("sfsdf");
        if (gm is null)
        {
            return;
        }
        var touched = other.GameObject;
        switch (touched.Tag)
        {
            case Tags.Water:
                gm.showfailure(FailureCause.Water);
                break;
            case Tags.Rings:
                touched.SetActive(false);
                Debug.Log("ring");
                if (gm.level == 3)
                {
                    ShowNext(touched);
                }
                touched.GetComponent<BoxDetect>()?.clicked();
                break;
            case Tags.Stars:
                touched.SetActive(false);
                if (gm.level == 5)
                {
                    ShowNext(touched);
                }
                Debug.Log("star");
                touched.GetComponent<BoxDetect>()?.clicked();
                break;
            case Tags.Rescue:
                touched.SetActive(false);
                ShowNext(touched);
                tr?.fade();
                switch (gm.level)
                {
                    case 0:
                        StartRoutine(Rescue());
                        break;
                    case 3:
                        StartRoutine(Rescue1());
                        break;
                    case 7:
                        car = touched.GetComponent<rescueobj>()?.RacingCar;
                        StartRoutine(RacingCarPupUp());
                        break;
                }
                break;
            case Tags.Chase:
                StartRoutine(offobj(touched));
                touched.GetComponent<BoxDetect>()?.waitclicked();
                Debug.Log("Car Blast");
                if (touched.GetComponent<CarBlast>() is { } blast)
                {
                    blast.Enabled = true;
                }
                break;
            case Tags.Parking:
                touched.SetActive(false);
                touched.GetComponent<BoxDetect>()?.waitclicked();
                tr?.fade();
                break;
            case Tags.ShowPanel:
                Debug.Log("Show panel");
                gm.flyon = false;
                ShowNext(touched);
                touched.SetActive(false);
                tr?.fade();
                StartRoutine(StopTime());
                break;
        }
    }

    /// <summary>Shows the touched object's next objective and turns the arrow to its kind; the last of a chain has none.</summary>
    private void ShowNext(GameObject touched)
    {
        if (touched.GetComponent<rescueobj>()?.nextobj is not { } next)
        {
            return;
        }
        next.SetActive(true);
        if (gm!.pl_arrow[gameplay.count].GetComponent<lookAt>() is { } pointer)
        {
            pointer.tagg = next.Tag;
        }
    }

    /// <summary>An instruction opens only while the level run is still open: not over a win or a loss.</summary>
    private bool RunOpen => gm is { Failed: false, CompletionPending: true };

    private IEnumerator Rescue()
    {
        yield return TwoSeconds;
        OpenRescuePanel(gm!.rescueintrc);
    }

    private IEnumerator Rescue1()
    {
        yield return TwoSeconds;
        OpenRescuePanel(gm!.rescueintrc1);
    }

    private void OpenRescuePanel(GameObject panel)
    {
        if (!RunOpen)
        {
            return;
        }
        gm!.othercanvas.Enabled = false;
        gm.HideGui();
        tr?.flyingcfpp?.SetActive(false);
        panel.SetActive(true);
        Time.TimeScale = 0f;
    }

    private IEnumerator RacingCarPupUp()
    {
        Debug.Log("Start Race");
        yield return TwoSeconds;
        if (!RunOpen)
        {
            yield break;
        }
        gm!.carstochse[5].SetActive(true);
        if (car is not null)
        {
            Transform.SetPositionAndRotation(car.Transform.Position, car.Transform.Rotation);
            // The race starts from a standstill on the grid.
            if (GetComponent<Rigidbody>() is { } body)
            {
                body.Velocity = default;
                body.AngularVelocity = default;
            }
        }
        gm.othercanvas.Enabled = false;
        tr?.flyingcfpp?.SetActive(false);
        raceinstr?.SetActive(true);
        Time.TimeScale = 0f;
    }

    private IEnumerator StopTime()
    {
        yield return TwoSeconds;
        if (!RunOpen)
        {
            yield break;
        }
        gm!.othercanvas.Enabled = false;
        tr?.flyingcfpp?.SetActive(false);
        flyinstuction?.SetActive(true);
        gm.ControlCanvas.Enabled = false;
        Time.TimeScale = 0f;
    }

    private static IEnumerator offobj(GameObject abc)
    {
        yield return TwoSeconds;
        abc.SetActive(false);
    }
}
