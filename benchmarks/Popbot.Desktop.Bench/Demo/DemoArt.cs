using System.Numerics;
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
        var half = new Vector2(size / 2f);
        // Clear but white around the panel, so a smooth filter fades its edge rather than darkening it.
        return new Raster(size, size, Color.White.WithAlpha(0f))
            .Fill(p => Distance.Box(p, half, half, radius), Color.White)
            .ToSprite("rounded-panel", new Vector4(radius));
    }

    /// <summary>A five-pointed star for the billboard over the robot.</summary>
    public static Sprite Star(int size = 64)
    {
        var gold = Color.FromBytes(255, 214, 64);
        float c = size / 2f;
        return new Raster(size, size).Paint(s =>
        {
            float px = s.X - c, py = c - s.Y;
            float r = MathF.Sqrt(px * px + py * py) / c;
            float angle = MathF.Atan2(px, py);
            // Radius of the star's outline at this angle: between the tips (1) and the notches (0.45).
            float k = MathF.Abs(((angle / (2f * MathF.PI / 5f)) % 1f + 1f) % 1f - 0.5f) * 2f;
            float edge = 0.45f + 0.5f * k * k;
            return gold.WithAlpha(Math.Clamp((edge - r) * c * 0.5f, 0f, 1f));
        }).ToSprite("star");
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
