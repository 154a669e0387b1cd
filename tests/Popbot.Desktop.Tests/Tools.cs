using System.Diagnostics;
using System.Reflection;

namespace Popbot.Desktop.Tests;

/// <summary>Finds the game binary and the system tools the window tests drive it with.</summary>
internal static class Tools
{
    /// <summary>The built desktop program of this test build's configuration (the other one if only it exists).</summary>
    public static string GameBinary()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Popbot.sln")))
            dir = dir.Parent;
        Assert.True(dir is not null, "the repository root (Popbot.sln) is not above the test binaries");
        string configuration = typeof(Tools).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
        var candidates = new[] { configuration, configuration == "Release" ? "Debug" : "Release" }
            .Select(c => Path.Combine(dir!.FullName, "desktop", "bin", c, "net10.0", "Popbot.Desktop"))
            .Where(File.Exists)
            .ToList();
        Assert.True(candidates.Count > 0, "desktop/bin/<configuration>/net10.0/Popbot.Desktop is not built (dotnet build desktop)");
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
