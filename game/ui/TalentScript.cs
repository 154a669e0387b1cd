namespace Popbot.Game.Ui;

using Popbot.Game.Core;

/// <summary>
/// A fighter's talent holder. The home screen's play button writes the chosen talent here; the
/// talent's effects are applied when the fighter's vehicle is set up at the start of play.
/// </summary>
public sealed class TalentScript : KVBehaviour
{
    /// <summary>The talent to apply; for an enemy fighter, whatever its template holds.</summary>
    public Talent playerTalent;
}
