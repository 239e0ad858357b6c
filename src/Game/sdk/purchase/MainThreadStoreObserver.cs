using Services.Purchases;

namespace PuzzleGame.Sdk;

/// <summary>The store's answers, which may come on a thread of the store's own, handed to the purchase service on the main loop.</summary>
internal sealed class MainThreadStoreObserver(IStoreObserver service) : IStoreObserver
{
    public void OnStoreConnected(IReadOnlyList<StoreProduct> products) => TuvoSDK.ToMainThread(() => service.OnStoreConnected(products));
    public void OnStoreConnectFailed(string reason) => TuvoSDK.ToMainThread(() => service.OnStoreConnectFailed(reason));
    public void OnPurchaseDelivered(StoreTransaction transaction) => TuvoSDK.ToMainThread(() => service.OnPurchaseDelivered(transaction));
    public void OnPurchaseFailed(string productId, string reason) => TuvoSDK.ToMainThread(() => service.OnPurchaseFailed(productId, reason));
}
