namespace Popbot.Game.Fighters;

using Popbot.Game.Combat;
using Popbot.Game.Core;
using Popbot.Platform.Physics;

/// <summary>
/// A fighter's sensor: one on each hand (IDs 0 to 3, the hand slots) and one on the body (ID 4),
/// which sits on the sphere and reports ground and wall contacts. The pickups along the track
/// arrive with the weapons and balloons; the hands' sensors carry the flag that puts them away.
/// </summary>
public sealed class ColliderCharacter : KVBehaviour
{
    public const int BODY_ID = 4;
    public const string TAG_GROUND = "Ground";
    public const string TAG_WALL = "ColliderWall";

    public Character character = null!;

    public WeaponAbilities? weaponAbilities;

    public BalloonManager? balloonManager;

    public VehicleScript vehicleScript = null!;

    /// <summary>0 to 3 for a hand (its slot), 4 for the body.</summary>
    public int ID;

    private bool _colliderEnabled = true;

    /// <summary>Pickups are accepted while true.</summary>
    public bool ColliderEnabled => _colliderEnabled;

    public void SetEnable(bool a) => _colliderEnabled = a;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (ID != BODY_ID)
            return;
        var go = collision.GameObject;
        if (go.CompareTag(TAG_GROUND))
            vehicleScript.IsOnGround(true);
        else if (go.CompareTag(TAG_WALL))
            character.SpinnerRushCancel();
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (ID == BODY_ID && collision.GameObject.CompareTag(TAG_GROUND))
            vehicleScript.IsOnGround(false);
    }
}
