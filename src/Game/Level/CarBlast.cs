using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Physics;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Level;

/// <summary>
/// Blows a caught car apart: switched on by the player's contact, it waits a tenth of a second, then its parts
/// get physics and the wreck material, are thrown off in one explosion impulse and vanish 5 s later; the car
/// itself goes after 4 s. It starts switched off in the scene.
/// </summary>
public class CarBlast : Behaviour
{
    private const float Delay = 0.1f;
    private const float BlastForce = 7f;
    private const float BlastRadius = 10f;
    private const float UpwardModifier = 1f;
    private const float PartsLife = 5f;
    private const float BodyLife = 4f;

    private GameManager? gm;
    public GameObject?[] DetachableObjects = [];
    public AudioClip? BlastSound;

    private Action? _blast;

    protected override void Start() => gm = FindObjectOfType<GameManager>();

    protected override void OnEnable() => Invoke(_blast ??= BlastVehicle, Delay);

    private void BlastVehicle()
    {
        GetComponent<AudioSource>()?.PlayOneShot(BlastSound, 1f);
        gm ??= FindObjectOfType<GameManager>();
        foreach (var part in DetachableObjects)
        {
            if (part is null)
            {
                continue;
            }
            var box = part.AddComponent<BoxCollider>();
            part.AddComponent<Rigidbody>();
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
            part?.GetComponent<Rigidbody>()?.AddExplosionForce(BlastForce, centre, BlastRadius, UpwardModifier, ForceMode.Impulse);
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
