using Popbot.Platform.Rendering;

namespace Popbot.Platform.Tests.Rendering;

/// <summary>
/// Colour arithmetic runs on the four channels as one vector; each channel must come out exactly as
/// its own expression gives it, in its own place.
/// </summary>
public class ColorTests
{
    [Theory]
    [InlineData(0.1f, 0.2f, 0.3f, 0.4f, 0.9f, 0.7f, 0.5f, 0.25f, 0.37f)]
    [InlineData(1f, 0f, -0f, 1f, 0.3f, 0.6f, 0.9f, 0f, 1.5f)]
    [InlineData(0.33f, 0.66f, 0.99f, 0.5f, 0f, 1f, 0.25f, 1f, -0.2f)]
    public void Channels_blend_and_multiply_each_in_its_own_place(float r, float g, float b, float a, float r2, float g2, float b2, float a2, float t)
    {
        var x = new Color(r, g, b, a);
        var y = new Color(r2, g2, b2, a2);
        float k = Math.Clamp(t, 0f, 1f);

        AssertBits(new Color(r + (r2 - r) * k, g + (g2 - g) * k, b + (b2 - b) * k, a + (a2 - a) * k), Color.Lerp(x, y, t));
        AssertBits(new Color(r * r2, g * g2, b * b2, a * a2), x * y);
        var v = x.ToVector4();
        AssertBits(x, new Color(v.X, v.Y, v.Z, v.W));
    }

    private static void AssertBits(Color expected, Color actual) =>
        Assert.Equal(
            (Bits(expected.R), Bits(expected.G), Bits(expected.B), Bits(expected.A)),
            (Bits(actual.R), Bits(actual.G), Bits(actual.B), Bits(actual.A)));

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
