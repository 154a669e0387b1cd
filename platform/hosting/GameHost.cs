using System.Numerics;
using Popbot.Platform.Input;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Hosting;

/// <summary>
/// The headless host: one world, a fixed frame delta, scripted input. Tests, autoplay and the
/// benchmarks drive the real scene through it; the window host runs the same <see cref="World.RunFrame"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>
    /// Makes a world with <paramref name="options"/>, scripted input and, when given, builds the scene
    /// with <paramref name="buildScene"/> (with the world current). No frame runs until asked.
    /// </summary>
    public GameHost(WorldOptions? options = null, Action<World>? buildScene = null, double frameDelta = 1.0 / 60.0)
    {
        World = new World(options);
        FrameDelta = frameDelta;
        Input = new ScriptedInput();
        World.InputSource = Input;
        if (buildScene is not null)
        {
            using var scope = World.Enter();
            buildScene(World);
        }
    }

    /// <summary>The world this host drives; the host owns it and disposes it.</summary>
    public World World { get; }

    /// <summary>The world's input source; queue pointer and key changes on it (or through the host's helpers).</summary>
    public ScriptedInput Input { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public double FrameDelta { get; set; }

    /// <summary>Frames this host has run.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Runs one frame of <see cref="FrameDelta"/> real seconds.</summary>
    public void StepFrame() => StepFrames(1);

    /// <summary>Runs <paramref name="count"/> frames back to back, as fast as they compute (no pacing).</summary>
    public void StepFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            World.RunFrame(FrameDelta);
            FramesRun++;
        }
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds, checked after each frame; returns the frames run.
    /// Fails on a frame count, never on wall time.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 1; i <= maxFrames; i++)
        {
            StepFrame();
            if (condition())
                return i;
        }
        throw new StepLimitException($"condition not met within {maxFrames} frames");
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of real time.</summary>
    public void FastForward(double seconds) => StepFrames((int)Math.Ceiling(seconds / FrameDelta - 1e-9));

    /// <summary>Queues a press at (<paramref name="x"/>, <paramref name="y"/>) window pixels, origin bottom-left; seen in the next frame.</summary>
    public void PointerDown(float x, float y) => Input.PointerDown(new Vector2(x, y));

    /// <summary>Queues a pointer move; seen in the next frame.</summary>
    public void PointerMove(float x, float y) => Input.PointerMove(new Vector2(x, y));

    /// <summary>Queues a release; seen in the next frame (a frame after a press queued before it).</summary>
    public void PointerUp(float x, float y) => Input.PointerUp(new Vector2(x, y));

    /// <summary>Press, hold for two frames, release: what a finger tap looks like to the game.</summary>
    public void Tap(float x, float y)
    {
        PointerDown(x, y);
        StepFrames(2);
        PointerUp(x, y);
        StepFrames(2);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        PointerDown(from.X, from.Y);
        StepFrame();
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            PointerMove(p.X, p.Y);
            StepFrame();
        }
        PointerUp(to.X, to.Y);
        StepFrame();
    }

    /// <summary>Queues <paramref name="key"/> going down; seen in the next frame.</summary>
    public void KeyDown(Key key) => Input.KeyDown(key);

    /// <summary>Queues <paramref name="key"/> going up; seen in the next frame (a frame after a press queued before it).</summary>
    public void KeyUp(Key key) => Input.KeyUp(key);

    /// <summary>Press and release a key across two frames.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        StepFrames(2);
        KeyUp(key);
        StepFrame();
    }

    /// <summary>Disposes the world, which quits it first.</summary>
    public void Dispose() => World.Dispose();
}
