using System.Globalization;
using System.Runtime.InteropServices;

namespace Korvane.Toolbelt;

/// <summary>What the session report says about the machine: memory, processors and their kind.</summary>
public static class DeviceHardware
{
    /// <summary>Physical memory the process can see, in megabytes.</summary>
    public static int MemoryMegabytes()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Clamp(bytes / (1024 * 1024), 0, int.MaxValue);
    }

    public static int ProcessorCount() => Environment.ProcessorCount;

    /// <summary>The first processor's clock in MHz where the system tells it (Linux), else 0.</summary>
    public static int ProcessorFrequency()
    {
        string? mhz = CpuInfo("cpu MHz");
        return mhz is not null && double.TryParse(mhz, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            ? (int)Math.Round(value)
            : 0;
    }

    /// <summary>The processor's model name where the system tells it, else its architecture.</summary>
    public static string ProcessorType() => CpuInfo("model name") ?? RuntimeInformation.ProcessArchitecture.ToString();

    private static string? CpuInfo(string field)
    {
        const string path = "/proc/cpuinfo";
        try
        {
            if (!File.Exists(path))
                return null;
            foreach (var line in File.ReadLines(path))
            {
                int colon = line.IndexOf(':', StringComparison.Ordinal);
                if (colon > 0 && line[..colon].Trim() == field)
                    return line[(colon + 1)..].Trim();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }
}
