using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Glimvector.Engine.Physics;

/// <summary>
/// A static triangle mesh (the city's merged geometry), in object space and scaled by the object's world scale.
/// It always keeps a static body of its own, even under a rigid body: a triangle soup has no volume to move.
/// It follows its transform when that moves. Triangles are one-sided: a triangle (a, b, c) faces along
/// (b − a) × (c − a); bodies and rays coming from behind pass through.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    internal override bool CanAttach => false;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Sets the triangles; a mesh with a bad index list is refused with one log line and stays as it was.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
        {
            Runtime.Log.Warn($"MeshCollider '{GameObject.Name}': {indices.Length} indices is not a whole number of triangles; mesh ignored.");
            return;
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                Runtime.Log.Warn($"MeshCollider '{GameObject.Name}': index {indices[i]} is outside the {vertices.Length} vertices; mesh ignored.");
                return;
            }
        }
        _vertices = vertices;
        _indices = indices;
        if (InWorld)
        {
            Runtime.Physics.Reregister(this);
        }
    }

    internal override void BuildOwnBody(PhysicsWorld world)
    {
        var body = CreateStaticBody(world);
        OwnBody = body;
        var scale = Transform.LossyScale;
        SeenScale = scale;
        AddTriangles(body, scale);
        Place(body);
    }

    internal override void SyncOwnBody(PhysicsWorld world, bool resize)
    {
        if (OwnBody is null)
        {
            return;
        }
        var scale = Transform.LossyScale;
        if (resize || scale != SeenScale)
        {
            // The scale is baked into the triangles: rebuild them.
            SeenScale = scale;
            OwnBody.ClearShapes(MassInertiaUpdateMode.Preserve);
            Shapes.Clear();
            AddTriangles(OwnBody, scale);
        }
        Place(OwnBody);
    }

    private void AddTriangles(Jitter2.Dynamics.RigidBody body, Vector3 scale)
    {
        if (_indices.Length == 0)
        {
            return;
        }
        var scaled = new Vector3[_vertices.Length];
        for (int i = 0; i < scaled.Length; i++)
        {
            scaled[i] = _vertices[i] * scale;
        }
        // Degenerate triangles (slivers of merged geometry) are skipped rather than refused.
        var mesh = TriangleMesh.Create<Vector3>(scaled, _indices, ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++)
        {
            Shapes.Add(new OwnedTriangle(this, mesh, i));
        }
        body.AddShapes(Shapes, MassInertiaUpdateMode.Preserve);
    }

    private void Place(Jitter2.Dynamics.RigidBody body)
    {
        var t = Transform;
        body.Orientation = t.Rotation.ToJ();
        body.Position = t.Position.ToJ();
        SeenVersion = t.Version;
    }
}
