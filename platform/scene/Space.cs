namespace Popbot.Platform.Scene;

/// <summary>Which frame a translation or rotation is expressed in.</summary>
public enum Space
{
    /// <summary>The world's axes.</summary>
    World,
    /// <summary>The transform's own axes (its world rotation).</summary>
    Self,
}
