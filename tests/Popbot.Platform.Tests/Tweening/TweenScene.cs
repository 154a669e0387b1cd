using System.Numerics;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

namespace Popbot.Platform.Tests.Tweening;

/// <summary>A world stepped at 1/60 s frames, with a few helpers the tween tests share.</summary>
internal sealed class TweenScene : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public TweenScene(bool rethrowExceptions = true)
    {
        World = new World(new WorldOptions { RethrowExceptions = rethrowExceptions });
    }

    public World World { get; }

    public TweenEngine Tweens => World.Tweens;

    public GameObject Spawn(string name = "thing") => new(World, name);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            World.RunFrame(Frame);
    }

    /// <summary>
    /// Angle between two rotations in degrees, accurate near zero (an acos of the dot product
    /// loses about 0.04° there, more than some checks allow).
    /// </summary>
    public static float Degrees(Quaternion a, Quaternion b)
    {
        float chord = MathF.Min((a - b).Length(), (a + b).Length());
        return 4f * MathF.Asin(MathF.Min(chord / 2f, 1f)) * 180f / MathF.PI;
    }

    public void Dispose() => World.Dispose();
}
