namespace Popbot.Gameplay.Combat;

using Popbot.Gameplay.Core;
using Popbot.Platform.Rendering;

/// <summary>
/// Dresses parts of a weapon in its holder's side colour (the effects manager's "Player" or "Enemy"
/// skin), so that the same weapon reads as the player's or the opponent's at a glance.
/// </summary>
public sealed class SideSkin : KVBehaviour
{
    public const string SKIN_PLAYER = "Player";
    public const string SKIN_ENEMY = "Enemy";

    /// <summary>The renderers that take the side's material.</summary>
    public List<MeshRenderer> renderers = new();

    protected override void Start()
    {
        var weapon = GetComponent<WeaponScript>();
        var skin = Registry.TryGet(out Game? game) ? game.vfxManager?.GetSkin(weapon is { isPlayer: true } ? SKIN_PLAYER : SKIN_ENEMY) : null;
        if (skin is null)
            return;
        // Slot by slot: a weapon used again already works on its own list and allocates nothing.
        foreach (var renderer in renderers)
        {
            for (int i = 0; i < renderer.Materials.Length; i++)
                renderer.SetMaterial(i, skin);
        }
    }
}
