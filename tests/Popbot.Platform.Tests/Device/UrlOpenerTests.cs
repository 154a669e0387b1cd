/*
 * Guards the gate between a link and the system browser. One table of addresses goes through
 * WebLink.TryParse and both openers, so the parser and its users cannot drift apart. The remaining
 * tests look at the start info XdgUrlOpener builds and at what it does when the launcher fails to
 * start. Process start is passed in as a delegate, so no browser opens during the run.
 */
using System.ComponentModel;
using System.Diagnostics;
using Popbot.Platform.Device;
using Popbot.Platform.Logging;

namespace Popbot.Platform.Tests.Device;

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://partner.example/privacy", true)]
    [InlineData("http://partner.example/privacy?lang=fr#top", true)]
    [InlineData("HTTPS://PARTNER.EXAMPLE/", true)]
    [InlineData("https://partner.example/$(id)`x`", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://files.example/x", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("/privacy", false)]
    [InlineData("partner.example/privacy", false)]
    [InlineData("https://", false)]
    [InlineData("https://partner.example/a b", false)]
    [InlineData("https://partner.example/\n--help", false)]
    [InlineData("-https://partner.example", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_http_and_https_addresses_with_a_host_and_nothing_odd_in_them_may_be_opened(string? url, bool allowed)
    {
        Assert.Equal(allowed, WebLink.TryParse(url, out _));

        // One log serves both openers, which is why a refused address is expected to leave two
        // "link refused" lines below and an allowed one none.
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        var started = new List<ProcessStartInfo>();
        var desktop = new XdgUrlOpener(log, info =>
        {
            // Reached only if the address passed the check, so the count shows whether a refused
            // link got as far as starting a process.
            started.Add(info);
            return true;
        });
        var recording = new RecordingUrlOpener(log);

        Assert.Equal(allowed, desktop.Open(url!));
        Assert.Equal(allowed, recording.Open(url!));
        Assert.Equal(allowed ? 1 : 0, started.Count);
        Assert.Equal(allowed ? 1 : 0, recording.Opened.Count);
        Assert.Equal(allowed ? 0 : 2, memory.Count("link refused"));
    }

    [Fact]
    public void The_desktop_opener_runs_the_launcher_itself_with_the_address_as_its_one_argument()
    {
        // The space makes the address invalid, and the answer is null instead of a start info with
        // a repaired address.
        Assert.Null(XdgUrlOpener.StartInfoFor("https://partner.example/privacy policy"));
        var info = XdgUrlOpener.StartInfoFor("https://partner.example/p?x=$(rm%20-rf%20~);y")!;

        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        // With no shell and a single ArgumentList entry, the $( ) and the semicolon arrive as
        // plain characters of the address.
        var argument = Assert.Single(info.ArgumentList);
        Assert.Equal("https://partner.example/p?x=$(rm%20-rf%20~);y", argument);
        // An argument that begins with its scheme cannot be taken for a command-line option by the
        // launcher.
        Assert.StartsWith("https://", argument, StringComparison.Ordinal);
    }

    [Fact]
    public void A_launcher_that_cannot_start_is_a_log_line_and_false_never_a_crash()
    {
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        var opener = new XdgUrlOpener(log, _ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(opener.Open("https://partner.example/privacy"));
        // The log line names the scheme and host only. The next check makes sure the path stays
        // out of the log.
        Assert.Equal(1, memory.Count("cannot open https://partner.example: xdg-open did not start"));
        Assert.Equal(0, memory.Count("/privacy"));
    }
}
