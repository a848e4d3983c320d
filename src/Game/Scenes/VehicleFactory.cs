using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Animation;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Physics;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Common;
using Glimvector.Game.Content;
using Glimvector.Game.Packages;
using Glimvector.Game.Player;

namespace Glimvector.Game.Scenes;

/// <summary>How one of the player's vehicles drives; its shape comes from its <see cref="VehicleModel"/>.</summary>
/// <param name="FlightYawInertia">The body's yaw inertia in flight as a multiple of its box's, so every vehicle turns alike in the air.</param>
internal sealed record VehicleTuning(float Travel, float Mass, float MaxSpeed, float Acceleration, bool AllWheelDrive, float FlightYawInertia)
{
    public static readonly VehicleTuning Coupe = new(0.28f, 1200f, 34f, 10f, false, 0.55f);
    public static readonly VehicleTuning Racer = new(0.4f, 1400f, 31f, 10.5f, true, 0.57f);
    public static readonly VehicleTuning Bus = new(0.32f, 4000f, 26f, 8.5f, false, 0.125f);

    public static readonly VehicleTuning[] All = [Coupe, Racer, Bus];
}

/// <summary>
/// The flight controller's scene values, the same for every vehicle (its forces scale with the mass). Tuned so a
/// first flight lifts off, hovers at street height, turns and threads a ring without tumbling.
/// </summary>
internal static class FlightTuning
{
    /// <summary>Full climb hovers at about 24 m; one short tap of climb from the start force, at about 3 m.</summary>
    public const float EffectiveHeight = 30f;

    /// <summary>With the tilt below, about 19 m/s at full forward, holding height.</summary>
    public const float ForwardForce = 8f;

    /// <summary>A gentle nose-down: flying forward sinks a little instead of diving into the road.</summary>
    public const float ForwardTiltForce = 10f;

    /// <summary>A light bank: turning slides less and loses less height.</summary>
    public const float TurnTiltForce = 15f;

    public static void Apply(HelicopterController flight)
    {
        flight.EffectiveHeight = EffectiveHeight;
        flight.ForwardForce = ForwardForce;
        flight.ForwardTiltForce = ForwardTiltForce;
        flight.TurnTiltForce = TurnTiltForce;
    }
}

/// <summary>What the scene needs to reach on one built vehicle.</summary>
internal sealed record BuiltVehicle(
    GameObject Root,
    GameObject Arrow,
    GameObject Wings,
    Transform MainRotor,
    Transform TailRotor,
    DriveController Drive,
    Rigidbody Body,
    AudioSource Engine);

/// <summary>Builds the player's three vehicles: body, wheels, arrow, folding wings, rotors, views, sound and physics.</summary>
internal static class VehicleFactory
{
    public const string WingsState = "open";
    public const string FoldState = "close";
    private const float FoldSeconds = 0.8f;
    private const float FoldedDegrees = 84f;

    public static BuiltVehicle Build(Scene scene, Transform? parent, int index, AudioClip? engineClip)
    {
        var model = VehicleModels.All[index];
        var tuning = VehicleTuning.All[index];
        var root = scene.Create($"Player_{model.Name}", parent);
        root.Tag = Tags.Player;
        root.Layer = WorldLayers.Vehicles;

        var body = root.AddComponent<Rigidbody>();
        body.Mass = tuning.Mass;
        body.Drag = 0.05f;
        body.AngularDrag = 1.2f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = model.ColliderSize;
        box.Center = model.ColliderCenter;
        body.CenterOfMass = new Vector3(0, model.ColliderCenter.Y - model.ColliderSize.Y * 0.3f, 0);

        Part(scene, root.Transform, "Body", model.Body, Materials.VehicleBody, Vector3.Zero);
        Part(scene, root.Transform, "Lights", model.Lights, Materials.Lights, Vector3.Zero);

        var wheels = new DriveWheel[4];
        // The suspension hangs so that the wheel rests at its model position under the car's weight.
        float anchorLift = tuning.Travel * (1f - 1f / DriveController.RestSpringRatio);
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            var at = model.WheelPositions[i];
            string name = (front ? "F" : "R") + (at.X < 0 ? "L" : "R");
            var anchor = scene.Create($"Wheel anchor {name}", root.Transform);
            anchor.Layer = WorldLayers.Vehicles;
            anchor.Transform.LocalPosition = at + new Vector3(0, anchorLift, 0);
            var visual = Part(scene, root.Transform, $"Wheel {name}", model.Wheel, Materials.Wheel, at);
            wheels[i] = new DriveWheel
            {
                Anchor = anchor.Transform,
                Visual = visual.Transform,
                Radius = model.WheelRadius,
                Travel = tuning.Travel,
                Steers = front,
                Driven = tuning.AllWheelDrive || !front,
            };
        }

        var engine = root.AddComponent<AudioSource>();
        engine.Clip = engineClip;
        engine.Loop = true;
        engine.Volume = 0.45f;
        engine.PlayOnAwake = true;

        var drive = root.AddComponent<DriveController>();
        drive.Body = body;
        drive.Wheels = wheels;
        drive.EngineSounds = [engine];
        drive.MaxSpeed = tuning.MaxSpeed;
        drive.Acceleration = tuning.Acceleration;

        var arrow = BuildArrow(scene, root.Transform, model.ArrowPosition);
        var (wings, mainRotor, tailRotor) = BuildWings(scene, root.Transform, model);

        var keys = root.AddComponent<ControlPanel>();
        var flight = root.AddComponent<HelicopterController>();
        flight.HelicopterModel = body;
        flight.ControlPanel = keys;
        flight.MainRotorController = mainRotor.GameObject.GetComponent<HeliRotorController>();
        flight.SubRotorController = tailRotor.GameObject.GetComponent<HeliRotorController>();
        FlightTuning.Apply(flight);
        flight.YawInertia = tuning.FlightYawInertia;
        // The transformation controller switches it on for each flight.
        flight.Enabled = false;

        var views = root.AddComponent<camswitch>();
        var focus = new Vector3(0, model.ColliderCenter.Y + model.ColliderSize.Y * 0.5f, model.ColliderSize.Z);
        views.cameraSwitchView = new Transform[model.ViewPoints.Count];
        for (int i = 0; i < model.ViewPoints.Count; i++)
        {
            views.cameraSwitchView[i] = View(scene, root.Transform, $"View {i + 1}", model.ViewPoints[i], focus);
        }
        return new BuiltVehicle(root, arrow, wings, mainRotor, tailRotor, drive, body, engine);
    }

    /// <summary>The direction arrow over the vehicle: the target pointer turns it, its mesh bobs.</summary>
    private static GameObject BuildArrow(Scene scene, Transform parent, Vector3 at)
    {
        var arrow = scene.Create("Arrow", parent);
        arrow.Layer = WorldLayers.Vehicles;
        arrow.Transform.LocalPosition = at;
        var mesh = Part(scene, arrow.Transform, "Arrow mesh", Meshes.DirectionArrow, Materials.DirectionArrow, Vector3.Zero);
        var bob = mesh.AddComponent<Pointer>();
        bob.initPosition = Vector3.Zero;
        bob.finalPosition = new Vector3(0, 0.35f, 0);
        arrow.AddComponent<lookAt>().arrow = mesh;
        return arrow;
    }

    private static (GameObject Wings, Transform Main, Transform Tail) BuildWings(Scene scene, Transform parent, VehicleModel model)
    {
        var wings = scene.Create("Wings", parent, active: false);
        wings.Layer = WorldLayers.Vehicles;
        foreach (var (name, mesh, pivot) in (ReadOnlySpan<(string, Mesh, Vector3)>)[("Wing_L", model.WingLeft, model.WingLeftPivot), ("Wing_R", model.WingRight, model.WingRightPivot)])
        {
            Part(scene, wings.Transform, name, mesh, Materials.Wing, pivot);
        }

        // The flight controller spins them with its engine force.
        var main = Part(scene, wings.Transform, "Main rotor", model.MainRotor, Materials.Rotor, model.MainRotorPosition);
        main.AddComponent<HeliRotorController>().RotateAxis = HeliRotorController.Axis.Y;
        var tail = Part(scene, wings.Transform, "Tail propeller", model.TailRotor, Materials.Rotor, model.TailRotorPosition);
        tail.AddComponent<HeliRotorController>().RotateAxis = HeliRotorController.Axis.Z;
        var animator = wings.AddComponent<Animator>();
        var open = new AnimationClip(WingsState)
            .AddEuler("Wing_L", (0f, new Vector3(0, 0, -FoldedDegrees)), (FoldSeconds, Vector3.Zero))
            .AddEuler("Wing_R", (0f, new Vector3(0, 0, FoldedDegrees)), (FoldSeconds, Vector3.Zero));
        var close = new AnimationClip(FoldState)
            .AddEuler("Wing_L", (0f, Vector3.Zero), (FoldSeconds, new Vector3(0, 0, -FoldedDegrees)))
            .AddEuler("Wing_R", (0f, Vector3.Zero), (FoldSeconds, new Vector3(0, 0, FoldedDegrees)));
        animator.AddState(WingsState, open);
        animator.AddState(FoldState, close);
        animator.DefaultState = WingsState;
        return (wings, main.Transform, tail.Transform);
    }

    private static Transform View(Scene scene, Transform parent, string name, Vector3 at, Vector3 lookAt)
    {
        var go = scene.Create(name, parent);
        go.Layer = WorldLayers.Vehicles;
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = MathX.LookRotation(lookAt - at, Vector3.UnitY);
        return go.Transform;
    }

    internal static GameObject Part(Scene scene, Transform parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = scene.Create(name, parent);
        go.Layer = parent.GameObject.Layer;
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }
}
