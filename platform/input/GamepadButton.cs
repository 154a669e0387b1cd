namespace Popbot.Platform.Input;

/// <summary>Gamepad buttons by position (south = the lower face button).</summary>
public enum GamepadButton
{
    /// <summary>The lower face button (A, or cross).</summary>
    South,
    /// <summary>The right face button.</summary>
    East,
    /// <summary>The left face button.</summary>
    West,
    /// <summary>The upper face button.</summary>
    North,
    /// <summary>The left upper shoulder button.</summary>
    LeftShoulder,
    /// <summary>The right upper shoulder button.</summary>
    RightShoulder,
    /// <summary>The right middle button (Start, Options, Menu).</summary>
    Start,
    /// <summary>The left middle button (Select, Share, View).</summary>
    Select,
    /// <summary>Up on the directional pad.</summary>
    DpadUp,
    /// <summary>Down on the directional pad.</summary>
    DpadDown,
    /// <summary>Left on the directional pad.</summary>
    DpadLeft,
    /// <summary>Right on the directional pad.</summary>
    DpadRight,
}
