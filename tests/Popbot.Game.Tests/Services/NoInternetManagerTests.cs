/*
 * Checks that the no-network overlay changes when CheckInternet is called and not merely because
 * frames pass, that its text follows the device's language, and that push notification calls have
 * no effect here.
 */
using Popbot.Platform.Device;
using Popbot.Platform.Ui;

namespace Popbot.Gameplay.Tests.Services;

public sealed class NoInternetManagerTests
{
    [Fact]
    public void The_overlay_is_up_exactly_while_the_device_reaches_no_network_as_of_the_last_check()
    {
        using var s = ToolbeltHost.Start();
        var manager = s.Root.noInternetManager!;
        Assert.False(manager.canvas!.ActiveSelf);

        s.Network.Reachability = NetworkReachability.NotReachable;
        // The network is already gone, but the overlay must stay hidden until the next check.
        s.Frames(3);
        Assert.False(manager.canvas.ActiveSelf);
        manager.CheckInternet();
        Assert.True(manager.canvas.ActiveSelf);

        // Carrier data counts as a connection, and the overlay again waits for the check before it
        // goes.
        s.Network.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        s.Frames(3);
        Assert.True(manager.canvas.ActiveSelf);
        manager.CheckInternet();
        Assert.False(manager.canvas.ActiveSelf);
    }

    [Fact]
    public void The_overlay_tells_the_player_in_their_language()
    {
        // The language comes from the device's locale, so it has to be set at the start.
        using var s = ToolbeltHost.Start(locale: "fr_FR.UTF-8");
        s.Network.Reachability = NetworkReachability.NotReachable;
        s.Root.noInternetManager!.CheckInternet();
        s.Frames(1);
        var texts = s.Root.noInternetManager.canvas!.GetComponentsInChildren<UiText>().Select(t => t.Text).ToList();
        Assert.Contains("Pas de connexion", texts);
    }

    [Fact]
    public void Notifications_are_inert_on_this_platform()
    {
        using var s = ToolbeltHost.Start();
        // No such notification was ever scheduled; the call must simply return.
        s.Root.pushNotificationManager!.DeleteNotification("daily");
        Assert.Equal("", s.Root.pushNotificationManager.GetStatus());
    }
}
