using System.Globalization;
using Popbot.Platform.Net;

namespace Korvane.Toolbelt;

/// <summary>
/// The library's small client of the publisher's server: builds its addresses, sends GET and POST
/// requests, and hands each answer to its caller's callback on the main thread, one per frame.
/// </summary>
public sealed class RequestManager : BaseManager
{
    /// <summary>Server API version, part of every address.</summary>
    public const int VERSION = 6;

    public const string LOG_TAG = "[Toolbelt - Request]";

    /// <summary>Takes the answer's text, or null after a failure.</summary>
    public delegate void OnComplete(string? text);

    /// <summary>Platform numbers the server knows.</summary>
    public enum e_Platforms
    {
        None = 0,
        Ios = 1,
        Android = 2,
    }

    private readonly List<KeyValuePair<WebRequest, OnComplete>> _requests = new();

    /// <summary>Base address of the production server, from the host; empty when none is configured.</summary>
    public string URL_PROD { get; private set; } = "";

    /// <summary>Base address of the development server, from the host.</summary>
    public string URL_DEV { get; private set; } = "";

    /// <summary>On when the host gave a development address: requests then go there.</summary>
    public bool DEV_MODE { get; private set; }

    /// <summary>Requests waiting for their answer to be handed over.</summary>
    public int PendingCount => _requests.Count;

    protected override void Awake()
    {
        base.Awake();
        var addresses = ServerAddresses.Of(World);
        URL_PROD = addresses.Production;
        URL_DEV = addresses.Development;
        DEV_MODE = URL_DEV.Length > 0;
    }

    protected override void Start()
    {
        var source = World.Slots.Get<IAdvertisingIdSource>();
        source?.RequestAdvertisingId(id =>
        {
            if (!string.IsNullOrEmpty(id))
                KVMANAGER?.dataManager?.SetAdvertisingId(id);
        });
    }

    protected override void Update()
    {
        for (int i = 0; i < _requests.Count; i++)
        {
            var (request, callback) = _requests[i];
            if (!request.IsDone)
                continue;
            // Removed before the callback runs, so a callback that throws is not called again.
            _requests.RemoveAt(i);
            if (request.Succeeded)
            {
                callback(request.Text);
            }
            else
            {
                Log("[" + request.Method + "][ERROR] " + request.Url + " " + request.Error);
                callback(null);
            }
            return;
        }
    }

    public string GetGameKey() => Config.gameKvId;

    public string GetGameVersion() => World.Device.ApplicationVersion;

    public string GetGameAbTesting() => KVMANAGER?.abTestingManager?.GetPlayerSample() ?? "";

    public int GetDevicePlatform() => (int)e_Platforms.Android;

    public string GetDeviceKey() => Config.deviceKey;

    public string GetDeviceAdvertisingId() => GetAdvertisingId();

    public string GetAdvertisingId() => KVMANAGER?.dataManager?.GetAdvertisingId() ?? "";

    /// <summary>True when a server address is configured for the requests that <see cref="GetUrlEmpty"/> builds.</summary>
    public bool HasServer() => (DEV_MODE ? URL_DEV : URL_PROD).Length > 0;

    /// <summary>The base address + version + "/" + <paramref name="path"/>; the development base in development mode unless <paramref name="prod"/>.</summary>
    public string GetUrlEmptyStatic(string path, bool prod)
    {
        string baseUrl = DEV_MODE && !prod ? URL_DEV : URL_PROD;
        return baseUrl + VERSION.ToString(CultureInfo.InvariantCulture) + "/" + path;
    }

    public string GetUrlEmpty(string path) => GetUrlEmptyStatic(path, false);

    /// <summary>
    /// The address with the game's and the device's identification as query values. Each value is
    /// escaped, so an identifier holding "&amp;" or "=" stays one value; <paramref name="gets"/> is appended as given.
    /// </summary>
    public string GetUrl(string path, string gets)
    {
        return GetUrlEmpty(path) + "?"
            + "&game_key=" + Escape(GetGameKey())
            + "&game_version=" + Escape(GetGameVersion())
            + "&game_ab_testing=" + Escape(GetGameAbTesting())
            + "&device_platform=" + GetDevicePlatform().ToString(CultureInfo.InvariantCulture)
            + "&device_key=" + Escape(GetDeviceKey())
            + "&device_advertising_id=" + Escape(GetDeviceAdvertisingId())
            + gets;
    }

    /// <summary>Sends a GET; the callback, if any, gets the answer in a later frame.</summary>
    public WebRequest SendGet(string uri, OnComplete? callback)
    {
        var request = World.Http.Get(uri);
        if (callback is not null)
            _requests.Add(new(request, callback));
        Log("[GET] " + uri);
        return request;
    }

    /// <summary>Sends <paramref name="data"/> as a JSON POST; the callback, if any, gets the answer in a later frame.</summary>
    public WebRequest SendPost(string uri, string data, OnComplete? callback)
    {
        var request = World.Http.Post(uri, data, "application/json");
        if (callback is not null)
            _requests.Add(new(request, callback));
        Log("[POST] " + uri + " = " + data);
        return request;
    }

    private static string Escape(string? value) => Uri.EscapeDataString(value ?? "");

    private void Log(string message)
    {
        if ((Config.activeLogs & KVConfig.LogCategories.Requests) != 0)
            KVLog.Info(World, LOG_TAG + message);
    }
}
