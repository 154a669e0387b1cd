namespace Popbot.Platform.Scene;

/// <summary>Where a behaviour is in its life; the world moves it, never the behaviour itself.</summary>
public enum LifecycleState
{
    /// <summary>Attached but its object has never been active, so it has not woken.</summary>
    Created,

    /// <summary>Woken, but disabled or on an inactive object: no steps run.</summary>
    Inactive,

    /// <summary>Enabled on an active object: registered for its steps.</summary>
    Enabled,

    /// <summary>Destroyed; it never runs again.</summary>
    Destroyed,
}
