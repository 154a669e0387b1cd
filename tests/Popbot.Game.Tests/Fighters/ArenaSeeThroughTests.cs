/*
 * Checks that a balloon of the player's fades while it covers an opponent's balloon in the arena
 * camera's view, and gets its own look back afterwards. The nested Arena class sets up the fight
 * and picks one balloon from each side; its Hold method places the player's balloon relative to
 * the target and runs frames. Tests save the balloon's opaque material first, hold the balloon in
 * place for the length of the fade, then look at the material, the alpha and what Sightlines makes
 * of it.
 */
namespace Popbot.Gameplay.Tests.Fighters;

using System.Numerics;
using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

public class ArenaSeeThroughTests
{
    /// <summary>
    /// Length of one simulated frame in seconds. Dividing FADE_TIME by it gives the number of
    /// frames a full fade takes.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// An arena whose camera has swung round, with the player's first balloon held still and the
    /// opponent's first balloon, the target, beside it.
    /// </summary>
    private sealed class Arena : IDisposable
    {
        /// <summary>
        /// The order matters: balloons are picked after 1.5 s, when the carry into the arena and
        /// the camera's swing have had time to end.
        /// </summary>
        public Arena()
        {
            Run = new GameRun();
            Run.PlayOn().SwitchToCombat();
            Run.Seconds(1.5);
            Own = Run.Player().balloonManager!.balloonList[0];
            Target = Run.Enemy().balloonManager!.balloonList[0];
            // A tween still running on either balloon would move it away from the place Hold gives
            // it.
            Own.Transform.KillTweens();
            Target.Transform.KillTweens();
        }

        public GameRun Run { get; }

        public BalloonScript Own { get; }

        public BalloonScript Target { get; }

        public MeshRenderer Body => Own.GetComponent<MeshRenderer>()!;

        public Transform Camera => Run.Game.CAM.kvCamera.Transform;

        public ArenaSeeThrough SeeThrough => Run.Game.CAM.GetComponent<ArenaSeeThrough>()!;

        /// <summary>Frames with the player's balloon held at <paramref name="offset"/> from the target, in the camera's axes.</summary>
        public void Hold(Vector3 offset, int frames)
        {
            // The place is worked out anew before every frame, because the camera and the target
            // can move in between. Z runs along the camera's forward axis, so an offset of -1.5
            // puts the balloon 1.5 units nearer the camera than the target.
            for (int i = 0; i < frames; i++)
            {
                var cam = Camera;
                Own.Transform.Position = Target.Transform.Position + cam.Right * offset.X + cam.Up * offset.Y + cam.Forward * offset.Z;
                Run.Frames(1);
            }
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Each row has a name for failure messages, an offset in the camera's axes and whether the
    /// balloon should fade. Being nearer is not enough: the last row is 1 unit nearer but 2.5 to
    /// the side, and stays opaque.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Placements => new()
    {
        { "between the camera and the target", new Vector3(0f, 0f, -1.5f), true },
        { "nearer and half across it", new Vector3(0.5f, 0.2f, -1f), true },
        { "behind the target", new Vector3(0f, 0f, 1.5f), false },
        { "nearer but well beside it", new Vector3(2.5f, 0f, -1f), false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Only_a_balloon_of_the_players_nearer_the_camera_and_over_a_target_goes_see_through(string name, Vector3 offset, bool faded)
    {
        using var arena = new Arena();
        // Kept as a reference, so that Assert.Same can tell the balloon's own material from a
        // lookalike.
        var opaque = arena.Body.Material;
        // The cast drops any fraction of a frame, and the two extra frames make sure the fade has
        // run out.
        arena.Hold(offset, (int)(ArenaSeeThrough.FADE_TIME / Frame) + 2);

        var material = arena.Body.Material;
        Assert.True(faded == material.Transparent, $"{name}: drawn {(material.Transparent ? "see-through" : "opaque")}");
        if (faded)
        {
            Assert.Equal(ArenaSeeThrough.FADED_ALPHA, material.Color.A, 3);
            Assert.True(Sightlines.SeeThrough(arena.Body), name + ": the sight measure still counts it as hiding the target");
            Assert.Equal(ArenaSeeThrough.FADED_ALPHA, arena.Own.leftEye!.Color.A, 3);
            // The first child with a mesh is taken to be the string. It may be fainter than the
            // balloon but not more solid, hence the upper bound with a small margin for rounding.
            var thread = arena.Own.Transform.Children.First(c => c.GetComponent<MeshRenderer>() is not null).GetComponent<MeshRenderer>()!;
            Assert.True(thread.Material.Transparent && thread.Material.Color.A <= ArenaSeeThrough.FADED_ALPHA + 1e-3f, name + ": its string stays opaque");
        }
        else
        {
            Assert.Same(opaque, material);
            Assert.Equal(1f, arena.Own.leftEye!.Color.A, 3);
        }
        // The target itself is never faded.
        Assert.False(arena.Target.GetComponent<MeshRenderer>()!.Material.Transparent);
    }

    [Fact]
    public void The_fade_runs_over_its_time_both_ways_and_gives_the_balloon_its_own_look_back()
    {
        using var arena = new Arena();
        var opaque = arena.Body.Material;
        var over = new Vector3(0f, 0f, -1.5f);
        var clear = new Vector3(3f, 0f, -1f);

        // After one frame the alpha must lie strictly between faded and whole, which rules out a
        // jump to either end.
        arena.Hold(over, 1);
        float first = arena.SeeThrough.AlphaOf(arena.Own);
        Assert.InRange(first, ArenaSeeThrough.FADED_ALPHA + 0.05f, 0.99f);
        // Sightlines does not count a balloon as see-through while its fade has only begun, so it
        // still hides the target here.
        Assert.False(Sightlines.SeeThrough(arena.Body), "counted see-through in its first frame of fading");
        arena.Hold(over, (int)(ArenaSeeThrough.FADE_TIME / Frame));
        Assert.Equal(ArenaSeeThrough.FADED_ALPHA, arena.SeeThrough.AlphaOf(arena.Own), 3);

        // The way back is tested alike: two frames on, the alpha has left its lowest value but the
        // transparent material is still in place. The opaque one returns only when the fade is
        // complete.
        arena.Hold(clear, 2);
        float back = arena.SeeThrough.AlphaOf(arena.Own);
        Assert.InRange(back, ArenaSeeThrough.FADED_ALPHA + 0.05f, 0.99f);
        Assert.True(arena.Body.Material.Transparent, "snapped back instead of fading in");
        arena.Hold(clear, (int)(ArenaSeeThrough.FADE_TIME / Frame));
        Assert.Same(opaque, arena.Body.Material);
        Assert.Equal(1f, arena.Own.leftEye!.Color.A, 3);
    }

    [Fact]
    public void A_faded_balloon_that_leaves_the_fight_shows_whole_at_once()
    {
        using var arena = new Arena();
        var opaque = arena.Body.Material;
        arena.Hold(new Vector3(0f, 0f, -1.5f), (int)(ArenaSeeThrough.FADE_TIME / Frame) + 2);
        Assert.True(arena.Body.Material.Transparent);

        // The balloon stays where it is and only leaves the list, so its place over the target
        // can't be what restores it. One frame has to be enough, without the gradual fade back.
        arena.Run.Player().balloonManager!.balloonList.Remove(arena.Own);
        arena.Run.Frames(1);
        Assert.Same(opaque, arena.Body.Material);
        Assert.Equal(1f, arena.Own.leftEye!.Color.A, 3);
    }
}
