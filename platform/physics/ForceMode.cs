namespace Popbot.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their argument.</summary>
public enum ForceMode
{
    /// <summary>Newtons (newton-metres for torque), integrated over the next physics step; depends on mass.</summary>
    Force,

    /// <summary>Metres per second squared, integrated over the next physics step; ignores mass.</summary>
    Acceleration,

    /// <summary>Newton-seconds, applied at once; depends on mass.</summary>
    Impulse,

    /// <summary>Metres per second (radians per second for torque), applied at once; ignores mass.</summary>
    VelocityChange,
}
