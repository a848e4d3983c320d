using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Physics;
using Glimvector.Game.Packages;

namespace Glimvector.Game.Level;

/// <summary>
/// A vehicle the player can get into in free roam (the bike, a car). Parked, it stands braked and then held
/// still, with its marker floating over it and its enter trigger in place; mounted, its riding parts
/// (lights, and the companion that prepares it) show, the rider of the selected vehicle sits on it, the marker
/// and trigger go and its driving controller runs. Left, it brakes to a stop and is parked again.
/// </summary>
public sealed class VehicleSeat : Behaviour
{
    private const float StillSpeed = 0.25f;
    private const float StillSeconds = 0.5f;

    private readonly List<Collider> _touching = [];
    private float _still;
    private bool _parking;

    /// <summary>Shown while ridden: its lights and the companion that prepares it the first time.</summary>
    public GameObject? Ride { get; set; }

    /// <summary>The riders by vehicle index (none for a car, whose driver sits inside).</summary>
    public GameObject[] Riders { get; set; } = [];

    /// <summary>The marker over the parked vehicle.</summary>
    public GameObject? Arrow { get; set; }

    /// <summary>The trigger that offers the vehicle to a player on foot.</summary>
    public GameObject? Door { get; set; }

    public DriveController? Drive { get; set; }

    public Rigidbody? Body { get; set; }

    /// <summary>Chase camera distance and height while ridden.</summary>
    public float CameraDistance { get; set; } = 8f;

    public float CameraHeight { get; set; } = 2.5f;

    /// <summary>How far from its middle the one stepping out stands, to the left (the right is tried next).</summary>
    public float ExitReach { get; set; } = 1.6f;

    public bool IsMounted { get; private set; }

    /// <summary>True once it has come to rest and is held still.</summary>
    public bool IsParked => !IsMounted && !_parking;

    /// <summary>Gets the player on: riding parts and the rider of <paramref name="rider"/> shown, marker and trigger hidden, engine running.</summary>
    public void Mount(int rider)
    {
        IsMounted = true;
        _parking = false;
        Ride?.SetActive(true);
        for (int i = 0; i < Riders.Length; i++)
        {
            Riders[i].SetActive(i == rider);
        }
        Arrow?.SetActive(false);
        Door?.SetActive(false);
        if (Body is { } body)
        {
            body.IsKinematic = false;
        }
        if (Drive is { } drive)
        {
            drive.Enabled = true;
            if (!drive.IsEngineOn)
            {
                drive.EngineToggle();
            }
        }
    }

    /// <summary>Lets the player off: the rider and riding parts go, marker and trigger come back, and it brakes to a stop.</summary>
    public void Dismount()
    {
        IsMounted = false;
        foreach (var rider in Riders)
        {
            rider.SetActive(false);
        }
        Ride?.SetActive(false);
        Arrow?.SetActive(true);
        Door?.SetActive(true);
        Park();
    }

    /// <summary>Stops the engine, which holds the brakes; once still the vehicle is held where it stands.</summary>
    public void Park()
    {
        _parking = true;
        _still = 0f;
        if (Drive is { } drive && drive.IsEngineOn)
        {
            drive.EngineToggle();
        }
    }

    /// <summary>Where one stepping out stands: beside it on the left if that is free, else on the right, else behind.</summary>
    public Vector3 ExitPoint(float clearance, int mask)
    {
        var t = Transform;
        var right = t.Right;
        right = Vector3.Normalize(new Vector3(right.X, 0f, right.Z));
        var back = Vector3.Normalize(new Vector3(-t.Forward.X, 0f, -t.Forward.Z));
        var ground = t.Position;
        ReadOnlySpan<Vector3> sides = [-right * ExitReach, right * ExitReach, back * (ExitReach + 1.5f)];
        foreach (var side in sides)
        {
            var spot = ground + side;
            if (Runtime.Physics.OverlapSphere(spot + new Vector3(0f, 0.9f, 0f), clearance, mask, _touching) == 0)
            {
                return spot;
            }
        }
        return ground + sides[0];
    }

    protected override void FixedUpdate()
    {
        if (!_parking || Body is not { } body)
        {
            return;
        }
        _still = body.Velocity.Length() < StillSpeed ? _still + Time.DeltaTime : 0f;
        if (_still >= StillSeconds)
        {
            // Held where it came to rest: nothing to drive, nothing to push it.
            _parking = false;
            if (Drive is { } drive)
            {
                drive.Enabled = false;
            }
            body.IsKinematic = true;
        }
    }
}
