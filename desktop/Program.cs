/*
 * Turns the command line into an exit code: help wins over errors and gives 0, a parse error goes
 * to stderr, otherwise the game's run decides.
 */
using Popbot.Platform.Hosting;

namespace Popbot.Desktop;

internal static class Program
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
        return DesktopHost.ForGame(parsed.Options!).Run();
    }
}
