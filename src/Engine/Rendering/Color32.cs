using System.Runtime.InteropServices;

namespace Glimvector.Engine.Rendering;

/// <summary>An 8-bit RGBA colour, laid out as four bytes so vertex colours and pixels upload as they are.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);

    public static Color32 FromColor(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>Component-wise product, as a tint multiplies a vertex colour.</summary>
    public Color32 Multiply(Color tint) =>
        new(ToByte(R / 255f * tint.R), ToByte(G / 255f * tint.G), ToByte(B / 255f * tint.B), ToByte(A / 255f * tint.A));

    private static byte ToByte(float v) => (byte)MathF.Round(MathX.Clamp01(v) * 255f);
}
