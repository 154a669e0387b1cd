namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Platform.Rendering;

/// <summary>
/// The joystick's pictures and the hand pointer, drawn in code: a soft translucent ring for the
/// base, a white knob with an accent rim, and a white glove with a pointing finger. Each pixel is
/// the average of four samples, for smooth edges.
/// </summary>
public static class JoystickArt
{
    private static readonly Color Accent = new(0.16f, 0.5f, 0.96f);
    private static readonly Color Outline = new(0.12f, 0.14f, 0.2f);

    /// <summary>The base: a pale disc with a brighter rim, see-through so the track shows under it.</summary>
    public static Sprite Base(int size = 256) => Draw("JoystickBase", size, p =>
    {
        float d = Vector2.Distance(p, new Vector2(0.5f)) * 2f;
        if (d > 1f)
            return Color.Clear;
        if (d > 0.9f)
            return new Color(1f, 1f, 1f, 0.75f);
        if (d > 0.84f)
            return new Color(0.85f, 0.92f, 1f, 0.45f);
        return new Color(1f, 1f, 1f, 0.18f + 0.1f * d);
    });

    /// <summary>The knob: a white disc with an accent rim and a light shine at the top.</summary>
    public static Sprite Knob(int size = 128) => Draw("JoystickKnob", size, p =>
    {
        float d = Vector2.Distance(p, new Vector2(0.5f)) * 2f;
        if (d > 1f)
            return Color.Clear;
        if (d > 0.78f)
            return Accent;
        float shine = Vector2.Distance(p, new Vector2(0.4f, 0.35f)) * 2f;
        return shine < 0.35f ? Color.White : new Color(0.93f, 0.96f, 1f);
    });

    /// <summary>A white glove pointing up, its fingertip at the top centre of the picture.</summary>
    public static Sprite Hand(int size = 128) => Draw("FingerHand", size, p =>
    {
        // Palm and three curled fingers as one rounded box, the index finger and the thumb as strokes.
        bool Inside(float grow) =>
            Distance.Rectangle(p, new Vector2(0.3f, 0.42f), new Vector2(0.8f, 0.9f), 0.14f) <= grow
            || Distance.Segment(p, new Vector2(0.42f, 0.12f), new Vector2(0.42f, 0.5f), 0.09f + grow) <= 0f
            || Distance.Segment(p, new Vector2(0.32f, 0.62f), new Vector2(0.18f, 0.5f), 0.07f + grow) <= 0f;
        if (Inside(0f))
            return Color.White;
        if (Inside(0.035f))
            return Outline;
        return Color.Clear;
    });

    // Shapes take points of the picture's unit square, y growing downwards.
    private static Sprite Draw(string name, int size, Func<Vector2, Color> shape) =>
        new Raster(size, size).Paint(s => shape(new Vector2(s.X / size, s.Y / size))).ToSprite(name);
}
