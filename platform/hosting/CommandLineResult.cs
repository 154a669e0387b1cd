namespace Popbot.Platform.Hosting;

/// <summary>
/// What parsing a command line gave: options to run with, or a message and the exit code to
/// leave with (0 after help, <see cref="CommandLine.UsageExitCode"/> for a bad command line).
/// </summary>
public sealed record CommandLineResult(GameOptions? Options, string? Error, int ExitCode)
{
    /// <summary>Options were read and the game may run with them (unless <see cref="ShowHelp"/>).</summary>
    public bool IsValid => Options is not null && Error is null;

    /// <summary>Help was asked for: print <see cref="CommandLine.HelpText"/> and exit with 0.</summary>
    public bool ShowHelp => Options is { Help: true };
}
