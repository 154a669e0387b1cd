using System.Diagnostics.CodeAnalysis;

namespace Popbot.Platform.Scene;

/// <summary>Explicit liveness checks: a destroyed object reads as gone to anyone still holding it.</summary>
public static class Liveness
{
    /// <summary>False for null and for an object destroyed at an earlier frame's end; a destroy-pending object is still alive.</summary>
    public static bool IsAlive([NotNullWhen(true)] this GameObject? gameObject) => gameObject is not null && !gameObject.IsDestroyed;

    /// <summary>False for null and for a destroyed component (or one whose object was destroyed).</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;
}
