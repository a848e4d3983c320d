using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;

namespace Glimvector.Game.Frontend;

/// <summary>
/// The loading-bar overlay of the first visit of its scene in a run: it keeps the menu's canvases hidden while
/// its bar fills at <see cref="Speed"/> per second, and reveals them <see cref="loadSceneAfter"/> seconds after
/// the bar is full. Later visits in the same run show the menu at once.
/// </summary>
public sealed class LogoPresetation : Behaviour
{
    public static bool firstLaunch = true;

    public GameObject mainCanvas = null!;
    public GameObject ExitCanvas = null!;
    public float loadSceneAfter = 4f;
    public GameObject loadobj = null!;
    public GameObject loadingBarFiller = null!;
    public GameObject Slider = null!;
    public float Speed = 0.2f;

    static LogoPresetation() => GameStatics.Add(static () => firstLaunch = true);

    protected override void Awake()
    {
        if (firstLaunch)
        {
            firstLaunch = false;
            mainCanvas.SetActive(false);
            ExitCanvas.SetActive(false);
        }
        else
        {
            mainCanvas.SetActive(true);
            ExitCanvas.SetActive(true);
            GameObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        if (loadingBarFiller.GetComponent<Image>() is { } filler)
        {
            filler.FillAmount = 0f;
        }
    }

    protected override void Update()
    {
        var bar = Slider.GetComponent<Slider>();
        if (bar is null)
        {
            return;
        }
        bar.Value += Speed * Time.DeltaTime;
        // The reveal is one delayed call; asking again while it waits would change nothing.
        if (bar.Value >= bar.MaxValue && !IsInvoking())
        {
            loadobj.SetActive(false);
            Invoke(StartMainCanvas, loadSceneAfter);
        }
    }

    private void StartMainCanvas()
    {
        ExitCanvas.SetActive(true);
        mainCanvas.SetActive(true);
        GameObject.SetActive(false);
    }
}
