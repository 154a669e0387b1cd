namespace Popbot.Platform.Time;

/// <summary>
/// The world's two clocks, sampled once per frame. Game time follows <see cref="TimeScale"/>;
/// real time does not. Inside a physics step <see cref="DeltaTime"/> reads the fixed step,
/// so code shared between the frame and the physics step integrates correctly in both.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Largest frame delta accepted; a longer stall (debugger, window drag) is clamped.</summary>
    public const float MaxDeltaTime = 0.333f;

    private float _timeScale = 1f;
    private float _frameDelta;

    /// <summary>Game seconds since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started (ignores the time scale).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Game seconds covered by the physics steps run so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Scaled delta of this frame, or the fixed step while a physics step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real delta of this frame, clamped like the game delta.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames run so far; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while behaviours' physics steps and the physics world run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Multiplier of game time; 0 freezes game time, tweens, physics and game-clock waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    internal float FixedAccumulator;

    internal void BeginFrame(double realDelta)
    {
        float dt = double.IsFinite(realDelta) && realDelta > 0 ? (float)Math.Min(realDelta, MaxDeltaTime) : 0f;
        FrameCount++;
        UnscaledDeltaTime = dt;
        UnscaledTime += dt;
        _frameDelta = dt * _timeScale;
        Time += _frameDelta;
        FixedAccumulator += _frameDelta;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
