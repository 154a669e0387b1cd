using Popbot.Platform.Scene;

namespace Popbot.Platform.Ui;

/// <summary>
/// Counts a change of something the UI system's walk or hit test reads (a rectangle's layout, a
/// graphic's raycast flag, a group's settings, a widget's state) as a change of structure on the
/// counter its transform shares with the UI system, if the UI has walked it.
/// </summary>
internal static class UiChange
{
    internal static void Count(Transform transform) => transform.CountStructureChange();

    /// <summary>Bit for bit: a new value that only compares equal (the other zero) still reaches the walk.</summary>
    internal static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>A behaviour that has not woken yet is in no walk's results; its waking is counted.</summary>
    internal static void Count(Behaviour behaviour)
    {
        if (behaviour.State != LifecycleState.Created)
            Count(behaviour.Transform);
    }
}
