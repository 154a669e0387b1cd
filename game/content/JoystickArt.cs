namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Platform.Rendering;

/// <summary>
/// The joystick's pictures and the hand pointer, drawn in code: a soft translucent ring for the
/// base, a white knob with an accent rim, and a white glove with a pointing finger. Drawn at four
/// times the size and reduced, for smooth edges.
/// </summary>
public static class JoystickArt
{
    private static readonly Color Accent = new(0.16f, 0.5f, 0.96f);
    private static readonly Color Outline = new(0.12f, 0.14f, 0.2f);

    /// <summary>The base: a pale disc with a brighter rim, see-through so the track shows under it.</summary>
    public static Sprite Base(int size = 256) => Draw("JoystickBase", size, (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f)) * 2f;
        if (d > 1f)
            return Color.Clear;
        if (d > 0.9f)
            return new Color(1f, 1f, 1f, 0.75f);
        if (d > 0.84f)
            return new Color(0.85f, 0.92f, 1f, 0.45f);
        return new Color(1f, 1f, 1f, 0.18f + 0.1f * d);
    });

    /// <summary>The knob: a white disc with an accent rim and a light shine at the top.</summary>
    public static Sprite Knob(int size = 128) => Draw("JoystickKnob", size, (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f)) * 2f;
        if (d > 1f)
            return Color.Clear;
        if (d > 0.78f)
            return Accent;
        float shine = Vector2.Distance(new Vector2(x, y), new Vector2(0.4f, 0.35f)) * 2f;
        return shine < 0.35f ? Color.White : new Color(0.93f, 0.96f, 1f);
    });

    /// <summary>A white glove pointing up, its fingertip at the top centre of the picture.</summary>
    public static Sprite Hand(int size = 128) => Draw("FingerHand", size, (x, y) =>
    {
        bool Inside(float px, float py, float grow)
        {
            // Palm and three curled fingers as rounded shapes, the index finger as a capsule upwards.
            bool palm = RoundRect(px, py, 0.3f, 0.42f, 0.8f, 0.9f, 0.14f, grow);
            bool index = Capsule(px, py, new Vector2(0.42f, 0.12f), new Vector2(0.42f, 0.5f), 0.09f + grow);
            bool thumb = Capsule(px, py, new Vector2(0.32f, 0.62f), new Vector2(0.18f, 0.5f), 0.07f + grow);
            return palm || index || thumb;
        }
        if (Inside(x, y, 0f))
            return Color.White;
        if (Inside(x, y, 0.035f))
            return Outline;
        return Color.Clear;
    });

    private static bool RoundRect(float x, float y, float x0, float y0, float x1, float y1, float r, float grow)
    {
        float cx = Math.Clamp(x, x0 + r, x1 - r);
        float cy = Math.Clamp(y, y0 + r, y1 - r);
        return Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) <= r + grow;
    }

    private static bool Capsule(float x, float y, Vector2 a, Vector2 b, float r)
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + t * ab) <= r;
    }

    // Four samples per pixel smooth the edges. Shapes take (x, y) in 0–1 with y growing downwards.
    private static Sprite Draw(string name, int size, Func<float, float, Color> shape)
    {
        var pixels = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int s = 0; s < 4; s++)
                {
                    float sx = (px + 0.25f + 0.5f * (s % 2)) / size;
                    float sy = (py + 0.25f + 0.5f * (s / 2)) / size;
                    var c = shape(sx, sy);
                    r += c.R * c.A;
                    g += c.G * c.A;
                    b += c.B * c.A;
                    a += c.A;
                }
                int i = (py * size + px) * 4;
                if (a > 0f)
                {
                    pixels[i] = ToByte(r / a);
                    pixels[i + 1] = ToByte(g / a);
                    pixels[i + 2] = ToByte(b / a);
                }
                pixels[i + 3] = ToByte(a / 4f);
            }
        }
        return new Sprite(name, new Texture(name, size, size, pixels));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
