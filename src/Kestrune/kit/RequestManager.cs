using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>Client of the maker's games service; stores the device's advertising id once known.</summary>
public class RequestManager : BaseManager
{
    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.requestManager = this;
    }

    protected override void Start()
    {
        var id = DeviceInfo.Current.advertisingId;
        if (!string.IsNullOrEmpty(id)) krManager?.dataManager?.SetAdvertisingId(id);
    }
}
