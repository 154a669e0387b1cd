using Popbot.Platform.Scene;

namespace Popbot.Platform.Rendering;

/// <summary>A value picked at random between two bounds each time it is used; a plain number converts to a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A constant range: every sample is <paramref name="value"/>.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>Both bounds are equal, so sampling draws no random number.</summary>
    public bool IsConstant => Min == Max;

    /// <summary>A value in [Min, Max]; a constant draws nothing from the random source.</summary>
    public float Sample(WorldRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return IsConstant ? Min : random.Range(Min, Max);
    }
}
