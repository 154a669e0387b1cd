namespace Popbot.Platform.Camera;

/// <summary>One-dimensional gradient (Perlin) noise: smooth, about −1 to 1, exactly 0 at whole numbers.</summary>
internal static class PerlinNoise
{
    public static float Sample(double x)
    {
        double cell = Math.Floor(x);
        float f = (float)(x - cell);
        long i = (long)cell;
        float g0 = Gradient(i), g1 = Gradient(i + 1);
        float fade = f * f * f * (f * (f * 6f - 15f) + 10f);
        float a = g0 * f, b = g1 * (f - 1f);
        // 2 brings the largest possible value (at f = 0.5 with opposite gradients) to 1.
        return 2f * (a + (b - a) * fade);
    }

    /// <summary>A slope in [−1, 1] per lattice point, from an integer hash.</summary>
    private static float Gradient(long i)
    {
        ulong h = (ulong)i * 0x9E3779B97F4A7C15UL;
        h ^= h >> 31;
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 29;
        return (h >> 40) / (float)(1UL << 23) - 1f;
    }
}
