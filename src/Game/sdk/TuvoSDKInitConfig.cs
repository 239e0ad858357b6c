/*
 * Carries the SDK start-up options as mutable public fields with defaults, together with a map of
 * default remote values. Builder() makes a builder around one fresh record and Build() hands that
 * record out, so callers set the fields on the result. ToString renders a summary as text.
 */
using System.Globalization;
using System.Text;

namespace PuzzleGame.Sdk;

/// <summary>The options the game hands to <see cref="TuvoSDK.Init(TuvoSDKInitConfig, Action{bool})"/>.</summary>
public sealed class TuvoSDKInitConfig
{
    private Dictionary<string, object> _defaultRemoteData = new();

    public bool UseCustomConsent = false;
    public bool AutoLoadWhenAdsReady = true;
    public bool IAPEnabled = true;
    public bool AutoNotificationPermission = true;
    public string CustomServiceKey = "";
    public string BannerBgColor = "#000000";
    public float BannerWidth = 0;
    public bool EnableAdaptiveBanner = false;
    public bool IsBuyNoAds = false;
    public bool DebugMode = false;
    public bool LogEnabledInDebugMode = false;
    public bool AttributionDeferredReportAdRevenueEnabled = false;
    public int AttributionIOSAttWaitingTime = 0;
    public Action<string>? OnAttributionDeeplinkCallback;

    /// <summary>The default remote values by key; setting null keeps the current map.</summary>
    public Dictionary<string, object> DefaultRemoteData
    {
        get => _defaultRemoteData;
        // Keeps the caller's map itself, not a copy, so entries added to it later show here too.
        // Refusing null lets ToString read Count without a check.
        set { if (value != null) _defaultRemoteData = value; }
    }

    public static TuvoSDKInitConfigBuilder Builder() => new();

    public override string ToString()
    {
        const string rule = "------- Custom InitConfig -------";
        var sb = new StringBuilder();
        // Ends lines with '\n' on every platform, where AppendLine would use the platform's own
        // ending.
        void Line(string text) => sb.Append(text).Append('\n');
        Line(rule);
        Line("\t  UseCustomConsent: " + UseCustomConsent);
        Line("\t  AutoLoadWhenAdsReady: " + AutoLoadWhenAdsReady);
        Line("\t  IAPEnabled: " + IAPEnabled);
        Line("\t  AutoNotificationPermission: " + AutoNotificationPermission);
        Line("\t  CustomServiceKey: " + CustomServiceKey);
        Line("\t  BannerBgColor: " + BannerBgColor);
        // The invariant culture prints 1.5 as 1.5 even where the device's language writes 1,5.
        Line("\t  BannerWidth: " + BannerWidth.ToString(CultureInfo.InvariantCulture));
        Line("\t  EnableAdaptiveBanner: " + EnableAdaptiveBanner);
        Line("\t  IsBuyNoAds: " + IsBuyNoAds);
        Line("\t  DebugMode: " + DebugMode);
        Line("\t  DefaultRemote: Count: " + DefaultRemoteData.Count.ToString(CultureInfo.InvariantCulture));
        Line(rule);
        return sb.ToString();
    }
}

/// <summary>Hands out one options record with the defaults.</summary>
public sealed class TuvoSDKInitConfigBuilder
{
    private readonly TuvoSDKInitConfig _config = new();

    /// <summary>
    /// Repeated calls return the same record, so a change made through one result shows in the
    /// others.
    /// </summary>
    public TuvoSDKInitConfig Build() => _config;
}
