using Glimvector.Engine;
using Glimvector.Game.Common;
using Glimvector.Engine.Input;

namespace Glimvector.Game.Frontend;

/// <summary>
/// F5 switches between full screen at the display's size and a 1280 × 720 window. One lives for the whole run,
/// so the key works the same in every scene and only once per press.
/// </summary>
public sealed class FullScreenOption : Behaviour
{
    public const int WindowedWidth = 1280;
    public const int WindowedHeight = 720;

    /// <summary>Makes the run's one full-screen option among the objects that survive loads.</summary>
    public static void Create(SceneManager scenes) => scenes.Persistent.Create(nameof(FullScreenOption)).AddComponent<FullScreenOption>();

    protected override void Update()
    {
        if (!Input.GetActionDown(GameKeys.FullScreen))
        {
            return;
        }
        var app = Runtime.App;
        if (app.FullScreen)
        {
            app.SetResolution(WindowedWidth, WindowedHeight, fullScreen: false);
        }
        else
        {
            app.SetResolution(app.DisplayWidth, app.DisplayHeight, fullScreen: true);
        }
    }
}
