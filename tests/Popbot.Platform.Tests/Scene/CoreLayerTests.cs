using Popbot.Platform.Audio;
using Popbot.Platform.Hosting;
using Popbot.Platform.Net;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;
using Popbot.Platform.Ui;
using Popbot.Tools.Layers;

namespace Popbot.Platform.Tests.Scene;

/// <summary>
/// The world's core knows none of the engine systems: each system joins the world from its own
/// folder, so the scene can be read and tested without them and a system replaced alone. Read
/// from the compiled platform (signatures and IL), so a use hidden in a method body counts too.
/// </summary>
public sealed class CoreLayerTests
{
    // What the world owns: its scene, clocks, routines, log, device facts and input polling.
    private static readonly string[] Core =
    [
        "Popbot.Platform.Scene",
        "Popbot.Platform.Routines",
        "Popbot.Platform.Time",
        "Popbot.Platform.Logging",
        "Popbot.Platform.Device",
        "Popbot.Platform.Input",
    ];

    public static TheoryData<string> CoreNamespaces => new(Core);

    [Theory]
    [MemberData(nameof(CoreNamespaces))]
    public void A_core_namespace_uses_nothing_but_the_core_and_dotnet(string ns)
    {
        using var reader = new ReferenceReader(typeof(World).Assembly.Location);
        var types = reader.Types().Where(t => t.Namespace == ns).ToList();
        Assert.NotEmpty(types);
        var strays = types
            .SelectMany(t => t.Uses.Where(u => !InCore(u)).Select(u => $"{t.Name} uses {u.Namespace}.{u.Name} {u.Assembly}".TrimEnd()))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(strays.Count == 0, $"{ns} reaches outside the core:\n{string.Join('\n', strays)}");
    }

    // Each way a body can reach a type, in a fixture of its own below: the reader must see them all,
    // or a system slipping into the core that way would go unnoticed.
    [Theory]
    [InlineData(nameof(ReachesInALambda), "Popbot.Platform.Physics", "PhysicsScene")]
    [InlineData(nameof(ReachesInAGenericArgument), "Popbot.Platform.Ui", "UiSystem")]
    [InlineData(nameof(ReachesInATypeof), "Popbot.Platform.Audio", "AudioSystem")]
    [InlineData(nameof(ReachesInAnIterator), "Popbot.Platform.Tweening", "TweenEngine")]
    [InlineData(nameof(ReachesInAField), "Popbot.Platform.Net", "HttpService")]
    [InlineData(nameof(ReachesInACatch), "Popbot.Platform.Hosting", "StepLimitException")]
    public void The_reader_sees_a_use_wherever_the_code_has_it(string fixture, string ns, string name)
    {
        using var reader = new ReferenceReader(typeof(CoreLayerTests).Assembly.Location);
        var type = reader.Types().Single(t => t.Name == fixture);
        Assert.Contains(type.Uses, u => u.Namespace == ns && u.Name == name && u.Assembly == "Popbot.Platform");
    }

    private static bool InCore(TypeUse use) => use.IsFramework || (use.Assembly.Length == 0 && Core.Contains(use.Namespace));
}

internal static class ReachesInALambda
{
    public static Func<World, object> Make() => static w => w.Physics;
}

internal static class ReachesInAGenericArgument
{
    public static bool Has(World world) => world.FindSystem<UiSystem>() is not null;
}

internal static class ReachesInATypeof
{
    public static string Name() => typeof(AudioSystem).Name;
}

internal static class ReachesInAnIterator
{
    public static IEnumerable<int> Count(World world)
    {
        var engine = world.Tweens;
        yield return 1;
        yield return engine.GetHashCode();
    }
}

[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1812:Avoid uninstantiated internal classes", Justification = "A fixture whose compiled references the reader looks at; it never runs")]
internal sealed class ReachesInAField
{
    public ReachesInAField(HttpService http) => Http = http;

    public HttpService Http { get; }
}

internal static class ReachesInACatch
{
    public static bool Tries(Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (StepLimitException)
        {
            return false;
        }
    }
}
