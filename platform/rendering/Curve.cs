namespace Popbot.Platform.Rendering;

/// <summary>
/// Values at times from 0 to 1 with straight lines between them; the end values hold outside the
/// keys. Used for a particle's size over its lifetime.
/// </summary>
public sealed class Curve
{
    private readonly (float Time, float Value)[] _keys;

    /// <summary>A curve through <paramref name="keys"/> (sorted by time here; at least one). Allocates its key array once.</summary>
    public Curve(params (float Time, float Value)[] keys)
    {
        if (keys is null || keys.Length == 0)
            throw new ArgumentException("a curve needs at least one key", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>The same value at every time.</summary>
    public static Curve Constant(float value) => new((0f, value));

    /// <summary>A straight line from <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static Curve Linear(float start, float end) => new((0f, start), (1f, end));

    /// <summary>Number of keys.</summary>
    public int KeyCount => _keys.Length;

    /// <summary>The key at <paramref name="index"/> in time order.</summary>
    public (float Time, float Value) GetKey(int index) => _keys[index];

    /// <summary>The value at <paramref name="t"/>, straight between the keys around it; O(keys), allocates nothing.</summary>
    public float Evaluate(float t)
    {
        var keys = _keys;
        if (t <= keys[0].Time)
            return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                float span = t1 - t0;
                return span <= 0f ? v1 : v0 + (v1 - v0) * ((t - t0) / span);
            }
        }
        return keys[^1].Value;
    }
}
