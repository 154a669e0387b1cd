using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Popbot.Platform.Physics;

/// <summary>
/// A capsule along one local axis (<see cref="Direction"/> 0 = X, 1 = Y, 2 = Z). <see cref="Height"/>
/// is the full length including both caps; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private static readonly JMatrix AlongX = JMatrix.CreateRotationZ(MathF.PI / 2f);
    private static readonly JMatrix AlongZ = JMatrix.CreateRotationX(MathF.PI / 2f);

    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    private CapsuleShape? _shape;

    /// <summary>Radius of the cylinder and caps, in the object's local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            GeometryChanged();
        }
    }

    /// <summary>Full length along <see cref="Direction"/>, caps included.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            GeometryChanged();
        }
    }

    /// <summary>The local axis the capsule runs along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                ReportInput($"direction {value} must be 0, 1 or 2; kept {_direction}");
                return;
            }
            _direction = value;
            GeometryChanged();
        }
    }

    // Jitter2's capsule runs along its local Y axis.
    internal override JMatrix InnerRotation => _direction switch
    {
        0 => AlongX,
        2 => AlongZ,
        _ => JMatrix.Identity,
    };

    internal override RigidBodyShape InnerShape => _shape ??= new CapsuleShape(0.5f, 1f);

    internal override void ResizeInnerShape(Vector3 absScale, ref ShapeProblems problems)
    {
        float r = problems.Positive(_radius, ShapeProblems.RadiusBit, "radius");
        float h = problems.Positive(_height, ShapeProblems.HeightBit, "height");
        float axisScale, radiusScale;
        switch (_direction)
        {
            case 0:
                axisScale = absScale.X;
                radiusScale = MathF.Max(absScale.Y, absScale.Z);
                break;
            case 2:
                axisScale = absScale.Z;
                radiusScale = MathF.Max(absScale.X, absScale.Y);
                break;
            default:
                axisScale = absScale.Y;
                radiusScale = MathF.Max(absScale.X, absScale.Z);
                break;
        }
        float radius = problems.Scaled(r, radiusScale, "radius");
        float height = problems.Scaled(h, axisScale, "height");
        var shape = (CapsuleShape)InnerShape;
        shape.Radius = radius;
        shape.Length = MathF.Max(0f, height - 2f * radius);
    }
}
