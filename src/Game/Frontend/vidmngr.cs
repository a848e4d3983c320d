using System.Collections;
using Glimvector.Engine;
using Glimvector.Game.Common;

namespace Glimvector.Game.Frontend;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>
/// The intro camera of the first visit of its scene in a run: 6 s of it with the menu hidden, then the menu. A run
/// that leaves the scene before the 6 s are over has had its intro too: later visits show the menu at once.
/// </summary>
public sealed class vidmngr : Behaviour
{
    public const float IntroSeconds = 6f;

    public static bool vid = true;

    public GameObject mainCanvas = null!;
    public GameObject maincam = null!;

    private bool showing;

    static vidmngr() => GameStatics.Add(static () => vid = true);

    protected override void Start() => StartRoutine(Show());

    protected override void OnDestroy()
    {
        if (showing)
        {
            vid = false;
        }
    }

    private IEnumerator Show()
    {
        if (vid)
        {
            showing = true;
            mainCanvas.SetActive(false);
            maincam.SetActive(true);
            yield return new WaitForSeconds(IntroSeconds);
            mainCanvas.SetActive(true);
            maincam.SetActive(false);
            vid = false;
            showing = false;
        }
        else
        {
            mainCanvas.SetActive(true);
            maincam.SetActive(false);
        }
    }
}
