using System.Numerics;
using Glimvector.Engine;

namespace Glimvector.Game.Player;

/// <summary>Closes in on a target until it is within <see cref="distance"/>; the step is taken in the object's own axes.</summary>
public sealed class FollowObject : Behaviour
{
    public Transform? mTarget;
    public float Speed = 10f;
    private Vector3 mLookDirection;
    public float distance = 10f;

    protected override void Update()
    {
        if (mTarget is null)
        {
            return;
        }
        Vector3 offset = mTarget.Position - Transform.Position;
        float length = offset.Length();
        if (length <= distance || length < 1e-6f)
        {
            return;
        }
        mLookDirection = offset / length;
        Transform.Translate(mLookDirection * Time.DeltaTime * Speed, local: true);
    }
}
