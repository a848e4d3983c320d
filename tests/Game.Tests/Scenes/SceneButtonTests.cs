/*
 * Loads the scenes one by one and looks for buttons that would do nothing when pressed. `Fault`
 * judges a single button, and the test gathers its verdicts with the button's path, so one run
 * reports the broken buttons of all scenes together.
 */
using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.Scenes;

public class SceneButtonTests
{
    [Fact]
    public void Every_button_of_every_scene_calls_a_handler_that_exists_or_is_held_by_a_control()
    {
        var names = GameHost.Create().Runtime.Scenes.Names.ToList();
        Assert.NotEmpty(names);
        var faults = new List<string>();
        // Every scene, and the level scene once more in its free-roam set-up.
        foreach (var (name, freeRoam) in names.Select(n => (n, false)).Append((GameScenes.MainScene, true)))
        {
            // A fresh host for each pass, with free roam chosen before the load so that the scene
            // is built with it.
            var host = GameHost.Create();
            if (freeRoam)
            {
                GameOptions.ChooseFreeRoam();
            }
            host.Load(name);
            var buttons = new List<Button>();
            foreach (var scene in host.Runtime.Scenes.AllScenes())
            {
                foreach (var root in scene.Roots)
                {
                    // Inactive objects are included because panels that start hidden carry buttons
                    // too.
                    root.GetComponentsInChildren(buttons, includeInactive: true);
                }
            }
            foreach (var button in buttons)
            {
                if (Fault(button) is { } fault)
                {
                    faults.Add($"{button.GameObject.Path}{(freeRoam ? " (free roam)" : "")} {fault}");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    /// <summary>
    /// Null means the button is in order. One without a handler name still passes if a control
    /// holds it, but a named handler has to exist on its target.
    /// </summary>
    private static string? Fault(Button button) => button switch
    {
        { HandlerName: null, HeldBy: null } => "is bound to nothing",
        { HandlerName: { } handler, HasHandler: false } => $"is bound to {button.HandlerTarget!.GetType().Name}.{handler}(), which does not exist",
        _ => null,
    };
}
