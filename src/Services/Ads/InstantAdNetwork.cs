namespace Services.Ads;

/// <summary>
/// A network with full fill and no latency: every load succeeds at once and every show runs the whole
/// ad (display, revenue, the reward of a rewarded ad, close) within the call. It stands in until the
/// simulated mediation network with its overlay windows is there, and keeps runs deterministic.
/// </summary>
public sealed class InstantAdNetwork : IAdNetwork
{
    public const string NetworkName = "simulated";

    /// <summary>Revenue per impression in US dollars, in the ranges real networks pay.</summary>
    public static double RevenueOf(AdFormat format) => format switch
    {
        AdFormat.Banner => 0.0004,
        AdFormat.Interstitial => 0.006,
        _ => 0.015,
    };

    private readonly Dictionary<AdFormat, AdInfo> _loaded = new();
    private readonly object _gate = new();
    private IAdNetworkListener? _listener;
    private int _creative;

    public string Name => "MAX";

    public bool Muted { get; private set; }
    public bool BannerShown { get; private set; }

    public void Start(IAdNetworkListener listener, Action<bool> started)
    {
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        started?.Invoke(true);
    }

    public void SetMuted(bool muted) => Muted = muted;

    public void Load(AdFormat format, string adUnitId)
    {
        AdInfo ad;
        lock (_gate)
        {
            if (_loaded.ContainsKey(format)) return;
            _creative++;
            ad = new AdInfo(adUnitId ?? "", NetworkName, format.ToString().ToLowerInvariant(), "creative-" + _creative,
                RevenueOf(format), "", "default");
            _loaded[format] = ad;
        }
        _listener?.OnAdLoaded(format, ad, 0);
    }

    public bool IsReady(AdFormat format)
    {
        lock (_gate) return _loaded.ContainsKey(format);
    }

    public void Show(AdFormat format, string placement)
    {
        var listener = _listener;
        if (listener == null) return;
        AdInfo? loaded;
        lock (_gate)
        {
            _loaded.TryGetValue(format, out loaded);
            // A banner stays loaded while it shows; a full-screen ad is used up by its show.
            if (format != AdFormat.Banner) _loaded.Remove(format);
        }
        if (loaded == null) return;
        var ad = loaded with { Placement = placement ?? "" };
        if (format == AdFormat.Banner)
        {
            if (BannerShown) return;
            BannerShown = true;
            listener.OnAdDisplayed(format, ad);
            listener.OnAdRevenuePaid(format, ad);
            return;
        }
        listener.OnAdDisplayed(format, ad);
        listener.OnAdRevenuePaid(format, ad);
        if (format == AdFormat.Rewarded) listener.OnUserRewarded(ad);
        listener.OnAdHidden(format, ad);
    }

    public void HideBanner() => BannerShown = false;
}
