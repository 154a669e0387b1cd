using Popbot.Platform.Scene;

namespace Korvane.Toolbelt;

/// <summary>
/// The base addresses of the publisher's server for this run, given by the host from its command
/// line (<c>--analytics-url</c>, <c>--dev-url</c>) before the scene is built. None by default: the
/// game then sends nothing anywhere. A development address also switches the development mode on.
/// </summary>
public sealed class ServerAddresses
{
    /// <summary>Base address of the production server (its path ends in "/v"); empty for none.</summary>
    public string Production { get; init; } = "";

    /// <summary>Base address of a local development server; empty for none.</summary>
    public string Development { get; init; } = "";

    /// <summary>Sets the addresses of <paramref name="world"/>; the request manager reads them when it is created.</summary>
    public static void Use(World world, string? production, string? development) =>
        world.Slots.Set(new ServerAddresses { Production = production ?? "", Development = development ?? "" });

    /// <summary>The addresses of <paramref name="world"/>, or none.</summary>
    public static ServerAddresses Of(World world) => world.Slots.Get<ServerAddresses>() ?? new ServerAddresses();
}
