using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Ui;

/// <summary>
/// A label drawn in its rectangle. Sizes are canvas units (the reference screen's pixels); the window
/// backend lays out the lines, wraps them at the rectangle's width when <see cref="Wrap"/> is on, and
/// aligns the block. Every character set here is registered with the world's character set, so the
/// backend's atlas always covers it.
/// </summary>
public sealed class UiText : Graphic
{
    private string _text = "";

    /// <summary>An empty label in dark grey.</summary>
    public UiText()
    {
        Color = new Color(0.196f, 0.196f, 0.196f);
    }

    /// <summary>The label; null reads as empty. New characters join the world's character set (the backend rebuilds its atlas for them).</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || value == _text)
                return;
            _text = value;
            if (IsAttached)
                World.Ui.Characters.Add(value);
        }
    }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    /// <summary>The face the backend lays the text out in.</summary>
    public UiFont Font { get; set; } = UiFont.Default;

    /// <summary>Where the block of lines sits in the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Draw the letters bold.</summary>
    public bool Bold { get; set; }

    /// <summary>Break lines at the rectangle's width; off lets lines run past it.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>A shadow or outline under the letters for contrast.</summary>
    public TextEffect Effect { get; set; }

    /// <summary>The effect's colour; half-transparent black unless set.</summary>
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of a shadow, or thickness of an outline, in canvas units (X right, Y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(2f, -2f);

    /// <summary>
    /// Adds characters to the running world's glyph set before any text shows them, so the backend
    /// does not rebuild its atlas mid-game. Call it inside a frame or a <see cref="World.Enter"/> scope;
    /// <see cref="UiSystem.RegisterCharacters"/> is the same with the world named.
    /// </summary>
    public static void RegisterCharacters(string characters)
    {
        var world = World.Current ?? throw new InvalidOperationException("no world is running on this thread; use world.Ui.RegisterCharacters");
        world.Ui.RegisterCharacters(characters);
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        IsAttached = true;
        World.Ui.Characters.Add(_text);
    }

    private bool IsAttached { get; set; }
}
