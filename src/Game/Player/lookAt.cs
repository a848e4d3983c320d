using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Player;

/// <summary>
/// The direction arrow over the player's vehicle: every frame it turns to the nearest active object tagged
/// <see cref="tagg"/> and shows its mesh only while there is one. Nothing is cached between frames, so a new
/// tag or a collected objective shows in the next frame.
/// </summary>
public sealed class lookAt : Behaviour
{
    public GameObject? arrow;
    public string tagg = "Enemy";
    public bool tago;

    private readonly List<GameObject> _found = [];

    protected override void Start() => tago = false;

    protected override void Update() => FindEnemy();

    private void FindEnemy()
    {
        var target = FindClosestByTag();
        if (target is not null)
        {
            Transform.LookAt(target.Transform.Position, Vector3.UnitY);
        }
        if (arrow?.GetComponent<MeshRenderer>() is { } mesh)
        {
            mesh.Enabled = target is not null;
        }
    }

    private GameObject? FindClosestByTag()
    {
        _found.Clear();
        if (!Runtime.Scenes.FindGameObjectsWithTag(tagg, _found))
        {
            Debug.Log("<color=red>No Enemy Found</color>");
            return null;
        }
        var here = Transform.Position;
        GameObject? closest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _found.Count; i++)
        {
            float d = Vector3.DistanceSquared(_found[i].Transform.Position, here);
            if (d < best)
            {
                best = d;
                closest = _found[i];
            }
        }
        _found.Clear();
        return closest;
    }
}
