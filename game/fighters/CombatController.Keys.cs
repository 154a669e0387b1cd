namespace Popbot.Gameplay.Fighters;

using Popbot.Platform.Input;

// A desktop's hands on the console: J and K punch with the left and right arm and Space uses the
// vehicle's ability; on a gamepad the left and right face buttons punch and the lower and upper
// ones use the ability. They press the buttons themselves, so a key looks and sounds like a tap,
// and only while the buttons are up, in the arena.
public sealed partial class CombatController
{
    private void PressShortcuts(InputState input)
    {
        // With the game clock stopped (the pause panel, an advertisement) the keys are not the arena's.
        if (!combatButtons.ActiveInHierarchy || World.Time.TimeScale == 0f)
            return;
        if (input.KeyPressed(Key.J) || input.ButtonPressed(GamepadButton.West))
            PressLeftButton();
        if (input.KeyPressed(Key.K) || input.ButtonPressed(GamepadButton.East))
            PressRightButton();
        bool special = input.KeyPressed(Key.Space) || input.ButtonPressed(GamepadButton.South) || input.ButtonPressed(GamepadButton.North);
        if (special && additionnalButton.ActiveInHierarchy)
            PressSpecialButton();
    }
}
