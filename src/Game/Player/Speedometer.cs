using System.Globalization;
using Glimvector.Engine;
using Glimvector.Engine.Physics;
using Glimvector.Engine.UI;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;

namespace Glimvector.Game.Player;

/// <summary>
/// The HUD's speedometer: how fast what the player drives or flies is going, in km/h, as a number and a bar
/// that fills at <see cref="FullScaleKmh"/>. With nothing under the player that has a body (on foot), the plate hides.
/// </summary>
public sealed class Speedometer : Behaviour
{
    public const float FullScaleKmh = 150f;
    private const int MaxShown = 999;

    // The readout's texts, made once: the number changes most frames and must not allocate.
    private static readonly string[] Numbers = MakeNumbers();

    private int _shown = -1;

    /// <summary>The level controller whose selected vehicle is read.</summary>
    public GameManager? Level { get; set; }

    /// <summary>The plate shown while there is a speed to show.</summary>
    public GameObject? Plate { get; set; }

    public Label? Readout { get; set; }

    /// <summary>A horizontally filled image: empty at rest, full at <see cref="FullScaleKmh"/>.</summary>
    public Image? Bar { get; set; }

    /// <summary>The speed shown now, km/h.</summary>
    public float Kmh { get; private set; }

    protected override void Update()
    {
        var gm = Level;
        if (gm is null)
        {
            return;
        }
        var vehicle = (uint)gameplay.count < (uint)gm.Player.Length ? gm.Player[gameplay.count] : null;
        var (_, moving) = LevelTraceState.Controlled(gm, vehicle);
        var body = moving is { ActiveInHierarchy: true } ? moving.GetComponent<Rigidbody>() : null;
        if (Plate is not null && Plate.ActiveSelf != (body is not null))
        {
            Plate.SetActive(body is not null);
        }
        Kmh = body is null ? 0f : body.Velocity.Length() * 3.6f;
        // A car settling on its springs is standing still.
        if (Kmh < 2f)
        {
            Kmh = 0f;
        }
        int whole = Math.Clamp((int)MathF.Round(Kmh), 0, MaxShown);
        if (whole != _shown && Readout is not null)
        {
            _shown = whole;
            Readout.Text = Numbers[whole];
        }
        if (Bar is not null)
        {
            Bar.FillAmount = Kmh / FullScaleKmh;
        }
    }

    private static string[] MakeNumbers()
    {
        var numbers = new string[MaxShown + 1];
        for (int i = 0; i < numbers.Length; i++)
        {
            numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return numbers;
    }
}
