namespace Popbot.Gameplay.Ui;

/// <summary>The white glyphs of the menus' buttons and signs, tinted where they are used.</summary>
public enum UiIcon
{
    Play,
    Retry,
    Next,
    Back,
    Previous,
    Forward,
    Settings,
    Talents,
    Balloon,
    Special,
    Switch,
    Lock,
    Video,
    Check,
}
