using PuzzleGame.Ads;
using PuzzleGame.Devtools;

namespace PuzzleGame.Sdk;

// The debugger's ad rows and ad commands.
public sealed partial class TuvoSDK
{
    private static void AddAdsOptions(TuvoDebugger d)
    {
        d.AddOption("Ads/Show Ads Mediation Debugger", "Show Ads Mediation Debugger", ShowMaxMediationDebugger);
        d.AddOption("Ads/Show Ads Creative Debugger", "Show Ads Creative Debugger", ShowMaxCreativeDebugger);
        d.AddOption("Ads/Banner Id", () => MaxUnitId(0));
        d.AddOption("Ads/Interstitial Id", () => MaxUnitId(1));
        d.AddOption("Ads/Rewarded Id", () => MaxUnitId(2));
    }

    /// <summary>The mediation unit id of a format (0 banner, 1 interstitial, 2 rewarded) from the services configuration.</summary>
    private static string MaxUnitId(int format)
    {
        if (AppServicesConfig?.ad_settings is not { } settings || !settings.TryGetMaxUnitIds(out var b, out var i, out var r)) return "";
        return format switch { 0 => b, 1 => i, _ => r };
    }

    private static string MediationLogTag() => AdService.HasInstance ? AdService.Instance.GetMediationLogTag() : "";
    private static void ForceLoadRewarded() => LoadRewardAd();
    private static void ForceLoadInterstitial() => LoadInterstitialAd();

    /// <summary>Adds 0.01 to the tch-001 ad revenue sum; a test button that counts only in a developer build.</summary>
    public static void DebugSendTch001Event()
    {
        if (!DeveloperBuild.Enabled) { LogW("--- Test revenue is only sent in developer builds."); return; }
        AdService.Instance.SetTch001Revenue(0.01);
    }

    /// <summary>Adds 0.2 to the tch-02 ad revenue sum; a test button that counts only in a developer build.</summary>
    public static void DebugSendTch02Event()
    {
        if (!DeveloperBuild.Enabled) { LogW("--- Test revenue is only sent in developer builds."); return; }
        AdService.Instance.SetTch02Revenue(0.2);
    }
}
