using System.Security.Cryptography;

namespace Popbot.Platform.Device;

/// <summary>
/// Random bytes from the operating system's cryptographic generator, for what must differ between
/// installations and runs (a device key, a run's seed) and so cannot come from the world's seeded
/// random. On Linux they are read from the kernel's generator directly: the runtime's own generator
/// goes through OpenSSL there, and loading it cost the game some 5 MB and part of its start for a
/// few bytes.
/// </summary>
public static class SystemEntropy
{
    private const string KernelGenerator = "/dev/urandom";

    /// <summary>Fills <paramref name="bytes"/> from the system generator; a blocking file read of a few bytes, callable from any thread. Allocates a stream per call: not for every frame.</summary>
    public static void Fill(Span<byte> bytes)
    {
        if (OperatingSystem.IsLinux() && TryReadKernel(bytes))
            return;
        FillFromRuntime(bytes);
    }

    // Apart, so that the cryptography library is not even loaded where the kernel answers.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void FillFromRuntime(Span<byte> bytes) => RandomNumberGenerator.Fill(bytes);

    /// <summary>A random number in [0, 2³¹).</summary>
    public static int NextInt31()
    {
        Span<byte> bytes = stackalloc byte[4];
        Fill(bytes);
        return (int)(System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes) & 0x7FFF_FFFF);
    }

    private static bool TryReadKernel(Span<byte> bytes)
    {
        try
        {
            using var stream = new FileStream(KernelGenerator, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            stream.ReadExactly(bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A sandbox without the device: the runtime's generator still answers.
            return false;
        }
    }
}
