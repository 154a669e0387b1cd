namespace Popbot.Game.Ui;

using Popbot.Game.Core;
using Popbot.Game.Fighters;

/// <summary>
/// The home screen's vehicle selector. Each new level hands it that level's player fighter; the
/// "keep-body" test group starts the level on the vehicle stored as chosen, the other group on entry 0.
/// </summary>
public sealed class VehicleSetter : KVBehaviour
{
    /// <summary>The player's fighter of the current level.</summary>
    public Character? playerCharacter;

    private int _currentVehicleIndex;

    /// <summary>Position of the shown vehicle in the selector's list.</summary>
    public int currentVehicleIndex => _currentVehicleIndex;

    /// <summary>Takes the new level's fighter and picks the vehicle it starts with.</summary>
    public void KeepBody(Character chara)
    {
        playerCharacter = chara;
        _currentVehicleIndex = GAME.AbKeepBody() ? DATAMANAGER.GetInt(DataManager.CURRENT_VEHICLE_INDEX, 0) : 0;
    }
}
