using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Popbot.Platform.Physics;

/// <summary>An oriented box; <see cref="Size"/> is the full extent on each local axis, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private BoxShape? _shape;

    /// <summary>Full extents on the local X, Y and Z axes.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape InnerShape => _shape ??= new BoxShape(1f);

    internal override void ResizeInnerShape(Vector3 absScale, ref ShapeProblems problems)
    {
        float x = problems.Positive(_size.X, ShapeProblems.SizeBit, "size x");
        float y = problems.Positive(_size.Y, ShapeProblems.SizeBit, "size y");
        float z = problems.Positive(_size.Z, ShapeProblems.SizeBit, "size z");
        ((BoxShape)InnerShape).Size = new JVector(
            problems.Scaled(x, absScale.X, "size x"),
            problems.Scaled(y, absScale.Y, "size y"),
            problems.Scaled(z, absScale.Z, "size z"));
    }
}
