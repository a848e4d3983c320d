/*
 * Holds an immutable RGBA colour and derives new colours from it by blending, scaling or parsing
 * text. Components are not clamped, so a result can leave 0..1. Parse sends hex digits through
 * FromBytes and maps names to the constants or to values of its own.
 */
namespace Glimvector.Engine;

/// <summary>Linear RGBA colour, components 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0, 1, 1);
    public static readonly Color Magenta = new(1, 0, 1);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Only the blend factor is limited, so t = 1.5 gives exactly b's end of the range.
        t = MathX.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Scales brightness only; alpha is carried over, so a half-transparent colour stays half
    /// transparent.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>Parses "#rrggbb", "#rrggbbaa" or a few common names; null when not understood.</summary>
    public static Color? Parse(string text)
    {
        if (text.Length is 7 or 9 && text[0] == '#')
        {
            Span<byte> b = stackalloc byte[4];
            // Opaque unless a fourth pair overwrites it: "#rrggbb" runs the loop (7 - 1) / 2 = 3
            // times, "#rrggbbaa" 4 times.
            b[3] = 255;
            for (int i = 0; i < (text.Length - 1) / 2; i++)
            {
                if (!byte.TryParse(text.AsSpan(1 + i * 2, 2), System.Globalization.NumberStyles.HexNumber, null, out b[i]))
                {
                    return null;
                }
            }
            return FromBytes(b[0], b[1], b[2], b[3]);
        }
        // Names ignore case, and some differ from the constants: "green" is half-bright while
        // "lime" gives Green, and "yellow" is not Yellow.
        return text.ToLowerInvariant() switch
        {
            "white" => White,
            "black" => Black,
            "red" => Red,
            "green" => new Color(0, 0.5f, 0),
            "lime" => Green,
            "blue" => Blue,
            "yellow" => new Color(1, 1, 0),
            "cyan" or "aqua" => Cyan,
            "magenta" => Magenta,
            "grey" or "gray" => Grey,
            "orange" => new Color(1, 0.65f, 0),
            "purple" => new Color(0.5f, 0, 0.5f),
            _ => null,
        };
    }
}
