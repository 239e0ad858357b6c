namespace Services.Purchases;

/// <summary>How one purchase on the simulated store ends.</summary>
public enum PurchaseOutcome
{
    /// <summary>Paid: the purchase is delivered with a receipt.</summary>
    Approve,
    /// <summary>The player backed out; fails with the reason "cancel".</summary>
    Cancel,
    /// <summary>The store refused; fails with <see cref="PurchaseDecision.Reason"/>.</summary>
    Fail,
    /// <summary>Paid, but the store hands over no receipt.</summary>
    NoReceipt,
    /// <summary>Paid, but the delivery names another product id (<see cref="PurchaseDecision.ProductId"/>).</summary>
    UnknownProduct,
    /// <summary>Paid, but the delivery is held back until the store is next connected (the next start).</summary>
    Pending,
}

public sealed record PurchaseDecision(PurchaseOutcome Outcome, string Reason = "", string? ProductId = null)
{
    public static PurchaseDecision Approve { get; } = new(PurchaseOutcome.Approve);
    public static PurchaseDecision Cancel { get; } = new(PurchaseOutcome.Cancel, SimulatedStore.CancelReason);
    public static PurchaseDecision Failed(string reason) => new(PurchaseOutcome.Fail, reason);
    public static PurchaseDecision WithoutReceipt { get; } = new(PurchaseOutcome.NoReceipt);
    public static PurchaseDecision AsProduct(string productId) => new(PurchaseOutcome.UnknownProduct, "", productId);
    public static PurchaseDecision HeldBack { get; } = new(PurchaseOutcome.Pending);
}

/// <summary>Decides how a purchase ends: the game's confirm popup in the window, a policy in tests.</summary>
public interface IPurchaseDecider
{
    Task<PurchaseDecision> DecideAsync(CatalogueProduct product, CancellationToken cancellation);
}

/// <summary>Answers every purchase at once with the decisions given, in turn; the last one repeats.</summary>
public sealed class PolicyDecider : IPurchaseDecider
{
    private readonly Queue<PurchaseDecision> _queue;
    private PurchaseDecision _last;

    public PolicyDecider(params PurchaseDecision[] decisions)
    {
        if (decisions.Length == 0) throw new ArgumentException("At least one decision is needed.", nameof(decisions));
        _queue = new Queue<PurchaseDecision>(decisions);
        _last = decisions[^1];
    }

    public int Asked { get; private set; }

    public Task<PurchaseDecision> DecideAsync(CatalogueProduct product, CancellationToken cancellation)
    {
        Asked++;
        if (_queue.Count > 0) _last = _queue.Dequeue();
        return Task.FromResult(_last);
    }
}
