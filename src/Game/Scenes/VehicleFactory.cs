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
internal sealed record VehicleTuning
{
    /// <summary>Quick off the line and fast, light at the wheel.</summary>
    public static readonly VehicleTuning Coupe = new()
    {
        Travel = 0.28f, Mass = 1200f, MaxSpeed = 39f, Acceleration = 10.5f, Grip = 1.5f, SteerAngle = 33f, SteerRate = 4f,
        AirLeveling = 1.2f, FlightYawInertia = 0.55f,
    };

    /// <summary>Four-wheel drive on long soft springs: grips hardest and lands square off a ramp.</summary>
    public static readonly VehicleTuning Racer = new()
    {
        Travel = 0.42f, Mass = 1400f, MaxSpeed = 35f, Acceleration = 9.5f, AllWheelDrive = true, Grip = 1.75f, SteerAngle = 34f,
        SteerRate = 4f, Damping = 0.7f, Downforce = 0.0006f, AirLeveling = 3f, SlideGrip = 0.8f, FlightYawInertia = 0.57f,
    };

    /// <summary>Heavy and slow: it gathers speed lazily, turns wide and its steering takes its time.</summary>
    public static readonly VehicleTuning Bus = new()
    {
        Travel = 0.32f, Mass = 4000f, MaxSpeed = 27f, Acceleration = 5f, Grip = 1.2f, SteerAngle = 30f, SteerRate = 2.2f,
        Braking = 10f, AirLeveling = 0.5f, FlightYawInertia = 0.125f,
    };

    public static readonly VehicleTuning[] All = [Coupe, Racer, Bus];

    public float Travel { get; init; }

    public float Mass { get; init; }

    public float MaxSpeed { get; init; }

    public float Acceleration { get; init; }

    public bool AllWheelDrive { get; init; }

    public float Grip { get; init; }

    public float SteerAngle { get; init; }

    public float SteerRate { get; init; }

    public float Braking { get; init; } = 14f;

    public float Damping { get; init; } = 0.55f;

    public float Downforce { get; init; } = 0.0004f;

    public float AirLeveling { get; init; }

    public float SlideGrip { get; init; } = 0.72f;

    /// <summary>The body's yaw inertia in flight as a multiple of its box's, so every vehicle turns alike in the air.</summary>
    public float FlightYawInertia { get; init; }

    public void ApplyTo(DriveController drive)
    {
        drive.MaxSpeed = MaxSpeed;
        drive.Acceleration = Acceleration;
        drive.Grip = Grip;
        drive.MaxSteerAngle = SteerAngle;
        drive.SteerRate = SteerRate;
        drive.Braking = Braking;
        drive.DampingRatio = Damping;
        drive.Downforce = Downforce;
        drive.AirLeveling = AirLeveling;
        drive.SlideGrip = SlideGrip;
    }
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
    VehicleRecovery Recovery,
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
        tuning.ApplyTo(drive);
        var recovery = root.AddComponent<VehicleRecovery>();
        recovery.Drive = drive;
        recovery.Body = body;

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
        return new BuiltVehicle(root, arrow, wings, mainRotor, tailRotor, drive, recovery, body, engine);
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

    internal static Transform View(Scene scene, Transform parent, string name, Vector3 at, Vector3 lookAt)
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
