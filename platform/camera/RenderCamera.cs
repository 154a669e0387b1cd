using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Camera;

/// <summary>
/// The camera the scene is drawn through, looking along its transform's +Z with +X to the right
/// of the screen. Screen points are window pixels with the origin at the bottom-left and Y up,
/// the size of <see cref="World.Screen"/>. The virtual cameras' brain drives its transform.
/// </summary>
public sealed class RenderCamera : Behaviour, IRegistryEntry
{
    private const float Deg2Rad = MathF.PI / 180f;
    private int _registryIndex = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance in front of the camera where drawing starts, in world units; also where picking rays start.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Distance beyond which nothing is drawn, in world units.</summary>
    public float FarClip { get; set; } = 500f;

    /// <summary>Fills the screen before drawing when the sky is off.</summary>
    public Color ClearColor { get; set; } = Color.FromHex("#CFE8F7");

    /// <summary>The screen's width in pixels, at least 1.</summary>
    public int PixelWidth => Math.Max(1, World.Screen.Width);

    /// <summary>The screen's height in pixels, at least 1.</summary>
    public int PixelHeight => Math.Max(1, World.Screen.Height);

    /// <summary>Width over height of the screen; the horizontal field of view follows from it.</summary>
    public float Aspect => PixelWidth / (float)PixelHeight;

    int IRegistryEntry.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    /// <summary>
    /// World to the camera's own frame (left-handed: X right, Y up, Z forward), ignoring the
    /// transform's scale. Row-vector convention, like every System.Numerics matrix.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// World to OpenGL eye space (right-handed, looking down −Z): the camera frame with Z mirrored,
    /// which keeps +X on the right of the screen. The mirror reverses the apparent winding, which is
    /// why our meshes wind clockwise seen from outside.
    /// </summary>
    public Matrix4x4 ViewMatrix => WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>OpenGL perspective projection (clip depth −1 to 1), row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(FieldOfView * Deg2Rad * 0.5f);
            float n = NearClip, fa = FarClip;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (fa + n) / (n - fa), -1,
                0, 0, 2f * fa * n / (n - fa), 0);
        }
    }

    /// <summary>
    /// Screen pixels (origin bottom-left, Y up) of a world point, with z its distance in front of
    /// the camera along the view direction (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint, WorldToCameraMatrix);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f)
            z = z < 0 ? -1e-6f : 1e-6f;
        float f = 1f / MathF.Tan(FieldOfView * Deg2Rad * 0.5f);
        float ndcX = local.X * f / (Aspect * z);
        float ndcY = local.Y * f / z;
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, local.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var dir = LocalDirection(new Vector2(screenPoint.X, screenPoint.Y));
        return Transform.Position + Vector3.Transform(dir * screenPoint.Z, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen pixel, for pointer picking.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var local = LocalDirection(screenPoint);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * NearClip, rotation);
        return new Ray(origin, Vector3.Transform(local, rotation));
    }

    /// <summary>
    /// Whether a world-space sphere can be seen at all (inside or touching the view frustum);
    /// the renderer skips what fails.
    /// </summary>
    public bool IsVisible(Vector3 worldCenter, float radius) => IsVisible(WorldToCameraMatrix, worldCenter, radius);

    /// <summary>As <see cref="IsVisible(Vector3, float)"/> with the camera matrix computed once for many tests.</summary>
    public bool IsVisible(in Matrix4x4 worldToCamera, Vector3 worldCenter, float radius)
    {
        var c = Vector3.Transform(worldCenter, worldToCamera);
        if (c.Z + radius < NearClip || c.Z - radius > FarClip)
            return false;
        float ty = MathF.Tan(FieldOfView * Deg2Rad * 0.5f);
        float tx = ty * Aspect;
        float nx = 1f / MathF.Sqrt(1f + tx * tx);
        float ny = 1f / MathF.Sqrt(1f + ty * ty);
        if ((c.X - tx * c.Z) * nx > radius || (-c.X - tx * c.Z) * nx > radius)
            return false;
        return !((c.Y - ty * c.Z) * ny > radius || (-c.Y - ty * c.Z) * ny > radius);
    }

    /// <summary>Joins the renderer's cameras (<see cref="RenderScene.MainCamera"/> is the first of them).</summary>
    protected internal override void OnEnable() => World.Rendering.CameraRegistry.Add(this);

    /// <summary>Leaves the renderer's cameras; the last one enabled takes its place in the list.</summary>
    protected internal override void OnDisable() => World.Rendering.CameraRegistry.Remove(this);

    /// <summary>Direction in the camera frame through a screen pixel, scaled to unit depth.</summary>
    private Vector3 LocalDirection(Vector2 screenPoint)
    {
        float ndcX = 2f * screenPoint.X / PixelWidth - 1f;
        float ndcY = 2f * screenPoint.Y / PixelHeight - 1f;
        float t = MathF.Tan(FieldOfView * Deg2Rad * 0.5f);
        return new Vector3(ndcX * t * Aspect, ndcY * t, 1f);
    }
}
