namespace Popbot.Game.Fighters;

using Popbot.Game.Core;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

/// <summary>
/// The arena's control panel in front of the camera: lowered out of view during the runner phase,
/// raised with its buttons when the player enters the arena.
/// </summary>
public sealed class CombatController : KVBehaviour
{
    /// <summary>Local height of the panel while lowered.</summary>
    public const float LOWERED_Y = -0.4f;

    /// <summary>Local height of the panel while raised.</summary>
    public const float RAISED_Y = -0.15f;

    public const float MOVE_DURATION = 0.5f;

    /// <summary>The player's fighter; set by each level at its start.</summary>
    public Character? playerCharacter;

    /// <summary>Holds the buttons; active only in combat.</summary>
    public GameObject combatButtons = null!;

    /// <summary>Holds the special button; active in combat only for a vehicle with an ability.</summary>
    public GameObject additionnalButton = null!;

    /// <summary>Lowers the panel and hides the buttons.</summary>
    public void ResetController()
    {
        Transform.TweenLocalMoveY(LOWERED_Y, MOVE_DURATION).SetEase(Ease.OutBack);
        combatButtons.SetActive(false);
    }

    /// <summary>Raises the panel and shows the buttons, the special one only for a vehicle with an ability.</summary>
    public void SpawnController()
    {
        Transform.TweenLocalMoveY(RAISED_Y, MOVE_DURATION).SetEase(Ease.OutBack);
        combatButtons.SetActive(true);
        var type = playerCharacter?.vehicleType ?? VehicleType.Default;
        additionnalButton.SetActive(type is VehicleType.Walker or VehicleType.Spider or VehicleType.Spinner);
    }
}
