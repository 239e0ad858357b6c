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

    /// <summary>A failed load with the network's error: code, message and the waterfall that was tried.</summary>
    void OnAdLoadFailed(AdFormat format, string adUnitId, AdError error, int latencyMs) =>
        OnAdLoadFailed(format, adUnitId, error.Code, latencyMs);

    /// <summary>A full-screen ad that could not be shown, with the network's error.</summary>
    void OnAdDisplayFailed(AdFormat format, AdInfo ad, AdError error) => OnAdDisplayFailed(format, ad, error.Code);

    /// <summary>The review creative id of the ad being shown.</summary>
    void OnReviewCreativeId(AdFormat format, AdInfo ad, string reviewCreativeId) { }
}

/// <summary>Why a load or show failed: the network's code (204 no fill, -1009 offline, -5001 ad load failed), its message, the waterfall tried.</summary>
public sealed record AdError(int Code, string Message, string? WaterfallName)
{
    public const int NoFill = 204;
    public const int NoNetwork = -1009;
    public const int AdLoadFailed = -5001;
    public const int DisplayFailed = -23;
}

/// <summary>One audience segment handed to the network: a key with its values.</summary>
public sealed record AdSegment(int Key, IReadOnlyList<int> Values);

/// <summary>The banner strip's look when it is created.</summary>
public sealed record BannerLook(float Red, float Green, float Blue, float Alpha, float Width, bool Adaptive);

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

    // What a mediation SDK offers beyond loading and showing. A network that has no use for one leaves it empty.

    /// <summary>Whether the network's callbacks should come on the main loop (true) or its own thread (false).</summary>
    void SetEventsOnMainThread(bool onMainThread) { }

    void SetVerboseLogging(bool verbose) { }

    /// <summary>A parameter of the whole network ("enable_black_screen_fixes").</summary>
    void SetExtraParameter(string key, string value) { }

    /// <summary>A parameter of one ad unit's next request (a pre-bid answer or error).</summary>
    void SetLocalExtraParameter(AdFormat format, string adUnitId, string key, object? value) { }

    void SetSegments(IReadOnlyList<AdSegment> segments) { }

    /// <summary>Creates the banner view of the unit at the bottom centre of the screen.</summary>
    void CreateBanner(string adUnitId, BannerLook look) { }

    void DestroyBanner(string adUnitId) { }

    void SetBannerPlacement(string adUnitId, string placement) { }

    void SetBannerAutoRefresh(string adUnitId, bool on) { }

    /// <summary>Where the banner is drawn, in design-screen units (1080 x 1920).</summary>
    System.Drawing.RectangleF GetBannerLayout(string adUnitId) => new(540 - 160, 1920 - 50, 320, 50);

    /// <summary>A tablet gets the wide banner size.</summary>
    bool IsTablet => false;
}
