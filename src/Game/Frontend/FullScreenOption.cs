using Glimvector.Engine;
using Glimvector.Game.Common;

namespace Glimvector.Game.Frontend;

/// <summary>
/// The full-screen key (F5) switches between full screen at the display's size and the window at the player's
/// size. One lives for the whole run, so the key works the same in every scene and only once per press.
/// </summary>
public sealed class FullScreenOption : Behaviour
{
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
            app.SetResolution(app.WindowSize.Width, app.WindowSize.Height, fullScreen: false);
        }
        else
        {
            app.SetResolution(app.DisplayWidth, app.DisplayHeight, fullScreen: true);
        }
    }
}
