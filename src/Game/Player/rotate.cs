using System.Numerics;
using Glimvector.Engine;

namespace Glimvector.Game.Player;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>Spins a prop about its own axes; the axis weights scale the speed per axis.</summary>
public sealed class rotate : Behaviour
{
    public float rotatespeed = 15f;
    public int x;
    public int y;
    public int z;

    protected override void Update()
    {
        float k = Time.DeltaTime * rotatespeed;
        Transform.Rotate(new Vector3(x * k, y * k, z * k));
    }
}
