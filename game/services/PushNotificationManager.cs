namespace Korvane.Toolbelt;

/// <summary>Local notifications. The desktop has none: nothing is scheduled or deleted and the status is empty.</summary>
public sealed class PushNotificationManager : BaseManager
{
    /// <summary>Does nothing on this platform.</summary>
    public void DeleteNotification(string key)
    {
    }

    /// <summary>The notification-permission status; empty on this platform.</summary>
    public string GetStatus() => "";
}
