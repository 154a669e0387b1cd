/*
 * Runs the play script and the built game as child processes with a help switch and compares their
 * exit codes and standard output, while a stub dotnet on the script's path records any build
 * attempt.
 */
using System.Diagnostics;

namespace Popbot.Desktop.Tests;

/// <summary>The <c>./play</c> script as a player types it.</summary>
public sealed class PlayScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each data row, so a mark left by one row cannot fail another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("popbot-play-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless --help")]
    public void Help_is_the_games_own_text_and_builds_nothing(string line)
    {
        // A dotnet that only leaves a mark stands first on the path: any build would use it.
        string tools = Directory.CreateDirectory(Path.Combine(_dir, "tools")).FullName;
        string mark = Path.Combine(_dir, "built");
        string dotnet = Path.Combine(tools, "dotnet");
        File.WriteAllText(dotnet, $"#!/bin/sh\ntouch '{mark}'\nexit 1\n");
        // A newly written file has no execute bit, and the path lookup would pass over the stub
        // without one.
        Tools.Run("/bin/chmod", "", "u+x", dotnet);

        // Splitting on the space turns "--headless --help" into two arguments, as a shell would.
        var (status, output) = Run("/bin/bash", tools + ":/usr/bin:/bin", [Path.Combine(Tools.RepositoryRoot(), "play"), .. line.Split(' ')]);
        var (gameStatus, gameHelp) = Run(Tools.GameBinary(), Environment.GetEnvironmentVariable("PATH") ?? "", ["--help"]);

        Assert.Equal(0, status);
        Assert.Equal(0, gameStatus);
        Assert.False(File.Exists(mark), "./play --help started a build");
        Assert.StartsWith(gameHelp, output, StringComparison.Ordinal);
        Assert.Contains("--window WxH", output, StringComparison.Ordinal);
        // Slicing off the game's text, just proven to be the prefix, means the demo line must come
        // from what the script adds.
        Assert.Contains("./play --demo [options]", output[gameHelp.Length..], StringComparison.Ordinal);
    }

    private static (int Status, string Output) Run(string program, string path, string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["PATH"] = path;
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Standard error is drained alongside standard output; a child blocked on a full error
        // pipe would never close its output.
        var error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            Assert.Fail($"{program} {string.Join(' ', args)} did not finish");
        }
        _ = error.Result;
        return (p.ExitCode, output);
    }
}
