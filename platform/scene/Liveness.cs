using System.Diagnostics.CodeAnalysis;

namespace Popbot.Platform.Scene;

/// <summary>Explicit liveness checks: a destroyed object reads as gone to anyone still holding it.</summary>
public static class Liveness
{
    public static bool IsAlive([NotNullWhen(true)] this GameObject? gameObject) => gameObject is not null && !gameObject.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;
}
