/*
 * Collects what the ad mediation needs to start into a single profile. GetAdsMediationProfile
 * reads ad unit ids and the store URL from the services configuration, banner options from the
 * init options, user flags from the SDK model, and version, OS and network from the device.
 * Everything is read into locals first, traced in debug mode, and then handed to a builder. The
 * services configuration must be loaded beforehand, or the call throws.
 */
using System.Globalization;
using PuzzleGame.Ads;

namespace PuzzleGame.Sdk;

/// <summary>The facade gathers the mediation profile from the services configuration, its init options, its state and the device.</summary>
public sealed partial class TuvoSDK
{
    public static AdMediationProfile GetAdsMediationProfile()
    {
        var debug = DebugModeEnabled;
        // The flag is read once, so tracing and the profile's debug setting agree. Callers build
        // the text even when tracing is off, so the values they join are evaluated regardless.
        void Trace(string line) { if (debug) LogI("\t " + line); }
        var config = AppServicesConfig ?? throw new InvalidOperationException("no services configuration");
        var settings = config.ad_settings ?? throw new InvalidOperationException("the services configuration has no ad_settings");
        // The results of these lookups are not checked here; whatever they write to the out
        // variables goes to the builder.
        settings.TryGetMaxUnitIds(out var banner, out var inter, out var rewarded);
        Trace("Ads Unit IDs: \\nbads:" + banner + "\\niads:" + inter + "\\nrads:" + rewarded);
        settings.TryGetAmazonUnitIds(out var apsApp, out var apsBanner, out var apsInter, out var apsRewarded);
        Trace("Amazon IDs: " + apsApp + ", " + apsBanner + ", " + apsInter + ", " + apsRewarded);
        var storeUrl = config.GetStoreUrl();
        var init = InitConfig;
        // The preferences check comes first so that Model is not read before they exist. Until
        // then the user counts as having neither ad removal nor purchases, here and for iap below.
        var noAds = TuvoSDKModel.Preferences != null && Model.IsNoAds;
        var os = GetOSVersionStr();
        var iap = TuvoSDKModel.Preferences != null && Model.IsIapUser;
        var firstOpen = VRXConfig.GetFirstOpenDate();
        var version = TuvoAppVersion.Load()?.buildNumber;
        // A missing build number becomes "1". MaxSegmentsManager.GetBuildNumber would turn that
        // into 0, as it is shorter than eight characters.
        if (string.IsNullOrEmpty(version)) version = "1";
        var network = GetNetworkStatus();
        var previousFb = AdService.Instance.Model.PreviousFBAdRevenueDate;
        Trace("Mediator Type: " + AdMediationType.Max);
        Trace("StoreUrl: " + storeUrl + "  noAds: " + noAds + "  uid: " + UID + "  color: " + init?.BannerBgColor + "  width: "
            + (init?.BannerWidth ?? 0).ToString(CultureInfo.InvariantCulture) + "  adaptive: " + init?.EnableAdaptiveBanner);
        Trace("OS: " + os + "  iap: " + iap + "  firstOpen: " + firstOpen.ToString("o", CultureInfo.InvariantCulture) + "  version: " + version
            + "  network: " + network + "  prevFbRevenue: " + previousFb.ToString("o", CultureInfo.InvariantCulture));
        // Without init options the banner gets a fixed setup: not adaptive, background "#000000"
        // and width 0.
        return new AdInitConfigBuilder()
            .SetMediationType(AdMediationType.Max)
            .SetBannerUnitId(banner).SetInterstitialUnitId(inter).SetRewardedUnitId(rewarded)
            .SetAmazonAppId(apsApp).SetAmazonBannerId(apsBanner).SetAmazonInterstitialId(apsInter).SetAmazonRewardedId(apsRewarded)
            .SetStoreUrl(storeUrl)
            .SetIsNoAds(noAds)
            .SetEnableAdaptiveBanner(init?.EnableAdaptiveBanner ?? false)
            .SetUserId(UID)
            .SetBannerBackColorHex(init?.BannerBgColor ?? "#000000")
            .SetBannerWidth(init?.BannerWidth ?? 0)
            .SetDebugModeEnabled(debug)
            .SetOSVersionStr(os)
            .SetIsIapUser(iap)
            .SetFirstInstallDate(firstOpen)
            .SetPreviousFBAdRevenueDate(previousFb)
            .SetVersionCodeStr(version)
            .SetNetworkStatus(network)
            .Build();
    }
}
