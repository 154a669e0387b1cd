namespace Popbot.Gameplay.Combat;

/// <summary>
/// A behaviour of a pooled object that keeps state of its own which play changes (a side, a
/// weapon's health): the pool has it note the template's values once, and put them back each time
/// the object is handed out again, so it starts as a new one would.
/// </summary>
public interface IPooledState
{
    /// <summary>Notes the values the template gave, on the freshly built object.</summary>
    void CaptureRest();

    /// <summary>Puts the noted values back, before the object is handed out again.</summary>
    void RestoreRest();
}
