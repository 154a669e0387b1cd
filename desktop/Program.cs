using Popbot.Desktop.Bench;
using Popbot.Desktop.Demo;
using Popbot.Game;
using Popbot.Game.Autoplay;
using Popbot.Platform.Hosting;
using Popbot.Platform.Scene;

namespace Popbot.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.WriteLine(CommandLine.HelpText);
            return 0;
        }
        if (!parsed.IsValid)
        {
            Console.Error.WriteLine($"popbot: {parsed.Error}");
            return parsed.ExitCode;
        }
        var options = parsed.Options!;
        if (options.BenchRender)
            return RenderBench.Run(options);
        if (options.BenchRenderBare)
            return BareRenderBench.Run(options);
        if (options.BenchGame is { } view)
            return GameViewBench.Run(options, view);
        if (options.BenchGameBare is { } bareView)
            return GameViewBareBench.Run(options, bareView);
        if (options.BenchStart)
            return StartBench.Run(options);
        return new DesktopHost(options, SceneFor(options)).Run();
    }

    /// <summary>
    /// What the window shows: the game (with the built-in player on <c>--autoplay</c>, printing a
    /// line per finished level and quitting after <c>--levels</c> of them), or with <c>--demo</c>
    /// the renderer's demo scene.
    /// </summary>
    public static Action<World, GameOptions> SceneFor(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Demo)
            return DemoScene.Build;
        return static (world, o) =>
        {
            GameScene.Build(world, o);
            if (o.Autoplay)
                AutoPlayer.Attach(world, o.Levels, Console.Out);
        };
    }
}
