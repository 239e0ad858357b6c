/*
 * Gathers the settings of the ad mediation in one mutable object and gives a chained way to fill
 * it. AdInitConfigBuilder creates a single AdMediationProfile, each setter writes to that object
 * and returns the builder, and Build hands out the object itself. Setters may come in any order,
 * and a field that no setter touches keeps the default declared on the profile. The profile's
 * ToString turns a selection of its fields into a framed block of text.
 */
using System.Text;

namespace PuzzleGame.Ads;

/// <summary>
/// Numbering starts at 1, so default(AdMediationType) is 0 and matches no named member; the profile
/// starts at Max instead.
/// </summary>
public enum AdMediationType
{
    Max = 1,
    IronSource = 2,
}

/// <summary>Everything the mediation adapter needs, gathered once by the facade before the ad service starts.</summary>
public sealed class AdMediationProfile
{
    public AdMediationType mediationType = AdMediationType.Max;
    public string? bannerUnitId;
    public string? interstitialUnitId;
    public string? rewardedUnitId;
    public string? amazonAppId;
    public string? amazonBannerId;
    public string? amazonInterstitialId;
    public string? amazonRewardedId;
    public string? storeUrl;
    /// <summary>
    /// MaxAdHelper.HexToColor reads the lowest byte as red and the highest as alpha, so by its
    /// rules this six-digit value is black with alpha 0; an opaque black is "#FF000000".
    /// </summary>
    public string bannerBgColorHex = "#000000";
    public float bannerWidth;
    /// <summary>
    /// Stays null unless assigned on the profile directly, as the builder has no setter for it.
    /// </summary>
    public string[]? customAdUnitIds;
    public string? uid;
    public bool isNoAds;
    public bool enableAdaptiveBanner;
    public bool debugModeEnabled;
    public string? appVersionCode;
    public bool isIapUser;
    public string? osVersionStr;
    /// <summary>
    /// Not nullable: an install date that was never set reads as DateTime.MinValue, so test for
    /// that value and not for null.
    /// </summary>
    public DateTime firstInstallDate;
    public DateTime previousFBAdRevenueDate;
    public string networkStatus = "none";

    /// <summary>
    /// Lists only the fields named below; a new field stays out of the text until it gets its own
    /// Line call.
    /// </summary>
    public override string ToString()
    {
        const string header = "------ AdInitConfig ------";
        var b = new StringBuilder().AppendLine(header);
        // A null value leaves the label with nothing after it, so an unset uid still has its row.
        void Line(string label, object? value) => b.Append("  ").Append(label).Append(": ").AppendLine(value?.ToString() ?? "");
        Line("bannerUnitId", bannerUnitId);
        Line("interstitialUnitId", interstitialUnitId);
        Line("rewardedUnitId", rewardedUnitId);
        Line("amazonAppId", amazonAppId);
        Line("amazonBannerId", amazonBannerId);
        Line("amazonInterstitialId", amazonInterstitialId);
        Line("amazonRewardedId", amazonRewardedId);
        Line("storeUrl", storeUrl);
        Line("bannerBackColorHex", bannerBgColorHex);
        // Joined by hand because an array's own ToString gives its type name; ["a", "b"] prints as
        // "a,b".
        Line("customAdUnitIds", customAdUnitIds == null ? "" : string.Join(",", customAdUnitIds));
        Line("uid", uid);
        Line("isNoAds", isNoAds);
        Line("enableAdaptiveBanner", enableAdaptiveBanner);
        Line("isIapUser", isIapUser);
        Line("networkStatus", networkStatus);
        Line("debugModeEnabled", debugModeEnabled);
        return b.Append(header).ToString();
    }
}

/// <summary>Fills one profile field by field.</summary>
public sealed class AdInitConfigBuilder
{
    private readonly AdMediationProfile _profile = new();

    public AdInitConfigBuilder SetMediationType(AdMediationType v) { _profile.mediationType = v; return this; }
    public AdInitConfigBuilder SetBannerUnitId(string v) { _profile.bannerUnitId = v; return this; }
    public AdInitConfigBuilder SetBannerWidth(float v) { _profile.bannerWidth = v; return this; }
    public AdInitConfigBuilder SetInterstitialUnitId(string v) { _profile.interstitialUnitId = v; return this; }
    public AdInitConfigBuilder SetRewardedUnitId(string v) { _profile.rewardedUnitId = v; return this; }
    public AdInitConfigBuilder SetAmazonAppId(string v) { _profile.amazonAppId = v; return this; }
    public AdInitConfigBuilder SetAmazonBannerId(string v) { _profile.amazonBannerId = v; return this; }
    public AdInitConfigBuilder SetAmazonInterstitialId(string v) { _profile.amazonInterstitialId = v; return this; }
    public AdInitConfigBuilder SetAmazonRewardedId(string v) { _profile.amazonRewardedId = v; return this; }
    public AdInitConfigBuilder SetStoreUrl(string v) { _profile.storeUrl = v; return this; }
    public AdInitConfigBuilder SetBannerBackColorHex(string v) { _profile.bannerBgColorHex = v; return this; }

    public AdInitConfigBuilder SetUserId(string? v)
    {
        // Null or empty input is ignored, so SetUserId("a") followed by SetUserId("") keeps "a"; a
        // known id cannot be cleared this way.
        if (!string.IsNullOrEmpty(v)) _profile.uid = v;
        return this;
    }

    public AdInitConfigBuilder SetIsNoAds(bool v) { _profile.isNoAds = v; return this; }
    public AdInitConfigBuilder SetDebugModeEnabled(bool v) { _profile.debugModeEnabled = v; return this; }
    public AdInitConfigBuilder SetIsIapUser(bool v) { _profile.isIapUser = v; return this; }
    public AdInitConfigBuilder SetNetworkStatus(string v) { _profile.networkStatus = v; return this; }
    public AdInitConfigBuilder SetVersionCodeStr(string v) { _profile.appVersionCode = v; return this; }
    public AdInitConfigBuilder SetOSVersionStr(string v) { _profile.osVersionStr = v; return this; }
    public AdInitConfigBuilder SetFirstInstallDate(DateTime v) { _profile.firstInstallDate = v; return this; }
    public AdInitConfigBuilder SetPreviousFBAdRevenueDate(DateTime v) { _profile.previousFBAdRevenueDate = v; return this; }
    public AdInitConfigBuilder SetEnableAdaptiveBanner(bool v) { _profile.enableAdaptiveBanner = v; return this; }

    /// <summary>
    /// Returns the builder's own instance, not a copy: a setter called after Build changes the
    /// profile already handed out, and a second Build returns the same object. Use a new builder
    /// for a separate profile.
    /// </summary>
    public AdMediationProfile Build() => _profile;
}
