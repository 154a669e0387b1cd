using System.Numerics;

namespace Popbot.Platform.Tests.Physics;

/// <summary>Compares vectors component by component within a tolerance, for xunit's Assert.Equal.</summary>
internal sealed class Vector3Tolerance : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;

    public Vector3Tolerance(float tolerance) => _tolerance = tolerance;

    public bool Equals(Vector3 x, Vector3 y) =>
        MathF.Abs(x.X - y.X) <= _tolerance && MathF.Abs(x.Y - y.Y) <= _tolerance && MathF.Abs(x.Z - y.Z) <= _tolerance;

    public int GetHashCode(Vector3 obj) => 0;
}
