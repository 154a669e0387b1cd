namespace Popbot.Game.Ui;

using Popbot.Game.Core;
using Popbot.Platform.Scene;

/// <summary>
/// The home screen's talent selector: remembers the chosen talent for the run and knows the talent
/// holder of the current level's player fighter, which the level gives it at start-up.
/// </summary>
public sealed class TalentSetter : KVBehaviour
{
    /// <summary>Copy of the stored talent index.</summary>
    public int currentTalentIndex;

    /// <summary>Talent holder of the current level's player fighter.</summary>
    public TalentScript? playerTalentScript;

    private Talent _currentTalent = Talent.Default;

    /// <summary>The chosen talent; <see cref="Talent.Default"/> until one is chosen. Not kept between runs.</summary>
    public Talent currentTalent => _currentTalent;

    public void SetPlayerTalent(Talent newTalent) => _currentTalent = newTalent;

    /// <summary>Hands the chosen talent to the player's talent holder.</summary>
    public void AttributePlayerTalent()
    {
        if (playerTalentScript.IsAlive())
            playerTalentScript!.playerTalent = _currentTalent;
    }

    public void SetPlayerTalentScript(TalentScript talent) => playerTalentScript = talent;
}
