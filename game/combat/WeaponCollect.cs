namespace Popbot.Gameplay.Combat;

using Popbot.Gameplay.Core;
using Popbot.Platform.Scene;

/// <summary>
/// A weapon pickup on the runner track: shows the look of the weapon it gives. The hand sensor that
/// touches it takes <see cref="weaponID"/> into its hand and removes the pickup.
/// </summary>
public sealed class WeaponCollect : KVBehaviour
{
    /// <summary>The pickup's looks, one per weapon number.</summary>
    public List<GameObject> weaponObjects = new();

    /// <summary>The weapon number the pickup gives, and the look shown.</summary>
    public int weaponID;

    protected override void Start()
    {
        if (weaponID >= 0 && weaponID < weaponObjects.Count)
            weaponObjects[weaponID].SetActive(true);
    }
}
