namespace Services.Ads;

/// <summary>The three ad formats a network serves.</summary>
public enum AdFormat
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}

/// <summary>What the network tells about one ad: where it came from and what it earned.</summary>
public sealed record AdInfo(
    string AdUnitId,
    string NetworkName,
    string NetworkPlacement,
    string CreativeId,
    double Revenue,
    string Placement,
    string WaterfallName);

/// <summary>
/// The outcomes of an ad network's requests. A network may call these on any thread; the receiver
/// moves what must run on the main loop there itself.
/// </summary>
public interface IAdNetworkListener
{
    void OnAdLoaded(AdFormat format, AdInfo ad, int latencyMs);
    void OnAdLoadFailed(AdFormat format, string adUnitId, int errorCode, int latencyMs);
    void OnAdDisplayed(AdFormat format, AdInfo ad);
    void OnAdDisplayFailed(AdFormat format, AdInfo ad, int errorCode);
    void OnAdClicked(AdFormat format, AdInfo ad);
    void OnAdRevenuePaid(AdFormat format, AdInfo ad);
    void OnAdHidden(AdFormat format, AdInfo ad);
    void OnUserRewarded(AdInfo ad);
}

/// <summary>
/// An ad network as the game's adapter sees it: started once, then asked to load, show and hide ads
/// per format. Every outcome comes back through the listener given at the start.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The mediation's name as reported with revenue.</summary>
    string Name { get; }

    void Start(IAdNetworkListener listener, Action<bool> started);

    void SetMuted(bool muted);

    void Load(AdFormat format, string adUnitId);

    bool IsReady(AdFormat format);

    /// <summary>Shows the loaded ad of the format; a banner stays until <see cref="HideBanner"/>.</summary>
    void Show(AdFormat format, string placement);

    void HideBanner();
}
