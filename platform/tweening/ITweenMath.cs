namespace Popbot.Platform.Tweening;

/// <summary>Arithmetic a value tween needs, as static members so the update path neither boxes nor allocates.</summary>
internal interface ITweenMath<T>
{
    /// <summary>Interpolates; <paramref name="t"/> of exactly 0 or 1 returns the endpoint itself.</summary>
    static abstract T Lerp(T a, T b, float t);

    static abstract T Add(T a, T b);

    static abstract T Subtract(T a, T b);
}
