namespace Popbot.Gameplay.Tests.Autoplay;

using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Content.Levels;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

/// <summary>
/// The real scene played by the built-in player, on the catalogue's own levels or on a level
/// written for the test (it becomes the first template). <see cref="Level"/> plays until the next
/// finished level and keeps what a spectator would note: where the robot went, whether it reached
/// the arena, what it held there, and every state the game passed through.
/// </summary>
internal sealed class AutoplayRun : IDisposable
{
    /// <summary>Frames a level may take: five minutes of play, screens included.</summary>
    public const int MaxFrames = 60 * 300;

    public AutoplayRun(LevelData? level = null, ulong seed = 1, Action<World>? setUp = null)
    {
        Run = new GameRun(seed: seed, setUp: w =>
        {
            if (level is not null)
                w.Resources.RegisterTemplate("Maps/Map0", new Template("Map0", world => LevelFactory.Build(world, "Map0", level)));
            setUp?.Invoke(w);
        });
        Player = AutoPlayer.Attach(World, levels: null, output: null);
        Run.Game.onStateChanged.AddListener(States.Add);
    }

    public GameRun Run { get; }

    public AutoPlayer Player { get; }

    public World World => Run.World;

    public Game Game => Run.Game;

    /// <summary>Every state the game entered since the player arrived.</summary>
    public List<Game.States> States { get; } = new();

    /// <summary>What one level looked like from the stands.</summary>
    public sealed record Outcome(
        string Line,
        bool ReachedArena,
        bool FellIn,
        int BalloonsAtArena,
        int[] WeaponsAtArena,
        List<(float X, float Z)> Track,
        int Frames);

    /// <summary>Plays on until the next level is finished; <paramref name="everyFrame"/> watches each frame of it.</summary>
    public Outcome Level(Action<Map>? everyFrame = null)
    {
        int finished = Player.Finished;
        var track = new List<(float, float)>();
        bool arena = false, fell = false;
        int balloons = 0;
        int[] weapons = Array.Empty<int>();
        int frames = Run.Host.StepUntil(() =>
        {
            var map = Game.map;
            if (Game.state == Game.States.Playing && map is not null)
            {
                var me = map.playerCharacter;
                if (me.RunnerMode)
                {
                    track.Add((me.sphere.Position.X, me.sphere.Position.Z));
                    fell |= me.sphere.Position.Y < 0f;
                }
                else if (!arena)
                {
                    arena = true;
                    balloons = me.balloonManager?.balloonList.Count ?? 0;
                    weapons = me.weaponAbilities.weaponIndex.Take(2).ToArray();
                }
                everyFrame?.Invoke(map);
            }
            return Player.Finished > finished;
        }, MaxFrames);
        return new Outcome(Player.Lines[^1], arena, fell, balloons, weapons, track, frames);
    }

    public void Dispose() => Run.Dispose();
}
