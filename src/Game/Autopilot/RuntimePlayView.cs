/*
 * Answers questions about the running game by reading the engine's live state at the moment of
 * asking. Screen questions search the loaded scenes, shown panels and components afresh on each
 * call. Level questions go through Level(), which keeps the GameManager it found until that is
 * destroyed and surveys its scene into _things when it finds a new one. Sightings then filters
 * _things by distance and line of sight, at most rebuilding one shared list per frame number. When
 * there is no level or vehicle to read, the answers are neutral values such as default, 0 or -1,
 * not exceptions.
 */
using System.Numerics;
using System.Text;
using Glimvector.Engine;
using Glimvector.Engine.Physics;
using Glimvector.Engine.Rendering;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Player;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Autopilot;

/// <summary>
/// The autopilot's eyes on a running game: reads the screen, the player's vehicle, its arrow and the mission
/// objects a player could see, and hands out values only. It writes nothing: no field, no object, no store entry.
/// </summary>
public sealed class RuntimePlayView : IPlayView
{
    /// <summary>What of a glowing object's colour must come through the fog for it to be seen.</summary>
    private const float SeenThroughFog = 0.1f;

    /// <summary>Where the player looks from: a little above the vehicle's middle.</summary>
    private static readonly Vector3 Eye = new(0, 1.6f, 0);

    private readonly Runtime _runtime;
    private readonly List<Thing> _things = [];
    /// <summary>
    /// Handed out by Sightings as this same list and refilled in place, so a caller that needs the
    /// sightings beyond the current frame has to copy them.
    /// </summary>
    private readonly List<Sighting> _sightings = [];
    private readonly List<Label> _labels = [];
    private readonly StringBuilder _text = new();
    private GameManager? _gm;
    /// <summary>
    /// In metres from the eye; Survey replaces it when the level scene has fog.
    /// </summary>
    private float _sightRange = 200f;
    /// <summary>
    /// The frame _sightings was gathered in; -1 forces the next read to look again.
    /// </summary>
    private long _sightFrame = -1;

    public RuntimePlayView(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
    }

    public double Now => _runtime.Time.UnscaledTime;

    public double GameTime => _runtime.Time.GameTime;

    public bool IsLoaded(string scene)
    {
        foreach (var s in _runtime.Scenes.Loaded)
        {
            if (s.Name == scene)
            {
                return true;
            }
        }
        return false;
    }

    public bool IsShown(string panel) => ShownPanel(panel) is not null;

    /// <summary>
    /// A null result from Aim is the success case here.
    /// </summary>
    public bool CanPress(string button, out Vector2 centre) => ButtonAim.Aim(_runtime, button, out centre) is null;

    /// <summary>
    /// Gives the sprite name of the first active image with that object name. An empty string
    /// covers both no such image and an image without a sprite.
    /// </summary>
    public string PictureOf(string image)
    {
        var all = _runtime.Components;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Image { IsDestroyed: false } picture && picture.GameObject.Name == image && picture.GameObject.ActiveInHierarchy)
            {
                return picture.Sprite?.Name ?? "";
            }
        }
        return "";
    }

    public string TextOf(string panel)
    {
        if (ShownPanel(panel) is not { } shown)
        {
            return "";
        }
        // The label list and the builder are reused between calls, so both are emptied before
        // filling.
        _labels.Clear();
        shown.GameObject.GetComponentsInChildren(_labels);
        _text.Clear();
        foreach (var label in _labels)
        {
            _text.AppendLine(label.Text);
        }
        // Emptied again so that the field does not keep labels of a closed panel alive.
        _labels.Clear();
        return _text.ToString();
    }

    /// <summary>
    /// Reads 0 when no level is loaded, the same as a clock that has run out; check the level
    /// separately where that matters.
    /// </summary>
    public float ClockLeft => Level() is { } gm ? gm.timeleft : 0f;

    public (int Score, int Target) Scoreboard =>
        Level() is { } gm ? (Number(gm.ScoreObtainedtext), Number(gm.ScoreText)) : (-1, -1);

    /// <summary>
    /// Accepts bare digits only: "12" gives 12, while "-3", " 5", "1,000" or a hidden label give
    /// -1. A real score therefore never collides with the -1 that means unreadable.
    /// </summary>
    private static int Number(Label? label) =>
        label is { IsDestroyed: false } && label.GameObject.ActiveInHierarchy
        && int.TryParse(label.Text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : -1;

    public VehicleReading Vehicle
    {
        get
        {
            if (Level() is not { } gm || PlayerVehicle(gm) is not { } car)
            {
                return default;
            }
            var body = car.GetComponent<Rigidbody>();
            // Modes other than flying and switching are reported as Car.
            var mode = LevelTraceState.Controlled(gm, car).Mode switch
            {
                PlayerMode.Flyer => VehicleMode.Flyer,
                PlayerMode.Switching => VehicleMode.Switching,
                _ => VehicleMode.Car,
            };
            // A vehicle without a Rigidbody reads as standing still, and one without a
            // DriveController as having no wheels on the ground.
            return new VehicleReading(
                true,
                mode,
                car.Transform.Position,
                car.Transform.Rotation,
                body?.Velocity ?? Vector3.Zero,
                body?.AngularVelocity ?? Vector3.Zero,
                car.GetComponent<Packages.DriveController>()?.GroundedWheels ?? 0);
        }
    }

    public ArrowReading Arrow
    {
        get
        {
            // The cast to uint turns a negative index into a huge one, so a single comparison
            // rejects both ends of the range.
            if (Level() is not { } gm || (uint)gameplay.count >= (uint)gm.pl_arrow.Length)
            {
                return default;
            }
            var arrow = gm.pl_arrow[gameplay.count];
            var pointer = arrow.GetComponent<lookAt>();
            // The arrow object being active is not enough: its mesh must also be enabled. A
            // missing lookAt, arrow or renderer makes the pattern fail and counts as not drawn.
            bool drawn = arrow.ActiveInHierarchy && pointer?.arrow?.GetComponent<MeshRenderer>() is { Enabled: true };
            return drawn ? new ArrowReading(true, arrow.Transform.Position, arrow.Transform.Forward) : default;
        }
    }

    public IReadOnlyList<Sighting> Sightings
    {
        get
        {
            // Looked at once a frame, however often asked.
            long frame = _runtime.Time.FrameCount;
            if (frame != _sightFrame)
            {
                _sightFrame = frame;
                Look();
            }
            return _sightings;
        }
    }

    public bool IsClear(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        // Points closer than a millimetre count as clear, which also avoids dividing by a zero
        // length. The ray stops at the target and tests only the layers in CityMask.
        return length < 1e-3f || !_runtime.Physics.Raycast(from, d / length, length, WorldLayers.CityMask, out _);
    }

    private void Look()
    {
        _sightings.Clear();
        if (Level() is not { } gm || PlayerVehicle(gm) is not { } car)
        {
            return;
        }
        var eye = car.Transform.Position + Eye;
        foreach (var thing in _things)
        {
            var go = thing.Object;
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                continue;
            }
            var at = go.Transform.Position;
            var seenAt = at + thing.Middle;
            // The cheap distance test comes first, so objects out of range cost no raycast.
            if (Vector3.Distance(eye, seenAt) > _sightRange || !IsClear(eye, seenAt))
            {
                continue;
            }
            // Reports the object's own position, not the raised point used for the sight test.
            _sightings.Add(new Sighting(thing.Id, thing.Kind, at, go.Transform.Forward, thing.Size));
        }
    }

    /// <summary>
    /// Null also when the selected vehicle exists but is inactive.
    /// </summary>
    private static GameObject? PlayerVehicle(GameManager gm) =>
        (uint)gameplay.count < (uint)gm.Player.Length && gm.Player[gameplay.count] is { ActiveInHierarchy: true } car ? car : null;

    private Panel? ShownPanel(string name)
    {
        foreach (var panel in _runtime.Ui.ShownPanels)
        {
            if (panel.Name == name)
            {
                return panel;
            }
        }
        return null;
    }

    /// <summary>The level being played, found once per level scene, with the mission objects it holds.</summary>
    private GameManager? Level()
    {
        if (_gm is { IsDestroyed: false })
        {
            return _gm;
        }
        _gm = _runtime.Scenes.FindObjectOfType<GameManager>();
        _things.Clear();
        // Drops the frame mark so that sightings of the previous level are not returned again
        // within the same frame.
        _sightFrame = -1;
        if (_gm is not null)
        {
            Survey(_gm.GameObject.Scene);
        }
        return _gm;
    }

    /// <summary>Every mission object of the level scene, shown or not: the view later tells only the shown ones in sight.</summary>
    private void Survey(Scene scene)
    {
        var all = _runtime.Components;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDestroyed || c.GameObject.Scene != scene)
            {
                continue;
            }
            // Arms are tried in order, so a BoxDetect with another tag yields null here. Its
            // object can still be listed through another of its components, such as a BoxCollider
            // tagged Rescue.
            SightKind? kind = c switch
            {
                BoxDetect => c.GameObject.Tag switch
                {
                    Tags.Rings => SightKind.Ring,
                    Tags.Stars => SightKind.Star,
                    Tags.Chase => SightKind.ChaseCar,
                    Tags.Parking => SightKind.Parking,
                    _ => null,
                },
                rescueobj or BoxCollider when c.GameObject.Tag == Tags.Rescue => SightKind.Beacon,
                BoxCollider when c.GameObject.Tag == Tags.ShowPanel => SightKind.Instruction,
                SphereDetect => SightKind.Orb,
                FinishLine => SightKind.Finish,
                Failurecollider => SightKind.Hazard,
                RaceCar => SightKind.RaceCar,
                _ => null,
            };
            // One object can match through several components; the first match fixes its kind and
            // keeps it from being listed twice.
            if (kind is not { } k || Contains(c.GameObject))
            {
                continue;
            }
            var box = c.GameObject.GetComponent<BoxCollider>();
            // Only finishes and hazards carry a size; zero means none was taken.
            var size = k is SightKind.Finish or SightKind.Hazard && box is not null ? box.Size : Vector3.Zero;
            // Things standing on the ground are looked at half way up, so a kerb does not hide them.
            var middle = k is SightKind.Ring or SightKind.Star or SightKind.Orb ? Vector3.Zero : new Vector3(0, 1.5f, 0);
            // Ids run from 1 in survey order and hold until the next survey, because the list only
            // grows in between.
            _things.Add(new Thing(c.GameObject, _things.Count + 1, k, size, middle));
        }
        if (FindRenderSettings(scene) is { FogDensity: > 0f } settings)
        {
            // Solves exp(-density * distance) = SeenThroughFog for the distance. With a density of
            // 0.01, -ln(0.1) / 0.01 gives about 230 m.
            _sightRange = -MathF.Log(SeenThroughFog) / settings.FogDensity;
        }
    }

    /// <summary>
    /// Matching the scene matters because several scenes can be loaded at once, each able to hold
    /// its own settings.
    /// </summary>
    private RenderSettings? FindRenderSettings(Scene scene)
    {
        var all = _runtime.Components;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is RenderSettings { IsDestroyed: false } s && s.GameObject.Scene == scene)
            {
                return s;
            }
        }
        return null;
    }

    private bool Contains(GameObject go)
    {
        foreach (var t in _things)
        {
            if (t.Object == go)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Middle is the offset from the object's position to the point the sight ray aims at.
    /// </summary>
    private readonly record struct Thing(GameObject Object, int Id, SightKind Kind, Vector3 Size, Vector3 Middle);
}
