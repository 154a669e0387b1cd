using System.Numerics;
using Popbot.Platform.Rendering;

namespace Popbot.Platform.Camera;

/// <summary>
/// Where a camera of a given turn and field of view must stand to show a group of boxes inside a
/// part of the screen, as near as that part allows. With the turn held, each box corner bounds the
/// camera's sideways and vertical placement by a line in its distance back along the view, so the
/// nearest distance that fits every corner, and the placement centring them, come out exactly.
/// </summary>
public static class CameraFraming
{
    /// <summary>
    /// The camera position that shows every corner of <paramref name="boxes"/> inside
    /// <paramref name="band"/> (a rectangle of the screen in fractions of its width and height,
    /// origin bottom-left), turned by <paramref name="rotation"/> with the vertical
    /// <paramref name="fieldOfView"/> (degrees) and <paramref name="aspect"/> (width over height).
    /// The camera stands as near as the tighter direction allows, at least <paramref name="minDepth"/>
    /// behind every corner, and centres the group in the looser direction. Throws on no boxes or an
    /// empty band.
    /// </summary>
    public static Vector3 Fit(Quaternion rotation, float fieldOfView, float aspect, RectangleF band, IReadOnlyList<Bounds> boxes, float minDepth)
    {
        ArgumentNullException.ThrowIfNull(boxes);
        if (boxes.Count == 0)
            throw new ArgumentException("Nothing to frame.", nameof(boxes));
        if (band.Width <= 0f || band.Height <= 0f)
            throw new ArgumentException("The band has no area.", nameof(band));

        float f = 1f / MathF.Tan(fieldOfView * (MathF.PI / 180f) * 0.5f);
        // The band's edges as slopes of the view: a point at depth z shows at the bottom edge when its height is z * bottom.
        float bottom = (2f * band.Y - 1f) / f, top = (2f * band.YMax - 1f) / f;
        float left = (2f * band.X - 1f) * aspect / f, right = (2f * band.XMax - 1f) * aspect / f;

        var right3 = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);

        // For a camera at sideways x, height y and distance d back along the view from the origin,
        // a corner p shows inside the band when
        //   p·up − top·(p·fwd) − top·d ≤ y ≤ p·up − bottom·(p·fwd) − bottom·d,
        // and likewise sideways; the tightest corners give each bound.
        float yLow = float.MinValue, yHigh = float.MaxValue, xLow = float.MinValue, xHigh = float.MaxValue, nearest = float.MaxValue;
        foreach (var box in boxes)
        {
            var min = box.Min;
            var max = box.Max;
            for (int i = 0; i < 8; i++)
            {
                var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                float px = Vector3.Dot(p, right3), py = Vector3.Dot(p, up), pz = Vector3.Dot(p, forward);
                yLow = MathF.Max(yLow, py - top * pz);
                yHigh = MathF.Min(yHigh, py - bottom * pz);
                xLow = MathF.Max(xLow, px - right * pz);
                xHigh = MathF.Min(xHigh, px - left * pz);
                nearest = MathF.Min(nearest, pz);
            }
        }

        float d = MathF.Max(minDepth - nearest, MathF.Max((yLow - yHigh) / (top - bottom), (xLow - xHigh) / (right - left)));
        float y = ((yLow - top * d) + (yHigh - bottom * d)) * 0.5f;
        float x = ((xLow - right * d) + (xHigh - left * d)) * 0.5f;
        return right3 * x + up * y - forward * d;
    }
}
