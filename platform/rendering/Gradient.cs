namespace Popbot.Platform.Rendering;

/// <summary>
/// Colours at times from 0 to 1 with straight blends between them; before the first key and after
/// the last the end colours hold. Used for a particle's colour over its lifetime.
/// </summary>
public sealed class Gradient
{
    private readonly (float Time, Color Color)[] _keys;

    /// <summary>A gradient through <paramref name="keys"/> (sorted by time here; at least one). Allocates its key array once.</summary>
    public Gradient(params (float Time, Color Color)[] keys)
    {
        if (keys is null || keys.Length == 0)
            throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>From a colour to the same colour fully transparent.</summary>
    public static Gradient FadeOut(Color color) => new((0f, color), (1f, color.WithAlpha(0f)));

    /// <summary>Number of keys.</summary>
    public int KeyCount => _keys.Length;

    /// <summary>The key at <paramref name="index"/> in time order.</summary>
    public (float Time, Color Color) GetKey(int index) => _keys[index];

    /// <summary>The colour at <paramref name="t"/>, blended straight between the keys around it; O(keys), allocates nothing.</summary>
    public Color Evaluate(float t)
    {
        var keys = _keys;
        if (t <= keys[0].Time)
            return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                float span = t1 - t0;
                return span <= 0f ? c1 : Color.Lerp(c0, c1, (t - t0) / span);
            }
        }
        return keys[^1].Color;
    }
}
