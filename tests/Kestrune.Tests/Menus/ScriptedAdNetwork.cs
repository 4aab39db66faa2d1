/*
 * Lets a test decide when an ad is ready and how it ends, without a real SDK. A load call only
 * sets a flag; a show call clears that flag, records the format and unit on screen and raises the
 * displayed event. Close then raises the closing events for the recorded unit. Ready means loaded
 * and nothing on screen, so a shown ad has to be closed before another one counts as ready.
 */
using Kestrune.Plinth;

namespace Kestrune.Tests.Menus;

/// <summary>
/// An ad network the test drives by hand: ready at once, every unit loaded at once, and a shown ad
/// stays on screen until <see cref="Close"/>.
/// </summary>
internal sealed class ScriptedAdNetwork : IAdMediationService
{
    public event Action<AdSdkConfiguration>? OnSdkInitializedEvent;

    public bool isInitialized { get; private set; }
    public bool interstitialLoaded { get; set; }
    public bool rewardedLoaded { get; set; }

    /// <summary>"INTER", "REWARDED" or null.</summary>
    public string? showing { get; private set; }
    private string _showingUnit = "";

    public FullscreenAdEvents interstitialEvents { get; } = new();
    public RewardedAdEvents rewardedEvents { get; } = new();
    public BannerAdEvents bannerEvents { get; } = new();

    public void SetUserId(string userId) { }
    public void SetVerboseLogging(bool enabled) { }
    public void SetExtraParameter(string key, string value) { }

    /// <summary>
    /// The flag is set before the event is raised, so a handler that reads isInitialized sees true.
    /// The event fires inside this call, so a handler added later is not told.
    /// </summary>
    public void Initialize()
    {
        isInitialized = true;
        OnSdkInitializedEvent?.Invoke(new AdSdkConfiguration("US", ConsentFlowUserGeography.Other));
    }

    public void LoadInterstitial(string adUnitId) => interstitialLoaded = true;
    public bool IsInterstitialReady(string adUnitId) => interstitialLoaded && showing == null;

    public void ShowInterstitial(string adUnitId)
    {
        interstitialLoaded = false;
        showing = "INTER";
        _showingUnit = adUnitId;
        interstitialEvents.RaiseDisplayed(adUnitId, Info(adUnitId, "INTER"));
    }

    public void LoadRewardedAd(string adUnitId) => rewardedLoaded = true;
    public bool IsRewardedAdReady(string adUnitId) => rewardedLoaded && showing == null;

    public void ShowRewardedAd(string adUnitId)
    {
        rewardedLoaded = false;
        showing = "REWARDED";
        _showingUnit = adUnitId;
        rewardedEvents.RaiseDisplayed(adUnitId, Info(adUnitId, "REWARDED"));
    }

    /// <summary>The player closes the ad on screen; a rewarded ad pays first when it was <paramref name="watched"/> to the end.</summary>
    public void Close(bool watched = true)
    {
        var format = showing ?? throw new InvalidOperationException("no ad on screen");
        // The screen is freed before the events go out, so a handler that asks for readiness is
        // not blocked by the ad being closed; the format lives on in the local.
        showing = null;
        var info = Info(_showingUnit, format);
        if (format == "REWARDED")
        {
            // The reward comes before the hidden event, and a skipped ad raises only the latter.
            if (watched) rewardedEvents.RaiseReceivedReward(_showingUnit, info);
            rewardedEvents.RaiseHidden(_showingUnit, info);
        }
        else
        {
            interstitialEvents.RaiseHidden(_showingUnit, info);
        }
    }

    public void CreateBanner(string adUnitId, BannerPosition position, string placement) { }
    public void ShowBanner(string adUnitId) { }
    public void HideBanner(string adUnitId) { }
    public void ShowConsentFlowForExistingUser(Action<AdError?> onCompleted) => onCompleted(null);

    private static AdInfo Info(string unit, string format) => new(unit, format, "Scripted", "p", "", "c", 0.0);
}
