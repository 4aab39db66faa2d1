namespace Kestrune.Plinth;

/// <summary>Notification hooks (none are scheduled on the desktop). Registers with the kit root when created.</summary>
public class PushNotificationManager : BaseManager
{
    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.pushNotificationManager = this;
    }
}
