/*
 * Turns the command line into a single benchmark run whose exit code becomes the process's own.
 * Help goes to standard output with code 0; a parse that yields no command writes its error to
 * standard error and returns the parser's code.
 */
using Popbot.Desktop.Bench.Demo;

namespace Popbot.Desktop.Bench;

internal static class Program
{
    public static int Main(string[] args)
    {
        var parsed = BenchCommandLine.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.WriteLine(BenchCommandLine.HelpText);
            return 0;
        }
        if (parsed.Command is not { } command)
        {
            Console.Error.WriteLine($"popbot: {parsed.Error}");
            return parsed.ExitCode;
        }
        var options = command.Options;
        // A mode without its own arm runs the start-up benchmark, so a new mode needs an arm here.
        return command.Mode switch
        {
            BenchMode.Demo => new DesktopHost(options, DemoScene.Build).Run(),
            BenchMode.Render => RenderBench.Run(options),
            BenchMode.RenderBare => BareRenderBench.Run(options),
            BenchMode.GameView => GameViewBench.Run(options, command.View!),
            BenchMode.GameViewBare => GameViewBareBench.Run(options, command.View!),
            BenchMode.Window => WindowBench.Run(options),
            _ => StartBench.Run(options),
        };
    }
}
