using Engine.Logging;
using Engine.Storage;
using Newtonsoft.Json;

namespace Services.Purchases;

/// <summary>What the store knows of one product once connected.</summary>
public sealed record StoreProduct(string Id, string Title, decimal Price, string Currency, string LocalizedPrice, StoreProductKind Kind, bool Available)
{
    public bool HasReceipt { get; init; }
}

/// <summary>One paid purchase as the store delivers it; it stays pending at the store until the game completes it.</summary>
public sealed class StoreTransaction
{
    public string TransactionId { get; set; } = "";
    public string ProductId { get; set; } = "";
    /// <summary>The receipt text; null when the store handed over none.</summary>
    public string? Receipt { get; set; }
    public long PurchasedAt { get; set; }
    /// <summary>Delivered by a restore rather than a purchase.</summary>
    [JsonIgnore] public bool Restored { get; set; }
    /// <summary>Held back at purchase time; delivered at the next connect.</summary>
    public bool Deferred { get; set; }
}

/// <summary>The events of a purchase store, on the context the store was given.</summary>
public interface IStoreObserver
{
    void OnStoreConnected(IReadOnlyList<StoreProduct> products);
    void OnStoreConnectFailed(string reason);
    void OnPurchaseDelivered(StoreTransaction transaction);
    void OnPurchaseFailed(string productId, string reason);
}

/// <summary>A store of in-app products: connect with the product ids, buy, complete delivered purchases, restore.</summary>
public interface IPurchaseStore
{
    void Connect(IReadOnlyList<(string Id, StoreProductKind Kind)> products, IStoreObserver observer);
    StoreProduct? GetProduct(string productId);
    void Buy(string productId);
    /// <summary>Tells the store the purchase was handed to the player; until then it is delivered again at every connect.</summary>
    void Complete(string transactionId);
    void Restore(Action<bool, string> done);
    IReadOnlyList<StoreTransaction> Pending { get; }
}

/// <summary>
/// The desktop's store: products and prices from a <see cref="StoreCatalogue"/>, the outcome of each
/// purchase from an <see cref="IPurchaseDecider"/> (the game's confirm popup, or a test's policy), and
/// a ledger file of purchases not yet completed and of owned non-consumables, so a purchase survives a
/// restart until the game completes it. Every answer is posted to the given context, never given
/// inside the call that caused it.
/// </summary>
public sealed class SimulatedStore : IPurchaseStore
{
    public const string CancelReason = "cancel";
    public const string LedgerFileName = "store_ledger.json";

    private readonly StoreCatalogue _catalogue;
    private readonly IPurchaseDecider _decider;
    private readonly string _ledgerPath;
    private readonly SynchronizationContext? _context;
    private readonly Func<string> _newId;
    private readonly Func<DateTimeOffset> _clock;
    private readonly Dictionary<string, StoreProduct> _products = new(StringComparer.Ordinal);
    private Ledger _ledger;
    private IStoreObserver? _observer;
    private bool _buying;

    public SimulatedStore(StoreCatalogue catalogue, IPurchaseDecider decider, string ledgerPath, SynchronizationContext? context,
        Func<string>? newId = null, Func<DateTimeOffset>? clock = null)
    {
        _catalogue = catalogue ?? throw new ArgumentNullException(nameof(catalogue));
        _decider = decider ?? throw new ArgumentNullException(nameof(decider));
        _ledgerPath = ledgerPath ?? throw new ArgumentNullException(nameof(ledgerPath));
        _context = context;
        _newId = newId ?? (() => Guid.NewGuid().ToString("N"));
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
        _ledger = Ledger.Load(_ledgerPath);
    }

    public IReadOnlyList<StoreTransaction> Pending => _ledger.pending;
    public IReadOnlyList<StoreTransaction> Owned => _ledger.owned;
    public bool IsConnected => _observer != null;

    public void Connect(IReadOnlyList<(string Id, StoreProductKind Kind)> products, IStoreObserver observer)
    {
        ArgumentNullException.ThrowIfNull(products);
        _observer = observer ?? throw new ArgumentNullException(nameof(observer));
        _products.Clear();
        foreach (var (id, kind) in products)
        {
            var c = _catalogue.Find(id);
            _products[id] = c == null
                ? new StoreProduct(id, id, 0, "", "", kind, false)
                : new StoreProduct(id, c.Title, c.Price, c.Currency, c.LocalizedPrice, kind, true) { HasReceipt = _ledger.Owns(id) };
        }
        if (!_products.Values.Any(p => p.Available))
        {
            Post(() => observer.OnStoreConnectFailed("NoProductsAvailable"));
            return;
        }
        var list = _products.Values.ToList();
        Post(() => observer.OnStoreConnected(list));
        // What was paid for but never completed comes back now, held-back purchases included.
        foreach (var t in _ledger.pending.ToList())
        {
            if (t.Deferred) { t.Deferred = false; Save(); }
            Post(() => _observer?.OnPurchaseDelivered(t));
        }
    }

    public StoreProduct? GetProduct(string productId) => productId != null && _products.TryGetValue(productId, out var p) ? p : null;

    public void Buy(string productId)
    {
        var observer = _observer;
        if (observer == null) throw new InvalidOperationException("The store is not connected.");
        if (_buying)
        {
            Post(() => observer.OnPurchaseFailed(productId, "ExistingPurchasePending"));
            return;
        }
        var product = GetProduct(productId);
        var entry = _catalogue.Find(productId);
        if (product is not { Available: true } || entry == null)
        {
            Post(() => observer.OnPurchaseFailed(productId, "ProductUnavailable"));
            return;
        }
        _buying = true;
        _ = RunPurchase(entry, observer);
    }

    private async Task RunPurchase(CatalogueProduct entry, IStoreObserver observer)
    {
        PurchaseDecision decision;
        try { decision = await _decider.DecideAsync(entry, CancellationToken.None); }
        catch (Exception e)
        {
            Logger.Error("[Store] the purchase prompt failed: " + e.Message);
            decision = PurchaseDecision.Failed("Unknown");
        }
        _buying = false;
        switch (decision.Outcome)
        {
            case PurchaseOutcome.Cancel:
                Post(() => observer.OnPurchaseFailed(entry.Id, CancelReason));
                return;
            case PurchaseOutcome.Fail:
                var reason = string.IsNullOrEmpty(decision.Reason) ? "Unknown" : decision.Reason;
                Post(() => observer.OnPurchaseFailed(entry.Id, reason));
                return;
        }
        var id = _newId();
        var deliveredId = decision.Outcome == PurchaseOutcome.UnknownProduct && !string.IsNullOrEmpty(decision.ProductId) ? decision.ProductId! : entry.Id;
        var t = new StoreTransaction
        {
            TransactionId = id,
            ProductId = deliveredId,
            PurchasedAt = _clock().ToUnixTimeSeconds(),
            Receipt = decision.Outcome == PurchaseOutcome.NoReceipt ? null : MakeReceipt(id, deliveredId),
            Deferred = decision.Outcome == PurchaseOutcome.Pending,
        };
        _ledger.pending.Add(t);
        Save();
        Logger.Info($"[Store] paid {deliveredId} (transaction {Mask(id)}){(t.Deferred ? ", held back until the next start" : "")}");
        if (!t.Deferred) Post(() => _observer?.OnPurchaseDelivered(t));
    }

    private string MakeReceipt(string transactionId, string productId)
    {
        var payload = JsonConvert.SerializeObject(new
        {
            orderId = "DESKTOP." + transactionId,
            packageName = "desktop",
            productId,
            purchaseTime = _clock().ToUnixTimeMilliseconds(),
            purchaseState = 0,
            purchaseToken = _newId(),
        });
        return JsonConvert.SerializeObject(new { Store = "DesktopStore", TransactionID = transactionId, Payload = payload });
    }

    public void Complete(string transactionId)
    {
        var t = _ledger.pending.FirstOrDefault(p => p.TransactionId == transactionId);
        if (t == null) return;
        _ledger.pending.Remove(t);
        var kind = GetProduct(t.ProductId)?.Kind ?? StoreProductKind.Consumable;
        if (kind != StoreProductKind.Consumable && t.Receipt != null && !_ledger.Owns(t.ProductId))
        {
            _ledger.owned.Add(t);
            if (_products.TryGetValue(t.ProductId, out var p)) _products[t.ProductId] = p with { HasReceipt = true };
        }
        Save();
    }

    public void Restore(Action<bool, string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var observer = _observer;
        if (observer == null)
        {
            Post(() => done(false, "NotConnected"));
            return;
        }
        var owned = _ledger.owned.ToList();
        foreach (var t in owned)
        {
            var copy = new StoreTransaction { TransactionId = t.TransactionId, ProductId = t.ProductId, Receipt = t.Receipt, PurchasedAt = t.PurchasedAt, Restored = true };
            Post(() => observer.OnPurchaseDelivered(copy));
        }
        Post(() => done(true, "restored " + owned.Count));
    }

    private void Save() => _ledger.Save(_ledgerPath);

    /// <summary>The thread the answers come from, as a device's store answers on a thread of its own; the context's when null.</summary>
    public CallbackThread? Callbacks { get; init; }

    private void Post(Action action)
    {
        if (Callbacks != null) Callbacks.Post(action);
        else if (_context != null) _context.Post(_ => action(), null);
        else ThreadPool.QueueUserWorkItem(_ => action());
    }

    /// <summary>Enough of an id to tell two apart in a log, not enough to reuse it.</summary>
    internal static string Mask(string id) => id.Length <= 4 ? "****" : id[..4] + "…";

    private sealed class Ledger
    {
        public List<StoreTransaction> pending = new();
        public List<StoreTransaction> owned = new();

        public bool Owns(string productId) => owned.Any(o => o.ProductId == productId);

        public static Ledger Load(string path)
        {
            if (!File.Exists(path)) return new Ledger();
            try
            {
                var l = JsonConvert.DeserializeObject<Ledger>(AtomicFile.ReadAllText(path)) ?? new Ledger();
                l.pending = l.pending?.Where(p => p != null).ToList() ?? new();
                l.owned = l.owned?.Where(p => p != null).ToList() ?? new();
                return l;
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                // Keep the unreadable file for inspection rather than overwrite purchases it may hold.
                var aside = path + ".bad-" + DateTimeOffset.UtcNow.ToUnixTimeSeconds();
                try { File.Move(path, aside); } catch (IOException) { }
                Logger.Error("[Store] the purchase ledger does not read and was set aside: " + e.Message);
                return new Ledger();
            }
        }

        public void Save(string path) => AtomicFile.WriteAllText(path, JsonConvert.SerializeObject(this, Formatting.Indented));
    }
}
