namespace Popbot.Platform.Input;

/// <summary>
/// Keyboard keys the game and its desktop habits use, named as on a US layout. The letters, the
/// digits and the function keys are each one unbroken run in order: backends map them by offset,
/// so keep new keys out of those runs.
/// </summary>
public enum Key
{
    /// <summary>No key; never held.</summary>
    None = 0,

    /// <summary>Letter key A.</summary>
    A,

    /// <summary>Letter key B.</summary>
    B,

    /// <summary>Letter key C.</summary>
    C,

    /// <summary>Letter key D.</summary>
    D,

    /// <summary>Letter key E.</summary>
    E,

    /// <summary>Letter key F.</summary>
    F,

    /// <summary>Letter key G.</summary>
    G,

    /// <summary>Letter key H.</summary>
    H,

    /// <summary>Letter key I.</summary>
    I,

    /// <summary>Letter key J.</summary>
    J,

    /// <summary>Letter key K.</summary>
    K,

    /// <summary>Letter key L.</summary>
    L,

    /// <summary>Letter key M.</summary>
    M,

    /// <summary>Letter key N.</summary>
    N,

    /// <summary>Letter key O.</summary>
    O,

    /// <summary>Letter key P.</summary>
    P,

    /// <summary>Letter key Q.</summary>
    Q,

    /// <summary>Letter key R.</summary>
    R,

    /// <summary>Letter key S.</summary>
    S,

    /// <summary>Letter key T.</summary>
    T,

    /// <summary>Letter key U.</summary>
    U,

    /// <summary>Letter key V.</summary>
    V,

    /// <summary>Letter key W.</summary>
    W,

    /// <summary>Letter key X.</summary>
    X,

    /// <summary>Letter key Y.</summary>
    Y,

    /// <summary>Letter key Z.</summary>
    Z,

    /// <summary>Digit 0 of the main row (not the keypad).</summary>
    Digit0,

    /// <summary>Digit 1 of the main row (not the keypad).</summary>
    Digit1,

    /// <summary>Digit 2 of the main row (not the keypad).</summary>
    Digit2,

    /// <summary>Digit 3 of the main row (not the keypad).</summary>
    Digit3,

    /// <summary>Digit 4 of the main row (not the keypad).</summary>
    Digit4,

    /// <summary>Digit 5 of the main row (not the keypad).</summary>
    Digit5,

    /// <summary>Digit 6 of the main row (not the keypad).</summary>
    Digit6,

    /// <summary>Digit 7 of the main row (not the keypad).</summary>
    Digit7,

    /// <summary>Digit 8 of the main row (not the keypad).</summary>
    Digit8,

    /// <summary>Digit 9 of the main row (not the keypad).</summary>
    Digit9,

    /// <summary>The space bar.</summary>
    Space,

    /// <summary>Enter (Return) on the main block.</summary>
    Enter,

    /// <summary>Escape; the game's "back", never the window's close.</summary>
    Escape,

    /// <summary>Backspace; held, the desktop backend repeats it into the on-screen keyboard stand-in.</summary>
    Backspace,

    /// <summary>Tab.</summary>
    Tab,

    /// <summary>The left arrow.</summary>
    Left,

    /// <summary>The right arrow.</summary>
    Right,

    /// <summary>The up arrow.</summary>
    Up,

    /// <summary>The down arrow.</summary>
    Down,

    /// <summary>Left Shift.</summary>
    LeftShift,

    /// <summary>Right Shift.</summary>
    RightShift,

    /// <summary>Left Control.</summary>
    LeftControl,

    /// <summary>Right Control.</summary>
    RightControl,

    /// <summary>Function key F1.</summary>
    F1,

    /// <summary>Function key F2.</summary>
    F2,

    /// <summary>Function key F3.</summary>
    F3,

    /// <summary>Function key F4.</summary>
    F4,

    /// <summary>Function key F5.</summary>
    F5,

    /// <summary>Function key F6.</summary>
    F6,

    /// <summary>Function key F7.</summary>
    F7,

    /// <summary>Function key F8.</summary>
    F8,

    /// <summary>Function key F9.</summary>
    F9,

    /// <summary>Function key F10.</summary>
    F10,

    /// <summary>Function key F11. The desktop host toggles borderless full screen on it.</summary>
    F11,

    /// <summary>Function key F12. The desktop host saves a screenshot on it.</summary>
    F12,
}
