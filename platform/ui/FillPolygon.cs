using System.Numerics;
using System.Runtime.CompilerServices;

namespace Popbot.Platform.Ui;

/// <summary>
/// The drawn part of a filled image: a polygon in the rectangle's 0–1 space ((0, 0) bottom-left), star-shaped about its first point and
/// drawn as a triangle fan from it. Empty when nothing shows. Up to seven points, kept
/// inline so building a frame's draw list allocates nothing.
/// </summary>
public struct FillPolygon
{
    /// <summary>Enough for a radial fan: centre, start, four corners, end.</summary>
    public const int Capacity = 7;

    private Points _points;

    /// <summary>Number of points, 0 to <see cref="Capacity"/>; 0 when nothing is drawn.</summary>
    public int Count { get; private set; }

    /// <summary>Point <paramref name="index"/> in the rectangle's 0–1 space; throws outside 0 to <see cref="Count"/> − 1.</summary>
    public readonly Vector2 this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return _points[index];
        }
    }

    /// <summary>True when the polygon is an axis-aligned rectangle (linear fills, full images).</summary>
    public bool IsRectangle { get; private set; }

    /// <summary>The axis-aligned bounds of the points.</summary>
    public readonly (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            if (Count == 0)
                return (Vector2.Zero, Vector2.Zero);
            Vector2 min = _points[0], max = _points[0];
            for (int i = 1; i < Count; i++)
            {
                min = Vector2.Min(min, _points[i]);
                max = Vector2.Max(max, _points[i]);
            }
            return (min, max);
        }
    }

    /// <summary>Area in 0–1 units; a full rectangle is 1.</summary>
    public readonly float Area
    {
        get
        {
            float twice = 0f;
            for (int i = 0; i < Count; i++)
            {
                var a = _points[i];
                var b = _points[(i + 1) % Count];
                twice += a.X * b.Y - b.X * a.Y;
            }
            return MathF.Abs(twice) * 0.5f;
        }
    }

    internal static FillPolygon Rectangle(float x0, float y0, float x1, float y1)
    {
        var p = default(FillPolygon);
        p.Add(new Vector2(x0, y0));
        p.Add(new Vector2(x1, y0));
        p.Add(new Vector2(x1, y1));
        p.Add(new Vector2(x0, y1));
        p.IsRectangle = true;
        return p;
    }

    internal void Add(Vector2 point)
    {
        // A repeated point (a sweep ending exactly on a corner) would only add a degenerate triangle.
        if (Count > 0 && Vector2.DistanceSquared(_points[Count - 1], point) < 1e-12f)
            return;
        _points[Count++] = point;
    }

    [InlineArray(Capacity)]
    private struct Points
    {
        private Vector2 _element;
    }
}
