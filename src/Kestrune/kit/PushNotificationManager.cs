namespace Kestrune.Plinth;

/// <summary>Notification hooks (none are scheduled on the desktop). Registers with the kit root when created.</summary>
public class PushNotificationManager : BaseManager
{
    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.pushNotificationManager = this;
    }

    /// <summary>Removes a scheduled notification; a desktop schedules none, so there is nothing to remove.</summary>
    public void DeleteNotification(string key)
    {
    }

    /// <summary>The notification permission status; a desktop has none to report.</summary>
    public string GetStatus() => "";
}
