using System.Numerics;
using Glimvector.Engine;

namespace Glimvector.Game.Player;

/// <summary>Bobs between two local positions, swapping the goal every half second of game time.</summary>
public sealed class Pointer : Behaviour
{
    private const float SwapSeconds = 0.5f;

    public Vector3 initPosition;
    public Vector3 finalPosition;
    private Vector3 temp;
    private bool isUp;
    private Action? _reset;

    /// <summary>The position the pointer eases towards now.</summary>
    internal Vector3 Goal => temp;

    protected override void Start()
    {
        temp = finalPosition;
        _reset = ResetPosition;
        Invoke(_reset, SwapSeconds);
    }

    protected override void Update()
    {
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, temp, MathX.Clamp01(Time.DeltaTime));
    }

    private void ResetPosition()
    {
        isUp = !isUp;
        temp = isUp ? initPosition : finalPosition;
        Invoke(_reset!, SwapSeconds);
    }
}
