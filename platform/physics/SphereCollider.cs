using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Popbot.Platform.Physics;

/// <summary>A sphere; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private SphereShape? _shape;

    /// <summary>Radius in the object's local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape InnerShape => _shape ??= new SphereShape(0.5f);

    internal override void ResizeInnerShape(Vector3 absScale, ref ShapeProblems problems)
    {
        float r = problems.Positive(_radius, ShapeProblems.RadiusBit, "radius");
        float s = MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z));
        ((SphereShape)InnerShape).Radius = problems.Scaled(r, s, "radius");
    }
}
