using System.Numerics;

namespace Popbot.Platform.Ui;

/// <summary>
/// The shape a filled image draws, in its rectangle's 0–1 space. Pure maths shared by the window
/// backend (which maps the points to the screen and to texture coordinates) and the tests.
/// </summary>
public static class FillGeometry
{
    /// <summary>The whole rectangle.</summary>
    public static FillPolygon Full => FillPolygon.Rectangle(0f, 0f, 1f, 1f);

    /// <summary>
    /// The visible polygon for a fill <paramref name="amount"/> (clamped to 0–1). Linear fills give a
    /// rectangle cut from the origin side. A radial fill sweeps from the middle of the origin edge around
    /// the centre, clockwise or not as seen on screen; angles are measured in the 0–1 square, so a
    /// quarter of the amount always reaches the next edge's middle whatever the rectangle's shape.
    /// </summary>
    public static FillPolygon Compute(FillMethod method, int origin, float amount, bool clockwise)
    {
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
            return default;
        if (amount >= 1f)
            return Full;
        switch (method)
        {
            case FillMethod.Horizontal:
                return Wrap(origin, 2) == 0 ? FillPolygon.Rectangle(0f, 0f, amount, 1f) : FillPolygon.Rectangle(1f - amount, 0f, 1f, 1f);
            case FillMethod.Vertical:
                return Wrap(origin, 2) == 0 ? FillPolygon.Rectangle(0f, 0f, 1f, amount) : FillPolygon.Rectangle(0f, 1f - amount, 1f, 1f);
            default:
                return Radial(Wrap(origin, 4), amount, clockwise);
        }
    }

    private static FillPolygon Radial(int origin, float amount, bool clockwise)
    {
        // Origins: bottom, right, top, left — the middle of that edge seen from the centre.
        float start = origin switch
        {
            0 => -MathF.PI / 2f,
            1 => 0f,
            2 => MathF.PI / 2f,
            _ => MathF.PI,
        };
        float sweep = amount * MathF.Tau;
        float dir = clockwise ? -1f : 1f;

        Span<float> along = stackalloc float[4];
        Span<int> order = stackalloc int[4];
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            float d = Mod((CornerAngle(i) - start) * dir, MathF.Tau);
            if (d > 1e-5f && d < sweep - 1e-5f)
            {
                // Insertion by distance along the sweep.
                int j = n++;
                while (j > 0 && along[j - 1] > d)
                {
                    along[j] = along[j - 1];
                    order[j] = order[j - 1];
                    j--;
                }
                along[j] = d;
                order[j] = i;
            }
        }

        var poly = default(FillPolygon);
        poly.Add(new Vector2(0.5f, 0.5f));
        poly.Add(EdgePoint(start));
        for (int k = 0; k < n; k++)
            poly.Add(Corner(order[k]));
        poly.Add(EdgePoint(start + dir * sweep));
        return poly;
    }

    // Corners counter-clockwise from the upper right, with their angles seen from the centre.
    private static Vector2 Corner(int i) => i switch
    {
        0 => new Vector2(1f, 1f),
        1 => new Vector2(0f, 1f),
        2 => new Vector2(0f, 0f),
        _ => new Vector2(1f, 0f),
    };

    private static float CornerAngle(int i) => i switch
    {
        0 => MathF.PI / 4f,
        1 => 3f * MathF.PI / 4f,
        2 => -3f * MathF.PI / 4f,
        _ => -MathF.PI / 4f,
    };

    // Where a ray from the centre at this angle leaves the unit square.
    private static Vector2 EdgePoint(float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float t = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(Snap(0.5f + dx * t), Snap(0.5f + dy * t));
    }

    // Trig leaves 1e-8 crumbs where an exact edge value is meant.
    private static float Snap(float v)
    {
        float r = MathF.Round(v * 4f) / 4f;
        return MathF.Abs(v - r) < 1e-5f ? r : v;
    }

    private static float Mod(float a, float m)
    {
        float r = a % m;
        return r < 0f ? r + m : r;
    }

    private static int Wrap(int v, int m) => ((v % m) + m) % m;
}
