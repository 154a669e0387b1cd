using System.Diagnostics;
using System.Reflection;

namespace Popbot.Desktop.Tests;

/// <summary>Finds the game binary, the demo's, and the system tools the window tests drive them with.</summary>
internal static class Tools
{
    /// <summary>The built game of this test build's configuration (the other one if only it exists).</summary>
    public static string GameBinary() => Built("desktop", "Popbot.Desktop");

    /// <summary>The built program of the window benchmarks and the demo scene, which the game ships without.</summary>
    public static string BenchBinary() => Built("benchmarks/Popbot.Desktop.Bench", "Popbot.Desktop.Bench");

    /// <summary>The program a command line runs, picked as <c>./play</c> picks it: the demo's with <c>--demo</c>, otherwise the game.</summary>
    public static string ProgramFor(IReadOnlyList<string> args) => args.Contains("--demo") ? BenchBinary() : GameBinary();

    /// <summary>The checkout the tests were built from: the folder of Popbot.sln above the test binaries.</summary>
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Popbot.sln")))
            dir = dir.Parent;
        Assert.True(dir is not null, "the repository root (Popbot.sln) is not above the test binaries");
        return dir!.FullName;
    }

    private static string Built(string project, string name)
    {
        var dir = new DirectoryInfo(RepositoryRoot());
        string configuration = typeof(Tools).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
        var candidates = new[] { configuration, configuration == "Release" ? "Debug" : "Release" }
            .Select(c => Path.Combine(dir!.FullName, project, "bin", c, "net10.0", name))
            .Where(File.Exists)
            .ToList();
        Assert.True(candidates.Count > 0, $"{project}/bin/<configuration>/net10.0/{name} is not built (dotnet build {project})");
        return candidates[0];
    }

    /// <summary>The full path of a tool on PATH; fails naming the package that provides it.</summary>
    public static string Require(string tool, string package)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, tool);
            if (File.Exists(path))
                return path;
        }
        Assert.Fail($"{tool} is missing: install the package {package} (apt-get install {package})");
        return "";
    }

    /// <summary>Runs a tool to completion and returns its standard output; fails on a non-zero exit.</summary>
    public static string Run(string tool, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20_000))
        {
            p.Kill(true);
            Assert.Fail($"{Path.GetFileName(tool)} {string.Join(' ', args)} did not finish");
        }
        Assert.True(p.ExitCode == 0, $"{Path.GetFileName(tool)} {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
        return output;
    }
}
