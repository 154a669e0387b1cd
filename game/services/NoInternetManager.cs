using Popbot.Platform.Device;
using Popbot.Platform.Device.Services;
using Popbot.Platform.Scene;

namespace Korvane.Toolbelt;

/// <summary>
/// The no-connection overlay of the home screen: the home screen asks <see cref="CheckInternet"/>
/// after every frame (except under an advertisement) and the overlay is up exactly while the device
/// has no network. Nothing is stored; outside the home screen the overlay keeps its last state.
/// </summary>
public sealed class NoInternetManager : BaseManager
{
    /// <summary>The full-screen overlay; set on the scene object.</summary>
    public GameObject? canvas;

    protected override void Awake()
    {
        base.Awake();
        canvas?.SetActive(false);
    }

    /// <summary>Shows the overlay when the device reaches no network, hides it otherwise.</summary>
    public void CheckInternet()
    {
        bool offline = World.DeviceServices.Network.Reachability == NetworkReachability.NotReachable;
        if (canvas.IsAlive() && canvas!.ActiveSelf != offline)
            canvas.SetActive(offline);
    }
}
