using System.Drawing;

namespace PuzzleGame.Ads;

/// <summary>
/// The requests the ad hub makes of its one mediation adapter. Every outcome comes back as an event
/// record through <see cref="IAdEventObserver"/>; nothing here calls the game.
/// </summary>
public interface IAdManager
{
    /// <summary>True once the mediation reported a successful start.</summary>
    bool IsReady();
    string GetMediationName();
    string GetLogTag();
    void SetAppPause(bool paused);
    /// <summary>Ad removal was bought: the banner goes and later banner requests are refused.</summary>
    void EnableNoAds();
    void ShowBanner(string placement);
    void HideBanner();
    bool IsBannerVisible();
    RectangleF GetBannerLayout();
    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial(string placement);
    void LoadRewarded();
    bool IsRewardedReady();
    void ShowRewarded(string placement);
}

/// <summary>The mediation's own debugging screens, offered by adapters that have them.</summary>
public interface IMaxDebugger
{
    void ShowMediationDebugger();
    void ShowCreativeDebugger();
}
