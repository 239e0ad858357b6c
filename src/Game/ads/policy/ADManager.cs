using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Ads;

/// <summary>
/// The game's one entry into advertising. Screens ask it for interstitials at their ad points and for
/// rewarded ads; it decides with the ad strategy, ad removal, the tutorial and the ad's readiness,
/// shows or hides the banner for the window on top, and owns the last-ad time every cool-down starts
/// from. When a full-screen ad ends it dispatches "AD_END".
/// </summary>
public sealed class ADManager : Singleton<ADManager>
{
    /// <summary>The screen class reported while a full-screen ad covers the game.</summary>
    public const string AdScreenClass = "PuzzleGame.AdOverlay";
    public const string ADS_SCREEN = "ADS_SCREEN";
    public const float LoadingSeconds = 1f;
    public const float BannerRecheckSeconds = 1f;
    public const float RequestFallbackSeconds = 10f;

    /// <summary>The text handed to a rewarded ad's fail action when the ad could not be shown.</summary>
    public const string DisplayFailedReason = "display_failed";

    private bool _isShowBanner;
    public double watchRewardADTimetamp;
    private bool _firebaseInitComplete;
    private bool _adInitComplete;
    private int _delayRequestADTimer = -1;
    private bool _isRequestedBanner;
    private bool _isRequestedInterstitial;
    private UIBase? _lastBannerUI;

    // The ad handed to the facade and not yet ended; a failure reported meanwhile ends it.
    private ShownAd? _shown;

    public ADManager()
    {
        watchRewardADTimetamp = Utility.Time.GetTimestamp();
    }

    /// <summary>A full-screen ad is being shown; the level manager and the main screen read and clear it on resume.</summary>
    public bool IsShowing { get; set; }

    public bool IsBannerWanted => _isShowBanner;
    public bool IsRequestedBanner => _isRequestedBanner;
    public bool IsRequestedInterstitial => _isRequestedInterstitial;

    // ---- start ----

    public void Initialize()
    {
        TuvoSDK.Callbacks.Ads.OnRewardedADLoaded -= OnRewardedADLoaded;
        TuvoSDK.Callbacks.Ads.OnRewardedADLoaded += OnRewardedADLoaded;
        TuvoSDK.Callbacks.Ads.OnInterstitialADFailed -= OnInterstitialADFailed;
        TuvoSDK.Callbacks.Ads.OnInterstitialADFailed += OnInterstitialADFailed;
        TuvoSDK.Callbacks.Ads.OnRewardADFailed -= OnRewardADFailed;
        TuvoSDK.Callbacks.Ads.OnRewardADFailed += OnRewardADFailed;
        _isShowBanner = false;
        _firebaseInitComplete = false;
        _adInitComplete = false;
        _isRequestedBanner = false;
        _isRequestedInterstitial = false;
        _delayRequestADTimer = -1;
        Listen(GameDefine.Event.UI_OPENED, OnUiOpened);
        Listen(GameDefine.Event.REMOVED_ADS, OnEventRemoveAds);
        Listen(GameDefine.Event.REFRESH_BANNER, OnEventRefreshBanner);
        Listen(GameDefine.Event.SDK_AD_INIT_COMPLETE, OnFirebaseADInitComplete);
    }

    private static void Listen(string name, MyEventHandler handler)
    {
        EventManager.RemoveListenner(name, handler);
        EventManager.AddListenner(name, handler);
    }

    private void OnFirebaseADInitComplete(IEventData? data)
    {
        if (data is not EventData<int> payload) return;
        if (payload.Data == 1) _adInitComplete = true;
        else if (payload.Data == 0) _firebaseInitComplete = true;
        else return;

        if (_firebaseInitComplete && _adInitComplete) OnInitCompleteRequestAD(0);
        else if (_adInitComplete && _delayRequestADTimer == -1)
            _delayRequestADTimer = Timer.Instance.SetTimeout(RequestFallbackSeconds, () => OnInitCompleteRequestAD(0));
    }

    public void OnInitCompleteRequestAD(int isEnterGameTrigger)
    {
        if (_delayRequestADTimer != -1)
        {
            Timer.Instance.Stop(_delayRequestADTimer);
            _delayRequestADTimer = -1;
        }
        var item = ADStrategyConfig.GetStrategyItem();
        var maxLevel = PlayerData.Instance.GetPlayMaxLevel();
        if (!_isRequestedBanner && maxLevel + isEnterGameTrigger >= item.unlock_ban)
        {
            Log.I("[ADStrategyConfig] 请求Banner广告");
            CheckBanner();
            _isRequestedBanner = true;
        }
        if (!_isRequestedInterstitial && maxLevel + isEnterGameTrigger >= item.unlock_inter)
        {
            Log.I("[ADStrategyConfig] 请求插屏广告");
            _isRequestedInterstitial = true;
        }
    }

    /// <summary>At game start: a first launch or a strategy with reset_cd 1 waits the cool-downs; otherwise the first ad may show at once.</summary>
    public void SetADTimestamp()
    {
        if (PlayerData.Instance.IsFirstEnterGame() || ADStrategyConfig.GetStrategyItem().reset_cd == 1)
        {
            watchRewardADTimetamp = Utility.Time.GetTimestamp();
            Log.I("[ADStrategyConfig] 进入游戏重置cd");
        }
        else
        {
            watchRewardADTimetamp = 0;
            Log.I("[ADStrategyConfig] 进入游戏不重置cd");
        }
    }

    public double GetLastADShowTime() => watchRewardADTimetamp;

    // ---- banner ----

    private void OnUiOpened(IEventData? data)
    {
        if (data is not EventData<UIBase> { Data: { } window }) return;
        var layer = window.GetUIConfig().orderType;
        if (layer != OrderType.Base && layer != OrderType.Middle) return;
        Log.I("OnUiOpened eventData.Data.GetTag() = " + window.GetTag());
        _lastBannerUI = window;
        ShowBannerByUI(window, false);
    }

    public void ShowBannerByUI(UIBase? ui, bool force)
    {
        if (ui == null) return;
        var wanted = ui.HasBanner();
        if (!force && wanted == _isShowBanner)
        {
            Log.I("Banner 广告无变化");
            return;
        }
        if (wanted) ShowBanner();
        else HideBanner();
    }

    public void ShowBanner()
    {
        if (PlayerData.Instance.IsRemovedAds()) return;
        if (ADStrategyConfig.CanShowBanner())
        {
            _isShowBanner = true;
            TuvoSDK.ShowBanner("");
            Log.I("显示Banner广告");
            return;
        }
        HideBanner();
        Log.I("未符合广告策略，不显示Banner广告");
    }

    public void HideBanner()
    {
        _isShowBanner = false;
        TuvoSDK.HideBanner();
        Log.I("隐藏Banner广告");
    }

    public void CheckBanner()
    {
        Log.I("_isShowBanner = {0}", _isShowBanner);
        if (_isShowBanner) ShowBanner();
        else HideBanner();
    }

    private void OnEventRemoveAds(IEventData? data)
    {
        if (PlayerData.Instance.IsRemovedAds()) HideBanner();
        else ShowBanner();
    }

    private void OnEventRefreshBanner(IEventData? data)
    {
        if (_lastBannerUI is { IsDestroyed: false } ui) ShowBannerByUI(ui, true);
    }

    private static void RecheckBannerLater() =>
        Timer.Instance.SetTimeout(BannerRecheckSeconds, () => Instance.ShowBannerByUI(UIManager.Instance.GetCurrentUI(), false));

    // ---- interstitial ----

    public bool IsInterstitialReady() => TuvoSDK.IsInterstitialAdReady();

    public bool ShowAuto3MinInterstitiaAD(string category, AdPoint adPoint, LevelType levelType, Action? dismissAction, bool force)
    {
        if (adPoint == AdPoint.LevelStart) category += "_Start";
        else if (adPoint == AdPoint.LevelEnd) category += "_End";
        Log.I("ShowAuto3MinInterAD category: {0}, adPoint: {1}", category, adPoint);
        if (!force && !ADStrategyConfig.CanShowAd(adPoint, levelType)) return false;
        if (PlayerData.Instance.IsRemovedAds()) return false;
        if (GuideMgr.Instance.HasGuide()) return false;
        if (!ShowInterstitialAD(category, dismissAction)) return false;
        TuvoSDK.LogEvent(GameDefine.Analytics.ADS_3_MIN_OPEN);
        return true;
    }

    public bool ShowInterstitialAD(string category, Action? dismissAction)
    {
        if (!IsInterstitialReady())
        {
            Log.I("[AD CD] Int Ready = False");
            return false;
        }
        Log.I("[AD CD] Int Ready = True");
        OpenLoadingThen(() => ShowInterstitialADInner(category, dismissAction));
        return true;
    }

    private void ShowInterstitialADInner(string category, Action? dismissAction)
    {
        HideBanner();
        IsShowing = true;
        TuvoSDK.SetScreen(ADS_SCREEN, AdScreenClass);
        var ad = new ShownAd(rewarded: false, dismissAction, failAction: null);
        _shown = ad;
        watchRewardADTimetamp = Utility.Time.GetTimestamp();
        // The ad was ready a second ago; one that is gone now would never close, so the attempt ends here.
        if (!IsInterstitialReady())
        {
            EndFailedShow(rewarded: false);
            return;
        }
        TuvoSDK.ShowInterstitialAd(category, () => OnInterstitialClosed(ad));
    }

    private void OnInterstitialClosed(ShownAd ad)
    {
        if (!ad.End()) return;
        if (ReferenceEquals(_shown, ad)) _shown = null;
        IsShowing = false;
        watchRewardADTimetamp = Utility.Time.GetTimestamp();
        AfterFullScreenAd();
        ad.Dismiss?.Invoke();
        EventManager.Dispatch(GameDefine.Event.AD_END, new EventData<bool>(false));
    }

    // ---- rewarded ----

    public bool IsRewardAdReady() => TuvoSDK.IsRewardAdReady();

    public void RequestRewardedAD() => TuvoSDK.LoadRewardAd();

    public bool ShowRewardedAD(string category, Action? rewardAction, Action<string>? failAction, Action? dismissAction)
    {
        if (!IsRewardAdReady()) return false;
        OpenLoadingThen(() => ShowRewardedADInner(category, rewardAction, failAction, dismissAction));
        return true;
    }

    private void ShowRewardedADInner(string category, Action? rewardAction, Action<string>? failAction, Action? dismissAction)
    {
        TuvoSDK.SetScreen(ADS_SCREEN, AdScreenClass);
        IsShowing = true;
        HideBanner();
        var mute = ADMuteConfig.Current;
        var ad = new ShownAd(rewarded: true, dismissAction, failAction);
        _shown = ad;
        if (!IsRewardAdReady())
        {
            EndFailedShow(rewarded: true);
            return;
        }
        TuvoSDK.ShowRewardAd(category, () =>
        {
            if (mute.RewardADResetADTime()) watchRewardADTimetamp = Utility.Time.GetTimestamp();
            rewardAction?.Invoke();
        }, () => OnRewardedClosed(ad));
    }

    private void OnRewardedClosed(ShownAd ad)
    {
        if (!ad.End()) return;
        if (ReferenceEquals(_shown, ad)) _shown = null;
        IsShowing = false;
        AfterFullScreenAd();
        EventManager.Dispatch(GameDefine.Event.AD_END, new EventData<bool>(true));
        ad.Dismiss?.Invoke();
    }

    private void OnRewardedADLoaded() => EventManager.Dispatch(GameDefine.Event.ZQ_REWARD_AD_LOADED);

    // ---- shared steps of a full-screen ad ----

    /// <summary>
    /// Opens the waiting window and runs <paramref name="show"/> once when it goes, which it does after
    /// a second; the step also runs if the window never got to open.
    /// </summary>
    private static void OpenLoadingThen(Action show)
    {
        var ran = false;
        void Once()
        {
            if (ran) return;
            ran = true;
            show();
        }
        UIManager.Instance.Show(UIID.UILoading, [LoadingType.Waiting, (Action)Once]);
        Timer.Instance.SetTimeout(LoadingSeconds, () =>
        {
            UIManager.Instance.Remove(UIID.UILoading);
            Once();
        });
    }

    private static void AfterFullScreenAd()
    {
        if (UIManager.Instance.GetCurrentUI() is { } window) TuvoSDK.SetScreen(window.GetScreenName(), UIBase.ScreenClass);
        UIManager.Instance.Remove(UIID.UILoading);
        RecheckBannerLater();
    }

    // An ad that fails to display never closes: the attempt ends here, so the flag does not stay set
    // and the caller hears of the failure. Failures outside a show are load failures and change nothing.
    private void OnInterstitialADFailed() => EndFailedShow(rewarded: false);
    private void OnRewardADFailed() => EndFailedShow(rewarded: true);

    private void EndFailedShow(bool rewarded)
    {
        var ad = _shown;
        if (ad == null || ad.Rewarded != rewarded || !ad.End()) return;
        _shown = null;
        IsShowing = false;
        Log.W("[Ads] the {0} ad failed to display", rewarded ? "rewarded" : "interstitial");
        AfterFullScreenAd();
        if (rewarded) ad.Fail?.Invoke(DisplayFailedReason);
        else ad.Dismiss?.Invoke();
    }

    private sealed class ShownAd(bool rewarded, Action? dismiss, Action<string>? failAction)
    {
        private bool _ended;
        public bool Rewarded { get; } = rewarded;
        public Action? Dismiss { get; } = dismiss;
        public Action<string>? Fail { get; } = failAction;

        /// <summary>True the first time only: an ad ends once, however often its end is reported.</summary>
        public bool End()
        {
            if (_ended) return false;
            _ended = true;
            return true;
        }
    }
}
