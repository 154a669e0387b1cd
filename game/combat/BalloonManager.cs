namespace Popbot.Game.Combat;

using System.Numerics;
using Popbot.Game.Core;
using Popbot.Game.Fighters;

/// <summary>
/// The balloons of one owner (a fighter or a boss part), which are its hit points. This is the part
/// the weapons rely on: bursting a balloon, the owner's death with the last one, and the eyes of all
/// balloons at once; the balloons' own issue adds their arrival, layout and spending.
/// </summary>
public sealed class BalloonManager : KVBehaviour
{
    public const string VFX_PLAYER_EXPLODE = "PlayerExplode";
    public const string VFX_ENEMY_EXPLODE = "EnemyExplode";
    public const string SOUND_EXPLODE = "Ve_Com_BalloonExplode";

    /// <summary>The owner's balloons in order of arrival; the count is the owner's hit points.</summary>
    public List<BalloonScript> balloonList = new();

    /// <summary>The HUD's balloon button may come back after a balloon is spent; cleared at the switch to combat.</summary>
    public bool _canActivateButton = true;

    private Character? _character;
    private Boss? _boss;
    private bool _ownerFound;

    private bool IsPlayerOwner => FindOwner().Character?.isPlayer ?? false;

    /// <summary>Bursts <paramref name="balloon"/>; the owner dies with its last balloon.</summary>
    public void BreakBalloon(BalloonScript balloon)
    {
        ArgumentNullException.ThrowIfNull(balloon);
        // A balloon already burst this frame is still touching weapons until the frame ends.
        if (!balloonList.Remove(balloon))
            return;
        var vfx = GAME.vfxManager;
        vfx.PlayVfx(
            vfx.GetPrefab(IsPlayerOwner ? VFX_PLAYER_EXPLODE : VFX_ENEMY_EXPLODE),
            balloon.Transform.Position + 1.5f * Vector3.UnitY,
            Quaternion.Identity,
            3f);
        kvManager?.soundManager?.PlayEffect(SOUND_EXPLODE, 2f, World.Random.Range(0.8f, 1.2f), "", 0.03f);
        World.Destroy(balloon.GameObject);
        if (balloonList.Count > 0)
            return;
        var (character, boss) = FindOwner();
        if (character is not null)
            character.Die();
        else
            boss?.Die();
    }

    public void SetNormalEyes()
    {
        foreach (var balloon in balloonList.ToArray())
            balloon.SetNormalEye();
    }

    public void SetShockEyes()
    {
        foreach (var balloon in balloonList.ToArray())
            balloon.SetShockEye();
    }

    public void SetDizzyEyes()
    {
        foreach (var balloon in balloonList.ToArray())
            balloon.SetDizzyEye();
    }

    private (Character? Character, Boss? Boss) FindOwner()
    {
        if (!_ownerFound)
        {
            _ownerFound = true;
            _character = GetComponentInParent<Character>(includeInactive: true);
            if (_character is null)
                _boss = GetComponentInParent<Boss>(includeInactive: true);
        }
        return (_character, _boss);
    }
}
