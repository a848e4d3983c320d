using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Physics;
using Glimvector.Game.Content;
using Glimvector.Game.Packages;
using Glimvector.Game.Scenes;

namespace Glimvector.Game;

/// <summary>How one vehicle drives, measured on flat open ground in game time.</summary>
/// <param name="ZeroTo20">Seconds from rest to 20 m/s, full throttle.</param>
/// <param name="TopSpeed">Highest forward speed with the throttle held, m/s.</param>
/// <param name="CircleAt10">Turning circle (diameter, m) at full lock, held at 10 m/s.</param>
/// <param name="CircleAtTop">Turning circle (diameter, m) over the first quarter turn at full lock from top speed.</param>
public sealed record HandlingFigures(string Vehicle, float ZeroTo20, float TopSpeed, float CircleAt10, float CircleAtTop);

/// <summary>
/// Drives one of the player's vehicles headless on a proving ground, the way a tester would: a standing start,
/// flat out to its top speed, full lock from there, then a steady circle at 10 m/s.
/// </summary>
public static class HandlingTrial
{
    private const string SceneName = "Proving ground";
    private const float Step = FrameClock.Default;

    public static HandlingFigures Run(int vehicle)
    {
        BuiltVehicle? built = null;
        var host = new HeadlessHost();
        host.Register(SceneName, scene =>
        {
            var ground = scene.Create("Ground");
            ground.Layer = WorldLayers.City;
            ground.Transform.Position = new Vector3(0, -1, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(6000, 2, 6000);
            built = VehicleFactory.Build(scene, null, vehicle, engineClip: null);
            built.Root.Transform.Position = new Vector3(0, 0.3f, -2500);
        });
        host.Load(SceneName);
        var car = built!;
        var input = host.Runtime.Input;
        host.RunSeconds(1.5f);

        input.SetVirtualAxis("Vertical", 1f);
        float t = 0;
        while (car.Drive.ForwardSpeed < 20f && t < 60f)
        {
            host.Frame();
            t += Step;
        }
        float zeroTo20 = t;

        float top = TopSpeed(host, car.Drive);
        float circleAtTop = QuarterTurnDiameter(host, car);

        input.SetVirtualAxis("Horizontal", 0f);
        input.SetVirtualAxis("Vertical", -1f);
        for (int i = 0; i < 600 && car.Drive.ForwardSpeed > 0.5f; i++)
        {
            host.Frame();
        }
        float circleAt10 = SteadyCircleDiameter(host, car, 10f);
        return new HandlingFigures(VehicleModels.All[vehicle].Name, zeroTo20, top, circleAt10, circleAtTop);
    }

    /// <summary>Flat out until a second adds less than 0.05 m/s.</summary>
    private static float TopSpeed(HeadlessHost host, DriveController drive)
    {
        float best = drive.ForwardSpeed;
        for (int second = 0; second < 90; second++)
        {
            float before = best;
            host.RunSeconds(1f);
            best = MathF.Max(best, drive.ForwardSpeed);
            if (best - before < 0.05f)
            {
                break;
            }
        }
        return best;
    }

    /// <summary>Full lock with the throttle held: the path's curvature over the first 90° of heading.</summary>
    private static float QuarterTurnDiameter(HeadlessHost host, BuiltVehicle car)
    {
        host.Runtime.Input.SetVirtualAxis("Horizontal", 1f);
        var (arc, turned) = Follow(host, car.Root.Transform, MathF.PI / 2, 30f);
        return 2f * arc / turned;
    }

    /// <summary>Full lock, the throttle nudged to hold <paramref name="speed"/>; measured over one full turn once settled.</summary>
    private static float SteadyCircleDiameter(HeadlessHost host, BuiltVehicle car, float speed)
    {
        var input = host.Runtime.Input;
        void Hold()
        {
            input.SetVirtualAxis("Vertical", Math.Clamp((speed - car.Drive.ForwardSpeed) * 0.6f + 0.15f, -1f, 1f));
        }
        input.SetVirtualAxis("Horizontal", 0f);
        for (int i = 0; i < 900 && MathF.Abs(car.Drive.ForwardSpeed - speed) > 0.2f; i++)
        {
            Hold();
            host.Frame();
        }
        input.SetVirtualAxis("Horizontal", 1f);
        for (int i = 0; i < 240; i++)
        {
            Hold();
            host.Frame();
        }
        var (arc, turned) = Follow(host, car.Root.Transform, 2 * MathF.PI, 60f, Hold);
        return 2f * arc / turned;
    }

    /// <summary>Runs until the heading has turned <paramref name="angle"/> radians (or time runs out): distance covered and angle turned.</summary>
    private static (float Arc, float Turned) Follow(HeadlessHost host, Transform car, float angle, float seconds, Action? eachFrame = null)
    {
        float arc = 0, turned = 0;
        var last = car.Position;
        float lastYaw = car.EulerAngles.Y;
        for (float t = 0; t < seconds && turned < angle; t += Step)
        {
            eachFrame?.Invoke();
            host.Frame();
            var p = car.Position;
            arc += Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(last.X, last.Z));
            turned += MathF.Abs(MathX.DeltaAngle(lastYaw, car.EulerAngles.Y)) * MathX.Deg2Rad;
            last = p;
            lastYaw = car.EulerAngles.Y;
        }
        return (arc, MathF.Max(turned, 1e-4f));
    }
}
