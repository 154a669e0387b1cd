using Popbot.Platform.Audio;
using Popbot.Platform.Rendering;

namespace Popbot.Desktop.Bench.Demo;

/// <summary>Textures, sprites and the click sound of the demo, drawn and synthesised in code.</summary>
public static class DemoArt
{
    /// <summary>A white rounded rectangle, nine-sliced so its corners keep their radius at any size.</summary>
    public static Sprite RoundedPanel(int radius = 48)
    {
        int size = radius * 2 + 4;
        var tex = new Texture("rounded-panel", size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside the inner square decides coverage, a pixel of soft edge.
                float dx = MathF.Max(0f, MathF.Max(radius - x - 0.5f, x + 0.5f - (size - radius)));
                float dy = MathF.Max(0f, MathF.Max(radius - y - 0.5f, y + 0.5f - (size - radius)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                tex.Pixels[i] = tex.Pixels[i + 1] = tex.Pixels[i + 2] = 255;
                tex.Pixels[i + 3] = (byte)(a * 255f);
            }
        }
        tex.MarkChanged();
        return new Sprite("rounded-panel", tex) { Border = new System.Numerics.Vector4(radius, radius, radius, radius) };
    }

    /// <summary>A five-pointed star for the billboard over the robot.</summary>
    public static Sprite Star(int size = 64)
    {
        var tex = new Texture("star", size, size);
        float c = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f - c, py = c - (y + 0.5f);
                float r = MathF.Sqrt(px * px + py * py) / c;
                float angle = MathF.Atan2(px, py);
                // Radius of the star's outline at this angle: between the tips (1) and the notches (0.45).
                float k = MathF.Abs(((angle / (2f * MathF.PI / 5f)) % 1f + 1f) % 1f - 0.5f) * 2f;
                float edge = 0.45f + 0.5f * k * k;
                float a = Math.Clamp((edge - r) * c * 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                tex.Pixels[i] = 255;
                tex.Pixels[i + 1] = 214;
                tex.Pixels[i + 2] = 64;
                tex.Pixels[i + 3] = (byte)(a * 255f);
            }
        }
        tex.MarkChanged();
        return new Sprite("star", tex);
    }

    /// <summary>The button's click: a bright falling blip with a short ring, about a fifth of a second.</summary>
    public static AudioClip Click()
    {
        const int rate = 44100;
        int n = rate * 200 / 1000;
        var samples = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float attack = MathF.Min(1f, t * 400f);
            float env = attack * MathF.Exp(-t * 18f);
            phase += 2.0 * Math.PI * (1500.0 - 2500.0 * t) / rate;
            samples[i] = 0.5f * env * (float)Math.Sin(phase);
        }
        return new AudioClip("click", rate, 1, samples);
    }
}
