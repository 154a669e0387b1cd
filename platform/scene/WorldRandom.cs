namespace Popbot.Platform.Scene;

/// <summary>
/// The world's seeded random source (xoshiro128**), so one seed replays one game exactly.
/// </summary>
public sealed class WorldRandom
{
    private uint _s0, _s1, _s2, _s3;

    /// <summary>A generator whose sequence is fixed by <paramref name="seed"/> (any value, zero included). Not for security.</summary>
    public WorldRandom(ulong seed) => Reseed(seed);

    /// <summary>Restarts the sequence as a new generator with <paramref name="seed"/> would; allocates nothing.</summary>
    public void Reseed(ulong seed)
    {
        ulong z = seed;
        _s0 = (uint)SplitMix(ref z);
        _s1 = (uint)SplitMix(ref z);
        _s2 = (uint)SplitMix(ref z);
        _s3 = (uint)SplitMix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
            _s0 = 1;
    }

    /// <summary>The next 32 raw bits of the sequence; every other draw is made from these.</summary>
    public uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    /// <summary>An integer in [min, max); max ≤ min gives min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
            return min;
        uint span = (uint)((long)max - min);
        // Draws below 2^32 mod span would make the low results likelier (a third of the range twice
        // as likely for a span of 3·2^30); above it every result has the same number of draws.
        // The draws kept give what the plain modulo gave, so the rare redraw is the only change.
        uint biased = (uint)((1UL << 32) % span);
        uint draw;
        do
            draw = NextUInt();
        while (draw < biased);
        return (int)(min + (long)(draw % span));
    }

    /// <summary>A float in [min, max], both ends reachable.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends reachable.</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => ((((ulong)NextUInt() << 32) | NextUInt()) >> 11) / (double)(1UL << 53);

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
