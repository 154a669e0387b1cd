using System.Globalization;
using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;

namespace Popbot.Bench;

/// <summary>
/// What the arena camera shows of the fight: the first 30 levels of seed 1 played by the built-in
/// player as `--fast --autoplay` plays them, with every arena frame's opposing balloons projected
/// through the game's camera. A frame counts when each of them is wholly on the screen, below the
/// HUD's top row and not behind one of the player's own balloons; on a boss level, every part of
/// the boss is also checked whole on the screen once the arena camera has swung round.
/// </summary>
internal static class ViewBench
{
    private const int Levels = 30;

    public static void Run()
    {
        using var session = new GameSession(seed: 1, setUp: w => GameSession.AsOnTheDesktop(w, BalanceReport.UnattendedCloseSeconds));
        var camera = session.Game.CAM.kvCamera;
        var counts = new int[Enum.GetValues<Sightlines.TargetView>().Length];
        int frames = 0, bossEntries = 0, bossCut = 0;
        while (session.Player.Finished < Levels)
        {
            int target = session.Player.Finished + 1;
            int arenaFrames = 0;
            bool bossChecked = false;
            session.Host.StepUntil(() =>
            {
                var map = session.Game.map;
                if (session.Player.Finished >= target)
                    return true;
                if (map is null || session.Game.state != Game.States.Playing || map.playerCharacter.RunnerMode)
                    return false;
                var hud = Sightlines.TopHud(session.Game.menuGame);
                counts[(int)Sightlines.OpposingBalloons(map, camera, hud)]++;
                frames++;
                arenaFrames++;
                // The boss is judged once the swing from the runner view has ended and the camera rests on it.
                if (!bossChecked && map.bossCharacter is { } boss && arenaFrames * GameSession.FrameDelta > CameraRigBlend)
                {
                    bossChecked = true;
                    bossEntries++;
                    if (Sightlines.BossPartsCut(boss, camera, hud).Count > 0)
                        bossCut++;
                }
                return false;
            }, GameSession.MaxFramesPerLevel);
        }
        double clear = frames == 0 ? 0 : 100.0 * counts[(int)Sightlines.TargetView.Clear] / frames;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "# view: {0} arena frames in {1} levels; off screen {2}, behind the HUD {3}, behind an own balloon {4}; boss shown whole on entry {5}/{6}",
            frames, Levels, counts[(int)Sightlines.TargetView.OffScreen], counts[(int)Sightlines.TargetView.BehindHud],
            counts[(int)Sightlines.TargetView.BehindOwnBalloon], bossEntries - bossCut, bossEntries));
        Measure.Report("view.targets_visible_pct", clear, "%", ">=95");
    }

    // The runner-to-arena blend and the arena camera's damping: a second and a half covers both.
    private const double CameraRigBlend = 1.5;
}
