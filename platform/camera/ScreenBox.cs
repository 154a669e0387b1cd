using System.Numerics;
using Popbot.Platform.Rendering;

namespace Popbot.Platform.Camera;

/// <summary>
/// Where a world box shows on the screen: the pixel rectangle (origin bottom-left, Y up) around
/// the part of the box in front of the camera's near plane, which may reach past the screen's
/// edges, and the distances along the view direction of that part's nearest and farthest points.
/// </summary>
public readonly record struct ScreenBox(RectangleF Rect, float Near, float Far)
{
    /// <summary>Whether the two rectangles share more than an edge.</summary>
    public bool Overlaps(in ScreenBox other) => Overlaps(other.Rect);

    /// <summary>Whether this rectangle and <paramref name="rect"/> share more than an edge.</summary>
    public bool Overlaps(RectangleF rect) =>
        Rect.X < rect.XMax && rect.X < Rect.XMax && Rect.Y < rect.YMax && rect.Y < Rect.YMax;

    /// <summary>Whether the rectangle lies wholly inside <paramref name="rect"/>.</summary>
    public bool Inside(RectangleF rect) =>
        Rect.X >= rect.X && Rect.XMax <= rect.XMax && Rect.Y >= rect.Y && Rect.YMax <= rect.YMax;

    /// <summary>The smallest box holding both.</summary>
    public ScreenBox Union(in ScreenBox other)
    {
        float x = MathF.Min(Rect.X, other.Rect.X), y = MathF.Min(Rect.Y, other.Rect.Y);
        float xMax = MathF.Max(Rect.XMax, other.Rect.XMax), yMax = MathF.Max(Rect.YMax, other.Rect.YMax);
        return new ScreenBox(new RectangleF(x, y, xMax - x, yMax - y), MathF.Min(Near, other.Near), MathF.Max(Far, other.Far));
    }

    /// <summary>
    /// The screen box of <paramref name="worldBounds"/> seen through <paramref name="camera"/>, or
    /// null when the whole box is behind the near plane. A box that crosses the near plane is cut
    /// there first, so a long floor running past the camera projects to what the camera can see of it.
    /// </summary>
    public static ScreenBox? Of(RenderCamera camera, in Bounds worldBounds) => Of(camera, worldBounds, Matrix4x4.Identity);

    /// <summary>
    /// The screen box of <paramref name="renderer"/>'s mesh, its own box placed by its transform and
    /// cut at the near plane as <see cref="Of(RenderCamera, in Bounds)"/> does: tighter than the
    /// world box round it for a turned mesh. Null without a mesh or when it is wholly behind the near plane.
    /// </summary>
    public static ScreenBox? OfMesh(RenderCamera camera, MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (renderer.Mesh is not { } mesh)
            return null;
        return Of(camera, mesh.Bounds, renderer.Transform.LocalToWorldMatrix);
    }

    // The box's corners placed by localToWorld, then projected.
    private static ScreenBox? Of(RenderCamera camera, in Bounds bounds, in Matrix4x4 localToWorld)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var toCamera = localToWorld * camera.WorldToCameraMatrix;
        Span<Vector3> corners = stackalloc Vector3[8];
        var min = bounds.Min;
        var max = bounds.Max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            corners[i] = Vector3.Transform(corner, toCamera);
        }

        float near = camera.NearClip;
        float f = 1f / MathF.Tan(camera.FieldOfView * (MathF.PI / 180f) * 0.5f);
        float aspect = camera.Aspect;
        float w = camera.PixelWidth, h = camera.PixelHeight;
        var acc = new Accumulator(f, aspect, w, h);
        for (int i = 0; i < 8; i++)
        {
            if (corners[i].Z >= near)
                acc.Add(corners[i]);
            // The box's twelve edges join corners that differ in one bit; an edge crossing the
            // near plane adds the point where it crosses.
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                int j = i | bit;
                if (j == i)
                    continue;
                var a = corners[i];
                var b = corners[j];
                if ((a.Z < near) == (b.Z < near))
                    continue;
                float t = (near - a.Z) / (b.Z - a.Z);
                acc.Add(a + (b - a) * t);
            }
        }
        return acc.Result;
    }

    /// <summary>The world box around <paramref name="renderer"/>'s mesh as its transform places it, or null without a mesh.</summary>
    public static Bounds? WorldBounds(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (renderer.Mesh is not { } mesh)
            return null;
        return Transformed(mesh.Bounds, renderer.Transform.LocalToWorldMatrix);
    }

    /// <summary>The world axis-aligned box around <paramref name="local"/> placed by <paramref name="localToWorld"/>.</summary>
    public static Bounds Transformed(in Bounds local, in Matrix4x4 localToWorld)
    {
        var centre = Vector3.Transform(local.Center, localToWorld);
        var e = local.Extents;
        // Each world half-size is the sum of the local half-sizes along the placed axes' absolute components.
        var extents = new Vector3(
            MathF.Abs(localToWorld.M11) * e.X + MathF.Abs(localToWorld.M21) * e.Y + MathF.Abs(localToWorld.M31) * e.Z,
            MathF.Abs(localToWorld.M12) * e.X + MathF.Abs(localToWorld.M22) * e.Y + MathF.Abs(localToWorld.M32) * e.Z,
            MathF.Abs(localToWorld.M13) * e.X + MathF.Abs(localToWorld.M23) * e.Y + MathF.Abs(localToWorld.M33) * e.Z);
        return new Bounds(centre, extents);
    }

    private struct Accumulator
    {
        private readonly float _f, _aspect, _w, _h;
        private float _minX, _minY, _maxX, _maxY, _near, _far;
        private bool _any;

        public Accumulator(float f, float aspect, float w, float h)
        {
            _f = f;
            _aspect = aspect;
            _w = w;
            _h = h;
            _minX = _minY = _near = float.MaxValue;
            _maxX = _maxY = _far = float.MinValue;
            _any = false;
        }

        public readonly ScreenBox? Result =>
            _any ? new ScreenBox(new RectangleF(_minX, _minY, _maxX - _minX, _maxY - _minY), _near, _far) : null;

        public void Add(Vector3 p)
        {
            float x = (p.X * _f / (_aspect * p.Z) + 1f) * 0.5f * _w;
            float y = (p.Y * _f / p.Z + 1f) * 0.5f * _h;
            _minX = MathF.Min(_minX, x);
            _maxX = MathF.Max(_maxX, x);
            _minY = MathF.Min(_minY, y);
            _maxY = MathF.Max(_maxY, y);
            _near = MathF.Min(_near, p.Z);
            _far = MathF.Max(_far, p.Z);
            _any = true;
        }
    }
}
