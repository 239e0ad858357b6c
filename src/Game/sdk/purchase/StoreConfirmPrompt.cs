using Engine.Scene;
using PuzzleGame.App;
using Services.Purchases;

namespace PuzzleGame.Sdk;

/// <summary>
/// The desktop store's question to the player: the game's own confirm popup with the product and its
/// price, buy or cancel. Closing the popup any other way counts as cancel.
/// </summary>
public sealed class StoreConfirmPrompt(World world) : IPurchaseDecider
{
    public const string Title = "Desktop store";

    public Task<PurchaseDecision> DecideAsync(CatalogueProduct product, CancellationToken cancellation)
    {
        var answer = new TaskCompletionSource<PurchaseDecision>();
        if (!UIManager.HasInstance)
        {
            answer.SetResult(PurchaseDecision.Failed("PurchasingUnavailable"));
            return answer.Task;
        }
        Action yes = () => answer.TrySetResult(PurchaseDecision.Approve);
        Action cancel = () => answer.TrySetResult(PurchaseDecision.Cancel);
        object?[] param = [Title, $"Buy {product.Title} for {product.LocalizedPrice}?", "Buy", "Cancel", true, true, false, yes, cancel];
        UIManager.Instance.Show(UIID.UIConfirm, param, window =>
        {
            // The store's question stands above everything the game shows meanwhile, the purchase's own
            // wait popup included, as a store's dialog does.
            window.SetUIConfig(window.GetUIConfig() with { orderType = OrderType.Notity });
            UIManager.Instance.SortingOrder(null, OrderType.Notity);
            WatchClose(window);
        });
        return answer.Task;

        async void WatchClose(UIBase window)
        {
            try { await world.Waits.Until(() => window.IsDestroyed || window.Node.IsDestroyed, cancellation); }
            catch (OperationCanceledException) { }
            answer.TrySetResult(PurchaseDecision.Cancel);
        }
    }
}
