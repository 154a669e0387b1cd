using System.Numerics;
using System.Runtime.CompilerServices;

namespace Popbot.Platform.Rendering;

/// <summary>A linear RGBA colour with components 0–1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white (1, 1, 1).</summary>
    public static readonly Color White = new(1, 1, 1);
    /// <summary>Opaque black (0, 0, 0).</summary>
    public static readonly Color Black = new(0, 0, 0);
    /// <summary>Fully transparent black.</summary>
    public static readonly Color Clear = new(0, 0, 0, 0);
    /// <summary>Opaque pure red.</summary>
    public static readonly Color Red = new(1, 0, 0);
    /// <summary>Opaque pure green.</summary>
    public static readonly Color Green = new(0, 1, 0);
    /// <summary>Opaque pure blue.</summary>
    public static readonly Color Blue = new(0, 0, 1);
    /// <summary>Opaque warm yellow (1, 0.92, 0.016), not pure (1, 1, 0).</summary>
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    /// <summary>Opaque mid grey (0.5, 0.5, 0.5).</summary>
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0–255 components, as colours are usually written down.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var h = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return h.Length switch
        {
            6 => FromBytes(P(0), P(2), P(4)),
            8 => FromBytes(P(0), P(2), P(4), P(6)),
            _ => throw new FormatException($"not a colour: {hex}"),
        };
    }

    /// <summary>This colour with alpha <paramref name="a"/>.</summary>
    public Color WithAlpha(float a) => this with { A = a };

    // The arithmetic runs on all four components at once; each lane does exactly what the
    // component-wise expressions did (no fused multiply-add), so the results are the same bits.
    /// <summary>Blends every component from <paramref name="a"/> (t 0) to <paramref name="b"/> (t 1); <paramref name="t"/> is clamped to 0–1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var va = Unsafe.BitCast<Color, Vector4>(a);
        return Unsafe.BitCast<Vector4, Color>(va + (Unsafe.BitCast<Color, Vector4>(b) - va) * t);
    }

    /// <summary>Component by component product, alpha included (tints).</summary>
    public static Color operator *(Color a, Color b) =>
        Unsafe.BitCast<Vector4, Color>(Unsafe.BitCast<Color, Vector4>(a) * Unsafe.BitCast<Color, Vector4>(b));

    /// <summary>(R, G, B, A) as a vector, for shaders; a reinterpretation, not a conversion.</summary>
    public Vector4 ToVector4() => Unsafe.BitCast<Color, Vector4>(this);
}
