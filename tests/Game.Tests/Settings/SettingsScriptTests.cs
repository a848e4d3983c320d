/*
 * Plays the script through the real launch, menus and first level in one run, with a `TraceWriter`
 * recording to memory. The checks then work mainly on the trace, where each line is a JSON object:
 * lines with an `event` property report single happenings, and the others are samples of the
 * running state. `Script` finds the play file, and the test confirms the settings made on the way
 * and the car's speed before and after the bound key goes down.
 */
using System.Text;
using System.Text.Json;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Hosting.Play;
using Glimvector.Engine.Input;
using Glimvector.Game.Common;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.Settings;

/// <summary>CI's settings script (.ci/settings.play), played headless from the launch and read back from its trace.</summary>
public class SettingsScriptTests
{
    private static string Script()
    {
        // Climbs from the test's output folder towards the root until a folder holds the script,
        // so the test does not depend on the working directory. `dir` is null if none does.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, ".ci", "settings.play")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        return File.ReadAllText(Path.Combine(dir.FullName, ".ci", "settings.play"));
    }

    [Fact]
    public void Settings_from_the_main_menu_turn_the_overlay_on_and_bind_accelerate_to_I_and_I_drives_the_first_level()
    {
        var host = GameHost.Create();
        var stream = new MemoryStream();
        // The writer is disposed before the stream is read, so its output is complete; `ToArray`
        // works even on a closed `MemoryStream`.
        using (var trace = new TraceWriter(stream))
        {
            trace.Attach(host.Runtime);
            host.Driver.Trace = trace;
            host.Driver.Script = new PlayScriptPlayer(PlayScript.Parse("settings.play", Script()).Script!, host.Runtime);
            host.Load(GameScenes.LaunchScene);
            host.Driver.Run(FrameClock.Fixed(), frames: 3000);
        }
        // The final line break is trimmed because an empty last line is not valid JSON. `Clone`
        // lets each element outlive the document it was parsed from.
        var lines = Encoding.UTF8.GetString(stream.ToArray()).TrimEnd('\n').Split('\n').Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        bool Is(JsonElement l, string name) => l.TryGetProperty("event", out var e) && e.GetString() == name;

        // A step of the script that could not be carried out shows up as this event, and would
        // make the later checks misleading.
        Assert.DoesNotContain(lines, l => Is(l, "script_missed"));
        var bound = Assert.Single(lines, l => Is(l, "key_bound"));
        Assert.Equal(("accelerate", 0, "I"), (bound.GetProperty("action").GetString(), bound.GetProperty("slot").GetInt32(), bound.GetProperty("key").GetString()));
        Assert.Contains(lines, l => Is(l, "setting") && l.GetProperty("name").GetString() == "frame_rate" && l.GetProperty("value").GetBoolean());
        Assert.True(host.Runtime.App.ShowFrameRate);
        Assert.Equal(Key.I, host.Runtime.Input.Bindings.KeyOf(GameKeys.Accelerate));

        // Still at the start line until I goes down at 18 s; well on the way while it is held.
        var level = lines.Where(l => !l.TryGetProperty("event", out _) && l.TryGetProperty("level", out var v) && v.ValueKind == JsonValueKind.Number).ToList();
        // Needs exactly one sample at time `t`, compared without tolerance. It suits times the
        // trace really records, such as 18 and 20.5; any other makes `Single` throw.
        double Speed(double t) => level.Single(l => l.GetProperty("t").GetDouble() == t).GetProperty("speed").GetDouble();
        Assert.True(Speed(18) < 0.5, $"moving before I: {Speed(18)}");
        Assert.True(Speed(20.5) > 5, $"only {Speed(20.5):0.0} m/s with I held");
    }
}
