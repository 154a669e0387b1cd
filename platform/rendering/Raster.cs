using System.Numerics;
using System.Runtime.CompilerServices;

namespace Popbot.Platform.Rendering;

/// <summary>
/// A small RGBA picture painted in code (icons, panels, flags, patterns) and then turned into a
/// <see cref="Texture"/> or <see cref="Sprite"/>. Shapes are signed distances in pixels (negative
/// inside; see <see cref="Distance"/>), origin at the top-left like the texture rows, and are laid
/// over what is already painted with source-over blending of straight (not premultiplied) colour;
/// a picture that is a colour field rather than shapes is painted from a function of the point
/// instead (<see cref="Paint"/>).
/// </summary>
/// <remarks>
/// Meant for pictures made once, at start-up or on first use, never in a frame: the canvas holds
/// 16 bytes a pixel, and a painting call costs a few distances for each block of the picture it
/// looks at, down to 8 × 8 cells, and one or more for each pixel of the cells an edge crosses. An
/// instance is not safe for use from two threads at once; separate instances may be painted on any
/// threads.
/// </remarks>
public sealed class Raster
{
    // Pictures are mostly empty space or solid colour: only the cells of 8 × 8 pixels an edge
    // crosses are looked at pixel by pixel.
    private const int CELL = 8;

    // Samples a side of a pixel for the sampled edges.
    private const int SAMPLES = 4;

    private readonly Color[] _pixels;

    /// <summary>Makes a transparent canvas of <paramref name="width"/> × <paramref name="height"/> pixels (16 bytes each).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Either size is zero or negative.</exception>
    public Raster(int width, int height)
        : this(width, height, Color.Clear)
    {
    }

    /// <summary>Makes a canvas of <paramref name="width"/> × <paramref name="height"/> pixels (16 bytes each), all <paramref name="background"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Either size is zero or negative.</exception>
    public Raster(int width, int height, Color background)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
        if (background != Color.Clear)
            Array.Fill(_pixels, background);
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The colour painted so far at column <paramref name="x"/>, row <paramref name="y"/> (row 0 at the top).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The pixel lies outside the canvas.</exception>
    public Color this[int x, int y]
    {
        get
        {
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
                throw new ArgumentOutOfRangeException((uint)x >= (uint)Width ? nameof(x) : nameof(y), $"pixel ({x}, {y}) is outside {Width} × {Height}");
            return _pixels[y * Width + x];
        }
    }

    /// <summary>
    /// Lays <paramref name="color"/> over every pixel whose centre lies where <paramref name="distance"/>
    /// is negative, the edge anti-aliased from the distance: a linear ramp one pixel wide, or, for a
    /// <paramref name="softness"/> above one, a smooth ramp that many pixels wide (a soft shadow).
    /// </summary>
    /// <remarks>
    /// Costs one call of <paramref name="distance"/> for each block looked at (wholly inside or
    /// outside blocks are settled at once) and one for each pixel of the 8 × 8 cells an edge crosses;
    /// allocates nothing. <paramref name="distance"/> must grow no faster than a true distance does
    /// (one pixel a pixel), as those of <see cref="Distance"/> and their unions, intersections and
    /// offsets do, or blocks beside an edge may be taken as wholly inside or outside.
    /// </remarks>
    /// <returns>This canvas, to chain calls.</returns>
    public Raster Fill(Func<Vector2, float> distance, Color color, float softness = 1f)
    {
        ArgumentNullException.ThrowIfNull(distance);
        Cover(new ReadOnlySpan<Func<Vector2, float>>(in distance), Edge.Ramp, color, MathF.Max(softness, 1f));
        return this;
    }

    /// <summary>
    /// Lays <paramref name="color"/> over every point where <paramref name="distance"/> is zero or
    /// negative, each pixel covered by the share of 4 × 4 samples inside. Only the sign of the
    /// distance counts for the edge, so hard corners keep their area and a distance need only be
    /// right in sign near the edge; a pixel whose four corner samples agree is taken as wholly
    /// inside or outside.
    /// </summary>
    /// <remarks>
    /// Costs one call of <paramref name="distance"/> for each block looked at and each pixel of the
    /// 8 × 8 cells an edge crosses, and 16 for a pixel the edge itself crosses; allocates nothing.
    /// <paramref name="distance"/> must grow no faster than a true distance, as for
    /// <see cref="Fill(Func{Vector2, float}, Color, float)"/>.
    /// </remarks>
    /// <returns>This canvas, to chain calls.</returns>
    public Raster FillSampled(Func<Vector2, float> distance, Color color)
    {
        ArgumentNullException.ThrowIfNull(distance);
        Cover(new ReadOnlySpan<Func<Vector2, float>>(in distance), Edge.Samples, color, 1f);
        return this;
    }

    /// <summary>
    /// Lays <paramref name="color"/> over the union of the shapes, as
    /// <see cref="FillSampled(Func{Vector2, float}, Color)"/> would over the least of their distances.
    /// </summary>
    /// <remarks>
    /// Cheaper than that for many small shapes: a shape is left out of the parts of the canvas it
    /// lies far from, so a pixel costs the shapes near it only. Allocates nothing.
    /// </remarks>
    /// <exception cref="ArgumentNullException">A shape is null.</exception>
    /// <returns>This canvas, to chain calls.</returns>
    public Raster FillSampled(ReadOnlySpan<Func<Vector2, float>> union, Color color)
    {
        foreach (var shape in union)
            ArgumentNullException.ThrowIfNull(shape, nameof(union));
        Cover(union, Edge.Samples, color, 1f);
        return this;
    }

    /// <summary>
    /// Lays <paramref name="color"/> along the points, in order, one segment with round ends at a
    /// time, <paramref name="halfWidth"/> either side, as <see cref="Fill(Func{Vector2, float}, Color, float)"/>
    /// would each. Where segments meet the colour is laid twice, which shows only where it is
    /// translucent; for one even stroke fill <see cref="Distance.Polyline"/> instead.
    /// </summary>
    /// <remarks>Costs a <see cref="Fill(Func{Vector2, float}, Color, float)"/> per segment; allocates one small closure.</remarks>
    /// <returns>This canvas, to chain calls.</returns>
    public Raster Stroke(ReadOnlySpan<Vector2> points, float halfWidth, Color color)
    {
        Vector2 a = default, b = default;
        Func<Vector2, float> segment = p => Distance.Segment(p, a, b, halfWidth);
        for (int i = 1; i < points.Length; i++)
        {
            (a, b) = (points[i - 1], points[i]);
            Cover(new ReadOnlySpan<Func<Vector2, float>>(in segment), Edge.Ramp, color, 1f);
        }
        return this;
    }

    /// <summary>Lays <paramref name="color"/> over the whole canvas; one pass, allocates nothing.</summary>
    /// <returns>This canvas, to chain calls.</returns>
    public Raster Fill(Color color)
    {
        for (int i = 0; i < _pixels.Length; i++)
            Blend(ref _pixels[i], color, 1f);
        return this;
    }

    /// <summary>
    /// Lays <paramref name="color"/> with hard edges over every pixel for which <paramref name="inside"/>
    /// holds, given its column and row: patterns over the whole canvas (stripes, chevrons, tiles).
    /// </summary>
    /// <remarks>Calls <paramref name="inside"/> once for every pixel; allocates nothing.</remarks>
    /// <returns>This canvas, to chain calls.</returns>
    public Raster FillPixels(Func<int, int, bool> inside, Color color)
    {
        ArgumentNullException.ThrowIfNull(inside);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (inside(x, y))
                    Blend(ref _pixels[y * Width + x], color, 1f);
            }
        }
        return this;
    }

    /// <summary>
    /// Paints every pixel anew, whatever was painted there, with the colour <paramref name="field"/>
    /// gives at 2 × 2 points spread evenly over it (at a quarter and three quarters of the pixel
    /// across and down), for pictures that are a colour field rather than shapes: glows, rings that
    /// fade, bands of colour whose borders are no distance. The four are averaged weighted by their
    /// alpha, so clear points lower the alpha of an edge without darkening its colour.
    /// </summary>
    /// <remarks>Calls <paramref name="field"/> four times for every pixel; allocates nothing.</remarks>
    /// <returns>This canvas, to chain calls.</returns>
    public Raster Paint(Func<Vector2, Color> field)
    {
        ArgumentNullException.ThrowIfNull(field);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < 2; sy++)
                {
                    for (int sx = 0; sx < 2; sx++)
                    {
                        var c = field(new Vector2(x + 0.25f + 0.5f * sx, y + 0.25f + 0.5f * sy));
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }
                _pixels[y * Width + x] = a > 0f ? new Color(r / a, g / a, b / a, a / 4f) : Color.Clear;
            }
        }
        return this;
    }

    /// <summary>
    /// Clears what is painted where <paramref name="distance"/> is negative (holes through a glyph),
    /// the edge ramped over one pixel as in <see cref="Fill(Func{Vector2, float}, Color, float)"/>;
    /// the colour stays, only the alpha falls.
    /// </summary>
    /// <remarks>Costs as <see cref="Fill(Func{Vector2, float}, Color, float)"/>; allocates nothing.</remarks>
    /// <returns>This canvas, to chain calls.</returns>
    public Raster Cut(Func<Vector2, float> distance)
    {
        ArgumentNullException.ThrowIfNull(distance);
        Cover(new ReadOnlySpan<Func<Vector2, float>>(in distance), Edge.CutRamp, default, 1f);
        return this;
    }

    /// <summary>
    /// Keeps only what lies where <paramref name="distance"/> is zero or negative (a picture's rounded
    /// outline), the edge sampled as in <see cref="FillSampled(Func{Vector2, float}, Color)"/>; the colour stays, only the alpha falls.
    /// </summary>
    /// <remarks>Costs as <see cref="FillSampled(Func{Vector2, float}, Color)"/>; allocates nothing.</remarks>
    /// <returns>This canvas, to chain calls.</returns>
    public Raster Mask(Func<Vector2, float> distance)
    {
        ArgumentNullException.ThrowIfNull(distance);
        Cover(new ReadOnlySpan<Func<Vector2, float>>(in distance), Edge.MaskSamples, default, 1f);
        return this;
    }

    /// <summary>
    /// The picture as a new RGBA8 texture (each component rounded to the nearest of 256 steps);
    /// the canvas may go on being painted without changing it.
    /// </summary>
    /// <remarks>Allocates the texture and its width × height × 4 bytes.</remarks>
    public Texture ToTexture(string name, bool repeat = false)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _pixels.Length; i++)
        {
            var c = _pixels[i];
            bytes[i * 4] = ToByte(c.R);
            bytes[i * 4 + 1] = ToByte(c.G);
            bytes[i * 4 + 2] = ToByte(c.B);
            bytes[i * 4 + 3] = ToByte(c.A);
        }
        return new Texture(name, Width, Height, bytes) { Repeat = repeat };
    }

    /// <summary>
    /// The picture as a sprite over a new texture (see <see cref="ToTexture"/>); a non-zero
    /// <paramref name="border"/> (left, bottom, right, top, in pixels) makes it nine-sliced.
    /// </summary>
    /// <remarks>Allocates the sprite, the texture and its width × height × 4 bytes.</remarks>
    public Sprite ToSprite(string name, Vector4 border = default) => new(name, ToTexture(name)) { Border = border };

    private void Cover(ReadOnlySpan<Func<Vector2, float>> shapes, Edge edge, Color color, float soft)
    {
        int size = CELL;
        while (size < Width || size < Height)
            size *= 2;
        Span<int> all = stackalloc int[shapes.Length];
        for (int i = 0; i < all.Length; i++)
            all[i] = i;
        // A ramp reaches half its width past the edge; the samples lie within the pixels.
        var pass = new Pass(shapes, edge, color, soft, edge == Edge.Ramp ? soft * 0.5f + 1f : 1f);
        Block(pass, all, 0, 0, size);
    }

    // Blocks wholly on one side of the edge are settled at once; the others split down to cells,
    // whose pixels are looked at one by one. None of the distances is steeper than the true one, so
    // the distance at a block's centre bounds it over the block (half its diagonal away at most),
    // and a shape farther than that from the centre is left out of the block.
    private void Block(in Pass pass, ReadOnlySpan<int> near, int bx, int by, int size)
    {
        if (bx >= Width || by >= Height)
            return;
        int x1 = Math.Min(bx + size, Width), y1 = Math.Min(by + size, Height);
        var centre = new Vector2(bx + size * 0.5f, by + size * 0.5f);
        float reach = size * 0.7072f + pass.Margin;
        Span<int> nearer = stackalloc int[near.Length];
        int count = 0;
        foreach (int i in near)
        {
            float d = pass.Shapes[i](centre);
            if (d < -reach)
            {
                if (pass.Edge != Edge.MaskSamples)
                    Settle(bx, by, x1, y1, pass);
                return;
            }
            if (d <= reach)
                nearer[count++] = i;
        }
        if (count == 0)
        {
            if (pass.Edge == Edge.MaskSamples)
                Settle(bx, by, x1, y1, pass);
            return;
        }
        nearer = nearer[..count];
        if (size > CELL)
        {
            int half = size / 2;
            Block(pass, nearer, bx, by, half);
            Block(pass, nearer, bx + half, by, half);
            Block(pass, nearer, bx, by + half, half);
            Block(pass, nearer, bx + half, by + half, half);
            return;
        }
        for (int y = by; y < y1; y++)
        {
            for (int x = bx; x < x1; x++)
                Edged(ref _pixels[y * Width + x], pass, nearer, x, y);
        }
    }

    // Paints a block wholly inside the shape, or clears one wholly inside a cut or outside a mask.
    private void Settle(int x0, int y0, int x1, int y1, in Pass pass)
    {
        for (int y = y0; y < y1; y++)
        {
            var row = _pixels.AsSpan(y * Width + x0, x1 - x0);
            for (int i = 0; i < row.Length; i++)
            {
                ref var px = ref row[i];
                if (pass.Edge is Edge.Ramp or Edge.Samples)
                    Blend(ref px, pass.Color, 1f);
                else
                    px = px with { A = 0f };
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Edged(ref Color px, in Pass pass, ReadOnlySpan<int> near, int x, int y)
    {
        float d = Nearest(pass.Shapes, near, new Vector2(x + 0.5f, y + 0.5f));
        switch (pass.Edge)
        {
            case Edge.Ramp:
                float t = Math.Clamp(0.5f - d / pass.Soft, 0f, 1f);
                // A smooth ramp reads as a blur for wide edges and as plain anti-aliasing for narrow ones.
                if (t > 0f)
                    Blend(ref px, pass.Color, pass.Soft > 1f ? t * t * (3f - 2f * t) : t);
                break;
            case Edge.Samples:
                float coverage = Samples(pass.Shapes, near, x, y, d);
                if (coverage > 0f)
                    Blend(ref px, pass.Color, coverage);
                break;
            case Edge.CutRamp:
                px = px with { A = px.A * Math.Clamp(0.5f + d, 0f, 1f) };
                break;
            default:
                if (px.A > 0f)
                    px = px with { A = px.A * Samples(pass.Shapes, near, x, y, d) };
                break;
        }
    }

    private static float Nearest(ReadOnlySpan<Func<Vector2, float>> shapes, ReadOnlySpan<int> near, Vector2 p)
    {
        float d = float.MaxValue;
        foreach (int i in near)
            d = MathF.Min(d, shapes[i](p));
        return d;
    }

    // The share of the pixel's 4 × 4 samples inside, given the distance at its centre. A pixel the
    // edge passes more than half a diagonal away from is wholly on one side; inside or outside at
    // the four corner samples means (for shapes wider than a pixel) wholly so.
    private static float Samples(ReadOnlySpan<Func<Vector2, float>> shapes, ReadOnlySpan<int> near, int x, int y, float centre)
    {
        if (centre > 0.75f || centre < -0.75f)
            return centre < 0f ? 1f : 0f;
        bool a = Inside(shapes, near, x, y, 0, 0), b = Inside(shapes, near, x, y, SAMPLES - 1, 0);
        bool c = Inside(shapes, near, x, y, 0, SAMPLES - 1), d = Inside(shapes, near, x, y, SAMPLES - 1, SAMPLES - 1);
        if (a == b && b == c && c == d)
            return a ? 1f : 0f;
        int hits = (a ? 1 : 0) + (b ? 1 : 0) + (c ? 1 : 0) + (d ? 1 : 0);
        for (int sy = 0; sy < SAMPLES; sy++)
        {
            for (int sx = 0; sx < SAMPLES; sx++)
            {
                bool corner = (sx == 0 || sx == SAMPLES - 1) && (sy == 0 || sy == SAMPLES - 1);
                if (!corner && Inside(shapes, near, x, y, sx, sy))
                    hits++;
            }
        }
        return hits / (float)(SAMPLES * SAMPLES);
    }

    private static bool Inside(ReadOnlySpan<Func<Vector2, float>> shapes, ReadOnlySpan<int> near, int x, int y, int sx, int sy) =>
        Nearest(shapes, near, new Vector2(x + (sx + 0.5f) / SAMPLES, y + (sy + 0.5f) / SAMPLES)) <= 0f;

    private static void Blend(ref Color dst, Color color, float coverage)
    {
        if (coverage >= 1f && color.A >= 1f)
        {
            dst = color;
            return;
        }
        float a = color.A * coverage;
        float under = dst.A * (1f - a);
        float outA = a + under;
        if (outA <= 0f)
        {
            dst = Color.Clear;
            return;
        }
        dst = new Color(
            (color.R * a + dst.R * under) / outA,
            (color.G * a + dst.G * under) / outA,
            (color.B * a + dst.B * under) / outA,
            outA);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private readonly ref struct Pass(ReadOnlySpan<Func<Vector2, float>> shapes, Edge edge, Color color, float soft, float margin)
    {
        public ReadOnlySpan<Func<Vector2, float>> Shapes { get; } = shapes;

        public Edge Edge { get; } = edge;

        public Color Color { get; } = color;

        public float Soft { get; } = soft;

        public float Margin { get; } = margin;
    }

    private enum Edge
    {
        Ramp,
        Samples,
        CutRamp,
        MaskSamples,
    }
}
