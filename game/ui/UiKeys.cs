namespace Popbot.Gameplay.Ui;

/// <summary>
/// Translation keys of the menus' texts. A text object holds its key as its text; the languages'
/// tables translate it, and a key with no translation shows as itself, so each key is written as
/// the English text it stands for.
/// </summary>
public static class UiKeys
{
    public const string PLAY = "PLAY";
    public const string NEXT = "NEXT";
    public const string RETRY = "RETRY";
    public const string TALENTS = "TALENTS";
    public const string LOCKED = "LOCKED";
    public const string NEXT_TALENT = "NEXT TALENT";
    public const string NEW_TALENT = "NEW TALENT!";
    public const string NEW_VEHICLE = "NEW VEHICLE";
    public const string GET_IT_NOW = "GET IT NOW";
    public const string YOU_WIN = "YOU WIN!";
    public const string YOU_LOST = "YOU LOST";
    public const string LOSE_HINT = "Grab more balloons before the arena";
    public const string LOSE_HINT_WATER = "You fell in the water! Stay on the track";
    public const string BOSS_FIGHT = "BOSS FIGHT";
    public const string NEXT_BOSS = "NEXT BOSS";
    public const string STEER_HINT = "SLIDE TO STEER";

    /// <summary>The boss header of a level fought twice, in its first and its second round.</summary>
    public const string BOSS_ROUND_ONE = "BOSS ROUND 1/2";
    public const string BOSS_ROUND_TWO = "BOSS ROUND 2/2";

    /// <summary>The banner that opens a boss level's second round.</summary>
    public const string REMATCH = "ROUND 2";
    public const string REMATCH_HINT = "The boss is back, stronger";

    /// <summary>The name and description of the vehicle every player starts with.</summary>
    public const string ROLLER = "Roller";
    public const string ROLLER_DESCRIPTION = "Rolls along, steady and simple";

    /// <summary>The name and description of the talent card every player starts with.</summary>
    public const string NO_TALENT = "No talent";
    public const string NO_TALENT_DESCRIPTION = "Play the level as it is";

    /// <summary>The HUD's one-time hints.</summary>
    public const string HINT_WEAPON_LEVEL = "LV is your weapon's level: grab the same weapon again to raise it";
    public const string HINT_BALLOON_BUTTON = "Tap the balloon to float up for a moment: it costs a balloon";
    public const string HINT_BOSS_STEPS = "Each win ticks a mark: fill the row to face the boss";

    /// <summary>The pause panel of a level (Escape).</summary>
    public const string PAUSED = "PAUSED";
    public const string RESUME = "RESUME";
    public const string OPTIONS = "OPTIONS";
    public const string LEAVE_LEVEL = "LEAVE LEVEL";
}
