using PuzzleGame.App;
using PuzzleGame.Data;

namespace PuzzleGame.Sdk;

/// <summary>
/// The game's purchase glue: opens the purchase progress window, starts purchases by product name and,
/// when one ends, tells the rest of the game through the event bus.
/// </summary>
public sealed class IAPManager : Singleton<IAPManager>
{
    /// <summary>The progress window's loading type for store purchases.</summary>
    public const int LoadingTypeStore = 1;
    public const int StateLoading = 0;
    public const int StateSuccess = 1;
    public const int StateFailed = 2;

    private bool _subscribed;

    /// <summary>A store purchase was started and the app has not come back from it yet.</summary>
    public bool IsShowing { get; set; }

    public void Initialize()
    {
        if (_subscribed) return;
        _subscribed = true;
        TuvoSDK.Callbacks.IAP.OnIAPInitComplete += OnIAPInitComplete;
        TuvoSDK.Callbacks.IAP.OnPurchaseEnd += OnPurchaseEnd;
        TuvoSDK.Callbacks.IAP.OnPurchaseFailed += OnPurchaseFailed;
    }

    /// <summary>The product whose purchase the player just cancelled; its end shows no failure.</summary>
    private string? _cancelled;

    private void OnPurchaseFailed(string productName, string reason) =>
        _cancelled = reason == Services.Purchases.SimulatedStore.CancelReason ? productName : null;

    private static void OnIAPInitComplete(bool success) => SdkLog.I("IAP Init Complete");

    public void StoreBuy(string productName)
    {
        ShowProgress(StateLoading, productName);
        IsShowing = true;
        TuvoSDK.Purchase(productName, "", null);
    }

    public void RemoveAds()
    {
        ShowProgress(StateLoading, GameDefine.IAP.REMOVE_ADS);
        TuvoSDK.Purchase(GameDefine.IAP.REMOVE_ADS, "", null);
    }

    public void Restore() => TuvoSDK.Restore(null);

    public ProductInfo? GetInfo(string productName) => TuvoSDK.GetProductInfo(productName);

    public string GetProductPriceString(string productName) =>
        GetInfo(productName) == null ? "" : TuvoSDK.GetProductLocalizedPriceString(productName);

    public bool HasProduct(string productName) => GetInfo(productName) != null;

    public void OnPurchaseEnd(string productName, bool success)
    {
        EventManager.Dispatch(GameDefine.Event.PURCHASE_OVER, new EventData<object[]>([success, productName]));
        // A failed attempt never takes away ad removal the player already owns.
        if (productName == GameDefine.IAP.REMOVE_ADS && success) PlayerData.Instance.SetRemovedAds(true);
        if (success)
        {
            ShowProgress(StateSuccess, productName);
            PlayerData.Instance.SetFirstIAP(false);
        }
        else if (_cancelled == productName)
        {
            // The player backed out: the wait simply ends.
            if (UIManager.HasInstance) UIManager.Instance.Remove(UIID.UIStoreLoading);
        }
        else
        {
            ShowProgress(StateFailed, productName);
        }
        _cancelled = null;
    }

    private static void ShowProgress(int state, string productName)
    {
        if (!UIManager.HasInstance) return;
        UIManager.Instance.Show(UIID.UIStoreLoading, [LoadingTypeStore, state, productName]);
    }
}
