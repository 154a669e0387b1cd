/*
 * Exercises the data directory's file reader against temporary directories. One theory puts each
 * special file kind at a path, then checks that probing names the kind and that both read methods
 * refuse it, inside a guard so that a read which waits fails the test. The other tests cover
 * regular files, symbolic links, absent paths and the directory flush, whose result is a plain
 * true or false.
 */
using Popbot.Platform.Storage;

namespace Popbot.Platform.Tests.Storage;

/// <summary>
/// The one reader of the files kept in the data directory tells what stands at a path without
/// opening it, reads regular files (through links) as the runtime does, and refuses anything else
/// at once, a named pipe no writer will ever open included.
/// </summary>
public sealed class DataFileTests
{
    /// <summary>
    /// Each label does double duty: it tells NotAFile.Make what to create, and it is repeated word
    /// for word in the refusal message, so changing a label means changing both.
    /// </summary>
    public static TheoryData<string, DataFileKind> Kinds => new()
    {
        { "a named pipe", DataFileKind.NamedPipe },
        { "a directory", DataFileKind.Directory },
        { "a socket", DataFileKind.Socket },
        { "a character device", DataFileKind.CharacterDevice },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void What_is_no_regular_file_is_told_and_refused_without_waiting(string kind, DataFileKind expected)
    {
        using var dir = new TempDirectory();
        string path = dir["prefs.json"];
        NotAFile.Make(path, kind);

        Assert.Equal(expected, DataFile.Probe(path));
        // Both reads run inside the guard because opening a named pipe without a writer can block
        // for ever.
        NotAFile.RunGuarded(
            () =>
            {
                var refused = Assert.Throws<NotAFileException>(() => DataFile.ReadAllBytes(path));
                Assert.Equal(($"it is {kind}, not a regular file", expected), (refused.Message, refused.Kind));
                // The refusal has to remain an IOException so that callers catching ordinary file
                // errors catch this one too.
                Assert.IsAssignableFrom<IOException>(Assert.Throws<NotAFileException>(() => DataFile.ReadAllText(path)));
            },
            path);
    }

    [Fact]
    public void A_regular_file_reads_whole_through_links_and_what_is_not_there_reads_as_the_runtime_says()
    {
        using var dir = new TempDirectory();
        byte[] big = new byte[300_000];
        new Random(7).NextBytes(big);
        string file = dir.Write("big", big);
        // The first three bytes are a UTF-8 byte order mark; ReadAllText must drop it and return
        // just "héllo".
        string text = dir.Write("text", [0xEF, 0xBB, 0xBF, .. "héllo"u8]);
        string empty = dir.Write("empty", []);
        string link = dir["link"];
        File.CreateSymbolicLink(link, file);
        string dangling = dir["dangling"];
        File.CreateSymbolicLink(dangling, dir["nowhere"]);

        // A link to nothing probes as Unknown because the link itself exists, while an absent name
        // and a path below a regular file both probe as Missing.
        Assert.Equal(
            [DataFileKind.File, DataFileKind.File, DataFileKind.Unknown, DataFileKind.Missing, DataFileKind.Missing],
            new[] { file, link, dangling, dir["nowhere"], Path.Combine(file, "below") }.Select(DataFile.Probe));
        Assert.Equal(big, DataFile.ReadAllBytes(file));
        Assert.Equal(big, DataFile.ReadAllBytes(link));
        Assert.Empty(DataFile.ReadAllBytes(empty));
        Assert.Equal(File.ReadAllText(text), DataFile.ReadAllText(text));
        Assert.Equal("héllo", DataFile.ReadAllText(text));
        Assert.Throws<FileNotFoundException>(() => DataFile.ReadAllBytes(dir["nowhere"]));
        Assert.Throws<FileNotFoundException>(() => DataFile.ReadAllBytes(dangling));
    }

    [Fact]
    public void A_directory_is_synced_and_what_cannot_be_opened_is_no_failure()
    {
        using var dir = new TempDirectory();
        // The flush is expected to succeed on Linux alone; elsewhere false is the correct answer.
        Assert.Equal(OperatingSystem.IsLinux(), DataFile.SyncDirectory(dir.Path));
        Assert.False(DataFile.SyncDirectory(dir["missing"]));
        Assert.False(DataFile.SyncDirectory(""));
    }
}
