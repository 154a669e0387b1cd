namespace Popbot.Gameplay.Tests.Reliability;

using System.Diagnostics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using Korvane.Toolbelt;
using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Core;
using Popbot.Platform.Ads;
using Popbot.Platform.Device;
using Popbot.Platform.Device.Services;
using Popbot.Platform.Hosting;
using Popbot.Platform.Logging;
using Popbot.Platform.Net;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;
using Popbot.Platform.Ui;

/// <summary>
/// Identifiers and addresses in the whole game: a release build writes none of its identifiers to
/// any log, whatever the configuration switches on; every link the game can open goes through
/// the device's checked opener and nothing else in the game or the engine starts a program.
/// </summary>
public sealed class SecretsAndPathsTests
{
    // Values with characters that each escaping writes its own way: '&', '/', '+', '=', '"', '\'.
    private static readonly Dictionary<string, string> Identifiers = new()
    {
        ["gameKvId"] = "game&kv/1d+7",
        ["sdkKey"] = "sdk-acc0unt=key/86+q",
        ["beaconAppToken"] = "beacon\"t0ken\\9",
        ["socialAppId"] = "social-app-1d",
        ["socialClientToken"] = "social+t0ken/=",
        ["adNetworkAppIdAndroid"] = "net-app-1d&x",
        ["interstitialAdUnitAndroid"] = "unit-inter/1d",
        ["rewardedAdUnitAndroid"] = "unit-rew/1d",
        ["bannerAdUnitAndroid"] = "unit-ban/1d",
    };

    /// <summary>
    /// Its quote, ampersand, slash and equals sign make the escaped forms differ from the plain
    /// one, so the search has to cover each of them.
    /// </summary>
    private const string AdvertisingId = "adv-1d&ent=ifier\"x/y";

    /// <summary>
    /// Written into the override as a number, which switches on these categories together.
    /// </summary>
    private const KVConfig.LogCategories EveryLog = KVConfig.LogCategories.Resources | KVConfig.LogCategories.Requests | KVConfig.LogCategories.Ads;

    /// <summary>
    /// A release build as shipped, one whose configuration asks for every log (a release build
    /// writes none of them), and a development build with every log on, whose request lines carry
    /// whole session documents.
    /// </summary>
    [Theory]
    [InlineData(InstallMode.Store, KVConfig.LogCategories.None)]
    [InlineData(InstallMode.Store, EveryLog)]
    [InlineData(InstallMode.DeveloperBuild, EveryLog)]
    public async Task A_whole_session_writes_no_identifier_to_any_log(InstallMode mode, KVConfig.LogCategories logs)
    {
        using var server = new LoopbackServer();
        using var dir = new TempDirectory();
        // The build's identifiers come in the configuration override, as a publishing setup sets them.
        var settings = Identifiers.ToDictionary(p => p.Key, p => (object)p.Value);
        settings["activeLogs"] = (int)logs;
        // Interstitials paced closely, so that some show in the few levels played.
        settings["InterstitialInterval"] = 20;
        File.WriteAllText(dir[KVConfig.ASSET_PATH + ".json"], JsonSerializer.Serialize(settings));

        using var console = new StringWriter();
        var consoleOut = Console.Out;
        var consoleError = Console.Error;
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        Console.SetOut(TextWriter.Synchronized(stdout));
        Console.SetError(TextWriter.Synchronized(stderr));
        string deviceKey;
        MemoryLogSink log;
        int interstitials;
        try
        {
            using var game = new ReliabilityGame(dir.Path, installMode: mode, analyticsUrl: server.BaseUrl + "v", before: w =>
            {
                w.Log.AddSink(new ConsoleLogSink(console));
                w.Ads.Sdk = new DesktopAdMediation(w, new DesktopAdSettings { Seed = 9, AutoCloseSeconds = 1f, FillRate = 1, DisplayFailureRate = 0 });
                w.Slots.Set<IAdvertisingIdSource>(new FixedAdvertisingId(AdvertisingId));
            });
            log = game.Log;
            deviceKey = game.Services.kvConfig.deviceKey;
            var ads = game.Services.adsManager!;
            Assert.Equal(Identifiers["sdkKey"], ads.SDK_KEY);

            // The consent screens, answered by the player, then levels with their advertisements.
            game.Host.StepUntil(() => ads.hasDataPrivacy, 120);
            ads.DisplayGDPR();
            Assert.True(game.Services.gdprManager!.canvas!.ActiveSelf);
            for (int i = 0; i < 3; i++)
                Assert.Contains(" WIN ", game.PlayLevel(), StringComparison.Ordinal);
            Assert.False(game.Services.gdprManager.canvas.ActiveSelf);
            interstitials = game.World.Preferences.GetInt(KVDataManager.INTERSTITIALS_NB + "1");
            game.World.SetPaused(true);
            game.Host.StepFrame();
            game.World.SetPaused(false);
            await game.Services.analyticsManager!.lastSessionRequest!.Completion.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Contains(" WIN ", game.PlayLevel(), StringComparison.Ordinal);
            // The session posted at quit must arrive, however long a busy machine keeps the local
            // server's threads waiting: the game's two-second grace is not what is tested here.
            game.World.Http.QuitGrace = TimeSpan.FromSeconds(30);
            game.World.Quit();
        }
        finally
        {
            Console.SetOut(consoleOut);
            Console.SetError(consoleError);
        }

        // The identifiers were in play: the server got them, the advertisements showed.
        Assert.True(interstitials > 0, "no interstitial was shown");
        Assert.True(server.Requests.Count >= 2, $"{server.Requests.Count} sessions reached the server");
        string advertisingInBody = JsonSerializer.Serialize(AdvertisingId, Relaxed)[1..^1];
        Assert.All(server.Requests, r => Assert.Contains(deviceKey, r.Body, StringComparison.Ordinal));
        Assert.All(server.Requests, r => Assert.Contains(advertisingInBody, r.Body, StringComparison.Ordinal));
        int requestLines = log.Count(RequestManager.LOG_TAG + "[POST]");
        if (mode == InstallMode.DeveloperBuild)
            Assert.True(requestLines >= 2, "the request lines were not written");
        else
            Assert.Equal(0, requestLines);

        var written = new List<(string Where, string Text)>();
        foreach (var e in log.Entries)
            written.Add(("log", e.Message + " " + e.Context));
        written.Add(("console sink", console.ToString()));
        written.Add(("standard output", stdout.ToString()));
        written.Add(("standard error", stderr.ToString()));
        foreach (var secret in Identifiers.Values.Append(AdvertisingId).Append(deviceKey))
        {
            foreach (var form in Forms(secret))
            {
                foreach (var (where, text) in written)
                    Assert.False(text.Contains(form, StringComparison.Ordinal), $"{where} holds {form}: {Around(text, form)}");
            }
        }
    }

    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The identifier as it is, URL-escaped, and JSON-escaped by the strict and by the relaxed writer.</summary>
    private static IEnumerable<string> Forms(string secret) =>
        new[]
        {
            secret,
            Uri.EscapeDataString(secret),
            JsonSerializer.Serialize(secret)[1..^1],
            JsonSerializer.Serialize(secret, Relaxed)[1..^1],
        }.Distinct(StringComparer.Ordinal);

    private static string Around(string text, string form)
    {
        int at = text.IndexOf(form, StringComparison.Ordinal);
        // Cuts up to 80 characters on either side of the match. A match at 100 with 12 characters
        // gives 172 characters from position 20, less if the text ends sooner. The caller builds
        // its message even when nothing is found; the index is then -1, the start is held at 0 and
        // the cut stays within the text.
        return text.Substring(Math.Max(0, at - 80), Math.Min(text.Length - Math.Max(0, at - 80), form.Length + 160));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_link_the_game_shows_opens_through_the_checked_opener(bool consentRulesApply)
    {
        // Runs without the built-in player, so the taps below are the only input.
        using var host = new GameHost(
            new WorldOptions { RethrowExceptions = true, Seed = 4, ResourcesRoot = GameAssembly.ResourcesRoot },
            w =>
            {
                if (consentRulesApply)
                    w.Ads.Sdk = new DesktopAdMediation(w, new DesktopAdSettings { Seed = 4, ConsentDialogState = ConsentDialogState.Applies });
                GameScene.Build(w);
            });
        var log = new MemoryLogSink();
        host.World.Log.AddSink(log);
        var services = KVManager.InstanceOf(host.World)!;
        // The cast fails at once if this world had a different opener, so links are recorded here
        // and not opened.
        var opener = (RecordingUrlOpener)host.World.DeviceServices.UrlOpener;
        host.StepFrames(2);
        if (consentRulesApply)
            host.StepUntil(() => services.adsManager!.hasDataPrivacy, 120);

        // The order follows the screens: the settings button lies on the home menu, and the
        // privacy button is reached only through the settings.
        Press(host, Game.InstanceOf(host.World)!.menuHome.bSetting);
        Press(host, services.settingManager!.bDataPrivacy);
        var expected = new List<string>();
        if (consentRulesApply)
        {
            var gdpr = services.gdprManager!;
            Press(host, gdpr.bS1No);
            // Zip stops at the shorter sequence without a word, so equal counts are checked first;
            // otherwise a missing button would go unnoticed.
            Assert.Equal(gdpr.privacies.Count(p => p.display), gdpr.privacyButtons.Count);
            foreach (var (button, partner) in gdpr.privacyButtons.Zip(gdpr.privacies.Where(p => p.display)))
            {
                Press(host, button);
                expected.Add(partner.link);
            }
        }
        else
        {
            expected.Add(AdsManager.DATA_PRIVACY_URL);
        }

        // Compares order as well as content: each press must open its own partner's link, once.
        Assert.Equal(expected, opener.Opened);
        Assert.All(opener.Opened, url => Assert.True(WebLink.TryParse(url, out _), url));
        Assert.Equal(0, log.Count("link refused"));
    }

    private static void Press(GameHost host, Button? button)
    {
        // Screens may take a while to appear, so this steps up to 600 frames until the button has
        // a point on the screen. Tapping that point sends the press through the game's input and
        // not straight to the handler.
        host.StepUntil(() => ScreenPoints.Of(button) is not null, 600);
        var p = ScreenPoints.Of(button)!.Value;
        host.Tap(p.X, p.Y);
    }

    [Fact]
    public void Nothing_in_the_game_or_the_engine_starts_a_program_but_the_link_opener()
    {
        // The game has no way to a process at all.
        var game = typeof(Game).Assembly;
        // The C# compiler records a reference only to assemblies whose types the code uses, so a
        // missing entry means that no code in the game names Process directly.
        Assert.DoesNotContain(game.GetReferencedAssemblies(), a => a.Name == "System.Diagnostics.Process");

        // The engine starts one in one place: the desktop opener, with the address as its one argument.
        var starts = Callers(typeof(World).Assembly, typeof(Process).GetMethods().Where(m => m.Name == nameof(Process.Start)).ToHashSet());
        // An exact list, so a second caller anywhere in the engine fails the test, as does
        // renaming this one.
        Assert.Equal(new[] { $"{nameof(XdgUrlOpener)}.StartDetached" }, starts);
        Assert.False(XdgUrlOpener.StartInfoFor("https://partner.example/privacy")!.UseShellExecute);
    }

    /// <summary>"Type.Method" of every method in <paramref name="assembly"/> whose code calls one of <paramref name="targets"/>.</summary>
    private static List<string> Callers(Assembly assembly, HashSet<MethodInfo> targets)
    {
        // DeclaredOnly keeps inherited methods from being reported again under each derived type;
        // private and static members are included.
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            // GetMethods leaves constructors out, so they are added to have field initialisers and
            // static constructors searched too.
            var methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All));
            foreach (var method in methods)
            {
                // Null for methods without a body, such as abstract and external ones.
                var il = method.GetMethodBody()?.GetILAsByteArray();
                if (il is null)
                    continue;
                // A call, a virtual call or a function pointer load, each followed by its method token.
                for (int i = 0; i + 4 < il.Length; i++)
                {
                    // Tries every byte offset and does not decode instruction lengths, so operand
                    // bytes can look like an opcode. The checks that follow discard such chance
                    // hits. The token starts one byte after a call and two bytes after the
                    // function pointer load.
                    int at = il[i] is 0x28 or 0x6F ? i + 1 : il[i] == 0xFE && il[i + 1] == 0x06 ? i + 2 : -1;
                    // The loop bound already leaves room after a one-byte opcode, but not after a
                    // two-byte one. With 10 bytes and i = 5, a token at 6 fits, while one at 7
                    // would end past the array.
                    if (at < 0 || at + 4 > il.Length)
                        continue;
                    int token = BitConverter.ToInt32(il, at);
                    // The top byte names the metadata table: a member reference, a method
                    // definition or a generic method instance. Others cannot be a method called
                    // here.
                    if (token >> 24 is not (0x0A or 0x06 or 0x2B))
                        continue;
                    MethodBase? callee;
                    try
                    {
                        // Generic arguments are passed because a token inside generic code may
                        // refer to the type parameters around it. A chance hit may resolve to
                        // nothing, and the exception then just skips that offset.
                        callee = method.Module.ResolveMethod(token, type.IsGenericType ? type.GetGenericArguments() : null, method.IsGenericMethod ? method.GetGenericArguments() : null);
                    }
                    catch (Exception ex) when (ex is ArgumentException or BadImageFormatException)
                    {
                        continue;
                    }
                    if (callee is MethodInfo info && targets.Contains(info))
                        found.Add($"{Outermost(type).Name}.{method.Name}");
                }
            }
        }
        // A method with several calls, or one reaching several overloads, is listed once.
        return found.Distinct().ToList();
    }

    // Compiler-made types (lambdas, iterators) belong to the type that wrote them.
    private static Type Outermost(Type type)
    {
        // C# names cannot contain '<', so it marks a generated type. The climb stops at the first
        // ordinary name: a lambda's class inside XdgUrlOpener gives XdgUrlOpener, while a nested
        // class written by hand stays itself.
        while (type.DeclaringType is not null && type.Name.Contains('<', StringComparison.Ordinal))
            type = type.DeclaringType;
        return type;
    }

    private sealed class FixedAdvertisingId(string id) : IAdvertisingIdSource
    {
        /// <summary>
        /// Answers within the call, so the id is known without waiting for a frame.
        /// </summary>
        public void RequestAdvertisingId(Action<string> answer) => answer(id);
    }
}
