/*
 * Checks the two server address options of CommandLine.Parse, which accept absolute http and https
 * addresses and nothing else. Accepted text is compared as a string, so port and path must come
 * through unchanged, and an option that was not given stays null.
 */
using Popbot.Platform.Hosting;

namespace Popbot.Platform.Tests.Hosting;

public sealed class ServerAddressOptionsTests
{
    [Theory]
    [InlineData(new[] { "--analytics-url", "https://games.example/v" }, "https://games.example/v", null)]
    [InlineData(new[] { "--analytics-url=http://127.0.0.1:8080/v" }, "http://127.0.0.1:8080/v", null)]
    [InlineData(new[] { "--dev-url", "http://localhost:5000/v", "--analytics-url", "https://a.example/v" }, "https://a.example/v", "http://localhost:5000/v")]
    [InlineData(new string[0], null, null)]
    public void Server_addresses_are_kept_as_given(string[] args, string? analytics, string? dev)
    {
        var result = CommandLine.Parse(args);

        Assert.True(result.IsValid, result.Error);
        Assert.Equal(analytics, result.Options!.AnalyticsUrl);
        Assert.Equal(dev, result.Options.DevUrl);
    }

    [Theory]
    [InlineData("--analytics-url", "file:///etc/passwd")]
    [InlineData("--analytics-url", "games.example/v")]
    [InlineData("--dev-url", "ftp://host/v")]
    [InlineData("--dev-url", "")]
    public void Anything_but_an_absolute_web_address_is_refused_with_exit_code_2(string option, string value)
    {
        // Joining with an equals sign lets the empty case through as a real, empty value
        // ("--dev-url="), so it is the address check that is exercised and not only a missing
        // argument.
        var result = CommandLine.Parse([option + "=" + value]);

        Assert.False(result.IsValid);
        Assert.Equal(CommandLine.UsageExitCode, result.ExitCode);
        Assert.Contains(option, result.Error);
    }
}
