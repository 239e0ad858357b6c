using PuzzleGame.Ads;
using PuzzleGame.App;

namespace PuzzleGame.Features.Daily;

public sealed partial class UIDaily
{
    /// <summary>The wait popup's kind and state for a rewarded-ad wait.</summary>
    public const int StoreLoadingRewardAD = 2;
    public const int LoadStateLoading = 0;

    private bool _waitingForAd;

    /// <summary>
    /// Shows the rewarded ad at once when one is ready; otherwise the wait popup requests one, and the
    /// play is tried again when it has loaded.
    /// </summary>
    private void ShowRewardedADWithLoading(string placement, Action reward, Action<string>? fail, Action dismiss)
    {
        var ads = ADManager.Instance;
        if (ads.IsRewardAdReady())
        {
            ads.ShowRewardedAD(placement, reward, fail, dismiss);
            return;
        }
        UIManager.Instance.Show(UIID.UIStoreLoading,
            [StoreLoadingRewardAD, LoadStateLoading, "Watch_AD", (Action)StopWaitingForAd, (Action)StartWaitingForAd]);
    }

    private void StartWaitingForAd()
    {
        if (!_waitingForAd) EventManager.AddListenner(GameDefine.Event.ZQ_REWARD_AD_LOADED, OnRewardAdLoaded);
        _waitingForAd = true;
        ADManager.Instance.RequestRewardedAD();
    }

    private void StopWaitingForAd()
    {
        if (!_waitingForAd) return;
        _waitingForAd = false;
        EventManager.RemoveListenner(GameDefine.Event.ZQ_REWARD_AD_LOADED, OnRewardAdLoaded);
    }

    private void OnRewardAdLoaded(IEventData? data)
    {
        StopWaitingForAd();
        UIManager.Instance.Remove(UIID.UIStoreLoading);
        if (_isClose || IsWindowGone) return;
        OnPlay();
    }
}
