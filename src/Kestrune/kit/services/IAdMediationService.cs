using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>What the ad-mediation service tells about one ad (an impression, a load, a click).</summary>
/// <param name="adUnitIdentifier">The unit the ad was served for.</param>
/// <param name="adFormat">"INTER", "REWARDED" or "BANNER".</param>
/// <param name="networkName">The network that filled the request.</param>
/// <param name="networkPlacement">The network's own placement id.</param>
/// <param name="placement">The placement name given by the game (may be empty).</param>
/// <param name="creativeIdentifier">The creative shown.</param>
/// <param name="revenue">What the impression earned, in US dollars.</param>
public sealed record AdInfo(
    string adUnitIdentifier,
    string adFormat,
    string networkName,
    string networkPlacement,
    string placement,
    string creativeIdentifier,
    double revenue);

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(int code, string message)
{
    public const int NoFill = 204;
    public const int LoadFailed = -5001;
    public const int DisplayFailed = -5201;
    public const int NotReady = -24;
}

/// <summary>Where the consent rules of the user's region come from.</summary>
public enum ConsentFlowUserGeography
{
    Unknown = 0,
    Gdpr = 1,
    Other = 2,
}

/// <summary>The record the service hands over when it is ready.</summary>
public sealed record AdSdkConfiguration(string countryCode, ConsentFlowUserGeography consentFlowUserGeography);

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>The events of a full-screen ad unit kind. Raised on the main thread.</summary>
public class FullscreenAdEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdError>? OnAdLoadFailedEvent;
    public event Action<string, AdError, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    public void RaiseLoaded(string unit, AdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, AdError error) => OnAdLoadFailedEvent?.Invoke(unit, error);
    public void RaiseDisplayFailed(string unit, AdError error, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(unit, error, info);
    public void RaiseDisplayed(string unit, AdInfo info) => OnAdDisplayedEvent?.Invoke(unit, info);
    public void RaiseHidden(string unit, AdInfo info) => OnAdHiddenEvent?.Invoke(unit, info);
    public void RaiseClicked(string unit, AdInfo info) => OnAdClickedEvent?.Invoke(unit, info);
    public void RaiseRevenuePaid(string unit, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);
}

/// <summary>Full-screen events plus the reward, raised when the ad was watched to the end.</summary>
public sealed class RewardedAdEvents : FullscreenAdEvents
{
    public event Action<string, AdInfo>? OnAdReceivedRewardEvent;

    public void RaiseReceivedReward(string unit, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(unit, info);
}

/// <summary>The events of the banner. Raised on the main thread.</summary>
public sealed class BannerAdEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdError>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    public void RaiseLoaded(string unit, AdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, AdError error) => OnAdLoadFailedEvent?.Invoke(unit, error);
    public void RaiseClicked(string unit, AdInfo info) => OnAdClickedEvent?.Invoke(unit, info);
    public void RaiseRevenuePaid(string unit, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);
}

/// <summary>
/// The ad-mediation service as the kit uses it: start-up, one interstitial, one rewarded and one
/// banner unit, the consent form. Every event reaches kit code on the main thread.
/// </summary>
public interface IAdMediationService
{
    /// <summary>Raised once the service is ready.</summary>
    event Action<AdSdkConfiguration>? OnSdkInitializedEvent;

    bool isInitialized { get; }

    void SetUserId(string userId);
    void SetVerboseLogging(bool enabled);
    void SetExtraParameter(string key, string value);
    void Initialize();

    FullscreenAdEvents interstitialEvents { get; }
    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    RewardedAdEvents rewardedEvents { get; }
    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    BannerAdEvents bannerEvents { get; }
    void CreateBanner(string adUnitId, BannerPosition position, string placement);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    /// <summary>Shows the consent form to a user who already went through the first run; the callback gets an error or null.</summary>
    void ShowConsentFlowForExistingUser(Action<AdError?> onCompleted);
}

/// <summary>
/// Which mediation service a new <see cref="AdsManager"/> talks to. The desktop default is the
/// built-in <see cref="TestAdNetwork"/>, hosted under the manager's object. Per thread, like the world.
/// </summary>
public static class AdMediation
{
    /// <summary>
    /// Environment switch for manual runs: a comma-separated list of "nofill", "loaderror",
    /// "displayerror", "fast" (short ads and intervals, for trying the flow quickly).
    /// </summary>
    public const string ENV_SWITCH = "KESTRUNE_TEST_ADS";

    [ThreadStatic] private static Func<Transform, IAdMediationService>? _factory;

    public static Func<Transform, IAdMediationService> factory
    {
        get => _factory ??= CreateDefault;
        set => _factory = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Back to the default test network on this thread.</summary>
    public static void Reset() => _factory = null;

    private static IAdMediationService CreateDefault(Transform host)
    {
        var network = new TestAdNetwork(host, host.sceneObject.world?.random.seedValue ?? 7);
        network.ApplySwitches(Environment.GetEnvironmentVariable(ENV_SWITCH));
        return network;
    }
}

/// <summary>Opens a web page in the system browser; replaceable for tests.</summary>
public static class WebPage
{
    [ThreadStatic] private static Action<string>? _opener;

    public static Action<string> opener
    {
        get => _opener ??= OpenInBrowser;
        set => _opener = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Open(string url) => opener(url);

    private static void OpenInBrowser(string url)
    {
        Log.Info("[Plinth] Opening " + url);
        try
        {
            using var _ = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(url) { UseShellExecute = true });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"[Plinth] Could not open {url}: {e.Message}");
        }
    }
}
