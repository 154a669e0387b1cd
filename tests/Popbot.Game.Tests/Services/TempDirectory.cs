/*
 * Creates a uniquely named folder under the system's temporary path on construction and deletes it
 * with its contents on disposal.
 */
namespace Popbot.Game.Tests.Services;

/// <summary>A data directory of its own for one test, removed afterwards.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "popbot-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still held open can make deletion fail; the folder then stays and the test's
        // result stands.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
