namespace Popbot.Gameplay.Content;

using Popbot.Platform.Rendering;

/// <summary>
/// The materials of the weapons at each of the three levels, made once per world and shared by
/// every weapon of that level. Level 1 is plain steel and wood; level 2 polished silver with gold
/// trim; level 3 glowing gold with cyan crystal, so a hand's level reads at a glance.
/// </summary>
public sealed class WeaponLooks
{
    public const int LEVELS = 3;

    public WeaponLooks()
    {
        Metal =
        [
            new Material("WeaponSteel1", Color.FromHex("#AEB8CB")) { Specular = 0.55f },
            new Material("WeaponSteel2", Color.FromHex("#EEF4FF")) { Specular = 0.9f, Emission = Color.FromHex("#1C2433") },
            new Material("WeaponSteel3", Color.FromHex("#FFCB3D")) { Specular = 1f, Emission = Color.FromHex("#6A4300") },
        ];
        Trim =
        [
            new Material("WeaponTrim1", Color.FromHex("#7A5637")) { Specular = 0.15f },
            new Material("WeaponTrim2", Color.FromHex("#F2B134")) { Specular = 0.8f, Emission = Color.FromHex("#3A2500") },
            new Material("WeaponTrim3", Color.FromHex("#45F0FF")) { Specular = 1f, Emission = Color.FromHex("#1C8CA0") },
        ];
        Face =
        [
            new Material("ShieldFace1", Color.FromHex("#9C6B43")) { Specular = 0.1f },
            new Material("ShieldFace2", Color.FromHex("#C7D0E0")) { Specular = 0.7f },
            new Material("ShieldFace3", Color.FromHex("#FFD75E")) { Specular = 0.9f, Emission = Color.FromHex("#5A3900") },
        ];
        Glow =
        [
            new Material("WeaponGlow1", Color.FromHex("#FFFFFF")) { Unlit = true },
            new Material("WeaponGlow2", Color.FromHex("#FFE9A8")) { Unlit = true },
            new Material("WeaponGlow3", Color.FromHex("#B8FBFF")) { Unlit = true },
        ];
    }

    /// <summary>Blades, heads and rims.</summary>
    public Material[] Metal { get; }

    /// <summary>Guards, bindings and studs.</summary>
    public Material[] Trim { get; }

    /// <summary>Shield faces.</summary>
    public Material[] Face { get; }

    /// <summary>Gems and cutting edges that shine without light.</summary>
    public Material[] Glow { get; }

    /// <summary>Grips: the side's own colour is put on them when the weapon is held (see the side skins).</summary>
    public Material Grip { get; } = new("WeaponGrip", Color.FromHex("#3B3230")) { Specular = 0.2f };

    /// <summary>The bare hand: a white glove.</summary>
    public Material Glove { get; } = new("Glove", Color.FromHex("#F7F4EE")) { Specular = 0.35f };

    /// <summary>The boss shield's dark iron.</summary>
    public Material Iron { get; } = new("BossIron", Color.FromHex("#3A3F4E")) { Specular = 0.6f };

    /// <summary>The boss shield's menacing red eyes.</summary>
    public Material Menace { get; } = new("BossMenace", Color.FromHex("#FF3B30")) { Unlit = true };
}
