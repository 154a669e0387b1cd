namespace Popbot.Gameplay.Core;

/// <summary>A bare game behaviour that scene bindings hang their calls on; it adds nothing to the base.</summary>
public sealed class Shortcut : KVBehaviour
{
}
