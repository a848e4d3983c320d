using System.Numerics;

namespace Glimvector.Engine.UI;

/// <summary>An axis-aligned rectangle. UI space has its origin at the top left and y growing downwards, like the window.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static readonly Rect Zero = default;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static Rect FromMinMax(float xMin, float yMin, float xMax, float yMax) =>
        new(MathF.Min(xMin, xMax), MathF.Min(yMin, yMax), MathF.Abs(xMax - xMin), MathF.Abs(yMax - yMin));

    /// <summary>Inclusive at the top-left edges, exclusive at the bottom-right ones, so neighbours never both claim a point.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} × {Height:0.##})";
}
