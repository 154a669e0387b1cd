using Popbot.Desktop.Bench;
using Popbot.Desktop.Demo;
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
        return new DesktopHost(options, SceneFor(options)).Run();
    }

    /// <summary>
    /// What the window shows. The game's scene builder plugs in here; until it is wired the demo
    /// scene is the default, and <c>--demo</c> always asks for it.
    /// </summary>
    public static Action<World, GameOptions> SceneFor(GameOptions options) => DemoScene.Build;
}
