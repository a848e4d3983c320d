/*
 * Checks the level HUD on a running level: its layout in several window shapes, the contrast of
 * its figures, the speedometer's reading and the on-screen recovery button. Tests find HUD objects
 * by name through Named and read their screen rectangles through ScreenOf. A rectangle is current
 * only after a layout pass, so a change of window size or of shown panels is followed by a frame
 * and UpdateLayout before anything is measured. The last two tests let the physics run and compare
 * the HUD with the car's own body.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Hosting.Play;
using Glimvector.Engine.Input;
using Glimvector.Engine.UI;
using Glimvector.Game.Player;

namespace Glimvector.Game.Tests.Level;

/// <summary>The level's HUD as a player reads it: where it sits in windows of any shape, its contrast, its speedometer.</summary>
public class HudReadingTests
{
    private static Rect ScreenOf(GameObject go) => go.GetComponent<UiRect>()!.ScreenRect;

    /// <summary>The HUD object of that name (under the level HUD's root).</summary>
    private static GameObject Named(LevelScene s, string name) =>
        FindIn(s.Gm.MainCanvas.Transform.Parent!, name) ?? throw new InvalidOperationException($"no HUD object {name}");

    /// <summary>
    /// Depth first, with a parent tested before its children, so the first match in hierarchy order
    /// wins. Null means the whole branch lacks the name; Named turns that into an exception
    /// carrying the name.
    /// </summary>
    private static GameObject? FindIn(Transform root, string name)
    {
        if (root.GameObject.Name == name)
        {
            return root.GameObject;
        }
        foreach (var child in root.Children)
        {
            if (FindIn(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Corner_elements_sit_in_the_windows_corners_and_a_panels_dim_covers_the_window(int width, int height)
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var ui = s.Host.Runtime.Ui;
        ui.SetScreenSize(width, height);
        s.Host.Frame();
        ui.UpdateLayout();
        // Margins are given in layout units and become pixels through this scale: at a scale of
        // 1.5 a margin of 20 is 30 pixels.
        float k = ui.Scale;

        // The briefing is open: its dim reaches every edge of the window.
        var dim = ScreenOf(s.Gm.LvlInfo_PopUp.GameObject);
        Assert.Equal(new Rect(0, 0, width, height), dim);

        s.StartPlay();
        s.Host.Frame();
        // Starting play changes what is shown, so the layout is worked out again before the HUD is
        // measured.
        ui.UpdateLayout();
        var score = ScreenOf(Named(s, "ScorePanel"));
        Assert.Equal(20 * k, score.X, 1);
        Assert.Equal(20 * k, score.Y, 1);
        var pause = ScreenOf(s.Gm.Pause_button.GameObject);
        // Elements on the right and at the bottom are measured by their far edge, which keeps the
        // check independent of their size.
        Assert.Equal(width - 20 * k, pause.XMax, 1);
        var gas = ScreenOf(LevelScene.ButtonIn(s.Gm.ControlCanvas, "Gas").GameObject);
        Assert.Equal(width - 30 * k, gas.XMax, 1);
        Assert.Equal(height - 30 * k, gas.YMax, 1);
        var speed = ScreenOf(Named(s, "Speedometer"));
        Assert.Equal(width / 2f, speed.Center.X, 1);
        Assert.Equal(height - 20 * k, speed.YMax, 1);
    }

    /// <summary>Relative luminance contrast, 1 to 21.</summary>
    private static float Contrast(Color a, Color b)
    {
        // Undoes the sRGB curve, which is a straight line near black and a power above it, because
        // luminance is a sum of linear light.
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        float la = Luminance(a), lb = Luminance(b);
        // The lighter colour always goes on top, so the argument order does not matter. White on
        // black gives 1.05 / 0.05 = 21, and two equal colours give 1.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    [Fact]
    public void Every_figure_on_the_hud_plates_stands_on_an_opaque_plate_in_strong_contrast()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var checkedLabels = 0;
        foreach (string plate in new[] { "ScorePanel", "Timebar", "Speedometer" })
        {
            var root = Named(s, plate);
            var labels = new List<Label>();
            // Hidden labels are included, since they have to be readable once they appear.
            root.GetComponentsInChildren(labels, includeInactive: true);
            Assert.NotEmpty(labels);
            foreach (var label in labels)
            {
                // The plain panel the label is painted on: its nearest ancestor with a colour and no picture.
                var under = label.Transform.Parent;
                Image? fill = null;
                while (under is not null && fill is null)
                {
                    // An image with a sprite is passed over and the walk goes on upwards; running
                    // out of ancestors leaves fill null, which fails the check below.
                    fill = under.GameObject.GetComponent<Image>() is { Sprite: null } image ? image : null;
                    under = under.Parent;
                }
                Assert.NotNull(fill);
                // The contrast formula ignores alpha, so it holds only if nothing behind the plate
                // shines through.
                Assert.Equal(1f, fill.Color.A);
                float contrast = Contrast(label.Color, fill.Color);
                Assert.True(contrast >= 7f, $"{plate}/{label.GameObject.Name}: contrast {contrast:0.0} on its plate");
                checkedLabels++;
            }
        }
        // Keeps the test from passing on a HUD where the loops found hardly anything to check.
        Assert.True(checkedLabels >= 7);
    }

    [Fact]
    public void The_speedometer_reads_the_cars_speed_in_kmh()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var meter = s.Gm.MainCanvas.Transform.Parent!.GameObject.GetComponent<Speedometer>()!;
        s.StartPlay();
        s.Host.Frame();
        Assert.Equal("0", meter.Readout!.Text);
        // The key is reported down and never up, so the car keeps accelerating for the whole run.
        s.Host.Runtime.Input.ReportKey(Key.W, true);
        s.Host.RunSeconds(3f);
        var body = s.Gm.Player[0].GetComponent<Engine.Physics.Rigidbody>()!;
        s.Host.Frame();
        // Velocity is in metres per second: 20 m/s is 72 km/h. The floor of 40 below makes sure
        // that a moving car is compared, not a standing one.
        float kmh = body.Velocity.Length() * 3.6f;
        Assert.True(kmh > 40f);
        Assert.Equal(MathF.Round(kmh), float.Parse(meter.Readout.Text, System.Globalization.CultureInfo.InvariantCulture), 0);
        Assert.Equal(kmh / Speedometer.FullScaleKmh, meter.Bar!.FillAmount, 2);
        Assert.True(meter.Plate!.ActiveSelf);
    }

    [Fact]
    public void The_on_screen_back_on_road_button_puts_the_car_back_as_R_does()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        s.StartPlay();
        s.Host.RunSeconds(1f);
        var car = s.Gm.Player[0];
        var recovery = car.GetComponent<VehicleRecovery>()!;
        // The second of play before this gives the recovery a place to remember; Value throws if
        // there is none.
        var stood = recovery.LastStood!.Value;
        // Knocked somewhere off the road, lying on its side.
        car.GetComponent<Engine.Physics.Rigidbody>()!.Position = stood + new Vector3(30, 4, 30);
        car.GetComponent<Engine.Physics.Rigidbody>()!.Rotation = MathX.Euler(0, 0, 90);
        // Script times are absolute, so the click is set 0.2 seconds after the present unscaled
        // time. The invariant culture keeps the decimal point whatever the machine's locale.
        double at = s.Host.Runtime.Time.UnscaledTime + 0.2;
        var script = PlayScript.Parse("recover.play", $"{at.ToString(System.Globalization.CultureInfo.InvariantCulture)} click Recover").Script!;
        var player = new PlayScriptPlayer(script, s.Host.Runtime);
        s.Host.Driver.Script = player;
        s.Host.RunSeconds(1f);
        // Height is left out, as the car may settle on its wheels. It was moved about 42 metres
        // sideways, so half a metre is reached only by being put back.
        Assert.True(Vector2.Distance(new Vector2(stood.X, stood.Z), new Vector2(car.Transform.Position.X, car.Transform.Position.Z)) < 0.5f,
            $"the car is at {car.Transform.Position}, it last stood at {stood}");
        // Up.Y is the cosine of the lean: above 0.99 the car stands within about 8 degrees of
        // upright.
        Assert.True(car.Transform.Up.Y > 0.99f);
    }
}
