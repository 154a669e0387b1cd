namespace Popbot.Gameplay.Fighters;

using Korvane.Toolbelt;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Platform.Physics;

/// <summary>
/// A fighter's sensor: one on each hand (IDs 0 to 3, the hand slots) and one on the body (ID 4),
/// which sits on the sphere and reports ground and wall contacts. The sensors collect the pickups
/// along the track; a hand that is put away collects nothing.
/// </summary>
public sealed class ColliderCharacter : KVBehaviour, ITriggerReceiver, ICollisionReceiver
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

    /// <summary>
    /// A hand takes a weapon pickup into its slot; any sensor takes a balloon pickup, once: the
    /// pickup is marked before its balloons are added, so a second sensor touching it in the same
    /// step gets nothing.
    /// </summary>
    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (!_colliderEnabled)
            return;
        var go = other.GameObject;
        if (ID != BODY_ID && go.GetComponent<WeaponCollect>() is { } weapon && weaponAbilities is not null)
        {
            weaponAbilities.CollectWeapon(ID, Transform, weapon.weaponID);
            World.Destroy(go);
            character?.Squash();
        }
        if (go.GetComponent<BalloonCollect>() is { collected: false } balloons)
        {
            balloons.collected = true;
            if (Registry.TryGet(out KVManager? services))
                services.soundManager?.PlayEffect(BalloonCollect.SOUND_OBTAIN, 2f, World.Random.Range(0.8f, 1.2f), "", 0.03f);
            for (int i = 0; i < balloons.balloonID; i++)
                balloonManager?.AddBalloon();
            World.Destroy(go);
            character?.Squash();
        }
    }

    void ICollisionReceiver.OnCollisionEnter(Collision collision)
    {
        if (ID != BODY_ID)
            return;
        var go = collision.GameObject;
        if (go.CompareTag(TAG_GROUND))
            vehicleScript.IsOnGround(true);
        else if (go.CompareTag(TAG_WALL))
            character.SpinnerRushCancel();
    }

    void ICollisionReceiver.OnCollisionExit(Collision collision)
    {
        if (ID == BODY_ID && collision.GameObject.CompareTag(TAG_GROUND))
            vehicleScript.IsOnGround(false);
    }
}
