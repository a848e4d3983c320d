using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Physics;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Level;

/// <summary>
/// Blows a caught car apart: switched on by the player's contact, it waits a tenth of a second, then its parts
/// get physics and the wreck material, are thrown off in one explosion impulse and vanish 5 s later; the car
/// itself goes after 4 s. Where the blast happens its fireball (<see cref="BlastEffect"/>) flares and stays
/// behind as the car is carried on. It starts switched off in the scene.
/// </summary>
public class CarBlast : Behaviour
{
    private const float Delay = 0.1f;
    private const float BlastForce = 7f;
    private const float BlastRadius = 10f;
    private const float UpwardModifier = 1f;
    private const float PartsLife = 5f;
    private const float BodyLife = 4f;

    // Light debris in water: the impulse throws it well clear and the water slows it as it sinks.
    private const float DebrisMass = 0.5f;
    private const float WaterDrag = 1.1f;

    /// <summary>Radians per second of roll a part gets, about the axis that turns it away from the blast.</summary>
    private const float Tumble = 7f;

    private GameManager? gm;
    public GameObject?[] DetachableObjects = [];
    public AudioClip? BlastSound;

    /// <summary>Hidden until the blast; then shown, free of the car, where the car was.</summary>
    public GameObject? BlastEffect;

    private Action? _blast;

    protected override void Start() => gm = FindObjectOfType<GameManager>();

    protected override void OnEnable() => Invoke(_blast ??= BlastVehicle, Delay);

    private void BlastVehicle()
    {
        GetComponent<AudioSource>()?.PlayOneShot(BlastSound, 1f);
        gm ??= FindObjectOfType<GameManager>();
        if (BlastEffect is { IsDestroyed: false } effect)
        {
            effect.Transform.SetParent(null, keepWorld: true);
            effect.SetActive(true);
            Destroy(effect, PartsLife);
        }
        foreach (var part in DetachableObjects)
        {
            if (part is null)
            {
                continue;
            }
            part.Layer = Scenes.WorldLayers.Debris;
            var box = part.AddComponent<BoxCollider>();
            var body = part.AddComponent<Rigidbody>();
            body.Mass = DebrisMass;
            body.Drag = WaterDrag;
            body.AngularDrag = WaterDrag;
            if (part.GetComponent<MeshRenderer>() is { } renderer)
            {
                // A new box takes the size of the part's mesh.
                if (renderer.Mesh is { } mesh)
                {
                    box.Size = mesh.Bounds.Size;
                    box.Center = mesh.Bounds.Center;
                }
                if (gm?.destroymat is { } wreck)
                {
                    renderer.Material = wreck;
                }
            }
            part.Transform.SetParent(null, keepWorld: true);
        }
        var centre = Transform.Position;
        foreach (var part in DetachableObjects)
        {
            if (part?.GetComponent<Rigidbody>() is not { } body)
            {
                continue;
            }
            body.AddExplosionForce(BlastForce, centre, BlastRadius, UpwardModifier, ForceMode.Impulse);
            // Each part rolls over away from the blast; one right over it somersaults forward.
            var away = body.WorldCenterOfMass - centre;
            away.Y = 0f;
            var axis = away.LengthSquared() > 0.01f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, away)) : Transform.Right;
            body.AngularVelocity += axis * Tumble;
        }
        foreach (var part in DetachableObjects)
        {
            if (part is not null)
            {
                Destroy(part, PartsLife);
            }
        }
        Destroy(GameObject, BodyLife);
    }
}
