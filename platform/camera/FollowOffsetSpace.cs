namespace Popbot.Platform.Camera;

/// <summary>The frame a virtual camera's follow offset is measured in.</summary>
public enum FollowOffsetSpace
{
    /// <summary>The target's full rotation: the camera stays behind the target however it turns or tilts.</summary>
    Target,

    /// <summary>The target's heading only: behind it as it turns, with the horizon kept level.</summary>
    TargetHeading,

    /// <summary>World axes: the offset never turns.</summary>
    World,
}
