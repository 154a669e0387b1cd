namespace Popbot.Platform.Tweening;

/// <summary>How a rotation tween travels from its start to its end.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the two orientations (never more than 180°).</summary>
    Fast,

    /// <summary>Euler angles interpolated as numbers, so 0° → 720° turns twice. A quaternion end behaves like <see cref="Fast"/>.</summary>
    FastBeyond360,

    /// <summary>The end is a turn added about the object's own axes: 360° on Y spins it once about its local up.</summary>
    LocalAxisAdd,
}
