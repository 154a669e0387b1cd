namespace Popbot.Platform.Scene;

/// <summary>
/// Watches where a frame's time goes: each engine system by the hook it runs in, each behaviour by
/// its type and step, and the physics step by its parts. A benchmark attaches one to
/// <see cref="World.Probe"/>; without one, a frame pays a null check per call. The probe brings its
/// own clock, since the engine keeps no wall clock of its own.
/// </summary>
public interface IFrameProbe
{
    /// <summary>Now, in the probe's own ticks.</summary>
    long Timestamp();

    /// <summary>One call of <paramref name="owner"/> in <paramref name="stage"/> took <paramref name="ticks"/>.</summary>
    void Record(string stage, Type owner, long ticks);
}
