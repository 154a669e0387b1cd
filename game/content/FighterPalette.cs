namespace Popbot.Gameplay.Content;

using Popbot.Platform.Rendering;

/// <summary>
/// The materials of one side. The player's robot is cool (blue and teal) and wears white stripes;
/// the opponent is warm (red and orange) and wears yellow dots, so the sides read apart without
/// relying on colour alone.
/// </summary>
public sealed class FighterPalette
{
    private FighterPalette(bool isPlayer)
    {
        IsPlayer = isPlayer;
        if (isPlayer)
        {
            Body = new Material("PlayerBody", Color.FromHex("#3D7BF5")) { Specular = 0.35f };
            Accent = new Material("PlayerAccent", Color.FromHex("#2EC4B6")) { Specular = 0.3f };
            Mark = new Material("PlayerStripe", Color.FromHex("#F4F8FF")) { Specular = 0.2f };
        }
        else
        {
            Body = new Material("EnemyBody", Color.FromHex("#F0533A")) { Specular = 0.35f };
            Accent = new Material("EnemyAccent", Color.FromHex("#FF9F1C")) { Specular = 0.3f };
            Mark = new Material("EnemyDot", Color.FromHex("#FFD166")) { Specular = 0.2f };
        }
    }

    public bool IsPlayer { get; }

    /// <summary>Shells: torso, balls, domes.</summary>
    public Material Body { get; }

    /// <summary>Trim: head, rims, feet.</summary>
    public Material Accent { get; }

    /// <summary>The side's mark: stripes for the player, dots for the opponent.</summary>
    public Material Mark { get; }

    /// <summary>Joints, frames and legs.</summary>
    public Material Metal { get; } = new("Metal", Color.FromHex("#7D889C")) { Specular = 0.5f };

    public Material Dark { get; } = new("Dark", Color.FromHex("#2B3447"));

    public Material EyeWhite { get; } = new("EyeWhite", Color.FromHex("#FFFFFF")) { Specular = 0.6f };

    public Material Pupil { get; } = new("Pupil", Color.FromHex("#161A24")) { Specular = 0.8f };

    /// <summary>The drone's hover glow.</summary>
    public Material Glow { get; } = new("HoverGlow", new Color(0.55f, 0.9f, 1f, 0.45f)) { Transparent = true, Unlit = true };

    public static FighterPalette For(bool isPlayer) => new(isPlayer);
}
