namespace Glimvector.Desktop.Rendering;

/// <summary>
/// Sort keys for the two passes, so one allocation-free sort of plain numbers orders a frame. Opaque: lower
/// render queue first, then everything that may hide the floor before the floor, then near to far in bands
/// (the depth test then skips hidden pixels before they are shaded), and within a band by material, so draws
/// of one material follow each other and the GL state changes less. Transparent: lower queue first, then far
/// to near exactly.
/// </summary>
internal static class DrawOrder
{
    /// <summary>Depth of one near-to-far band of the opaque pass, in world units.</summary>
    public const float BandDepth = 16f;

    private const int BandBits = 10;
    private const int StateBits = 20;
    private const int FineBits = 16;

    public static ulong Opaque(int renderQueue, bool ground, float distance, int state)
    {
        float d = float.IsNaN(distance) || distance < 0f ? 0f : distance;
        ulong band = (ulong)Math.Min(d / BandDepth, (1 << BandBits) - 1);
        // Where in its band, for the order among draws of one material.
        ulong fine = (ulong)(Math.Clamp(d / BandDepth - band, 0f, 1f) * ((1 << FineBits) - 1));
        return Queue(renderQueue) << (1 + BandBits + StateBits + FineBits) |
               (ground ? 1UL << (BandBits + StateBits + FineBits) : 0UL) |
               band << (StateBits + FineBits) |
               (ulong)(state & ((1 << StateBits) - 1)) << FineBits |
               fine;
    }

    public static ulong Transparent(int renderQueue, float distance) =>
        Queue(renderQueue) << 32 | (uint.MaxValue - Distance(distance));

    private static ulong Queue(int renderQueue) => (ulong)Math.Clamp(renderQueue, 0, ushort.MaxValue);

    // The bits of a non-negative float grow with its value.
    private static uint Distance(float d) => float.IsNaN(d) || d <= 0f ? 0u : BitConverter.SingleToUInt32Bits(MathF.Min(d, float.MaxValue));
}
