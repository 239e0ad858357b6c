/*
 * Drives purchases end to end and checks what each one leaves behind: the coin balance, the saved
 * purchase model, the stored receipts, the store's pending list and the callbacks. A test calls
 * Start to build the game over the current preferences and ledger, then Buy to request a product
 * and step the host until the answer has come. Calling Start again plays a restart, so whatever
 * the tests expect to survive must come from the preferences or the ledger file. WatchedStore sits
 * between game and store and photographs both at chosen moments, which lets one test resume from a
 * kill at each step.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Sdk;
using Services.Purchases;
using Game.Tests.Shared;

namespace Game.Tests.Purchases;

/// <summary>
/// Whole purchase runs on a headless host: the store buttons' glue, the facade, the purchase service and
/// the simulated store over one preferences store and one ledger file, with the store's outcome decided
/// by a policy. A "restart" drops every process-wide object and builds them again over the same data.
/// </summary>
public sealed class PurchaseRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every case its own
    /// ledger and resource files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "purchase-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the kill and failed-save tests swap in a reopened copy before the next
    /// Start, which hands it to the game.
    /// </summary>
    private MemoryPreferences _prefs = new();
    private readonly MemoryLogSink _log = new();
    private HeadlessHost _host = null!;
    private SimulatedStore _store = null!;
    /// <summary>
    /// These lists outlive a restart: Start adds fresh listeners but clears nothing, so a test that
    /// starts twice sees the ends of both runs.
    /// </summary>
    private readonly List<(string Name, bool Success)> _ends = new();
    private readonly List<(string Name, string Reason)> _failures = new();
    private readonly List<object[]> _purchaseOver = new();
    /// <summary>
    /// Counts on across restarts, so ids run tx1, tx2 and so on without repeating in one test; the
    /// redelivery test relies on the first being tx1.
    /// </summary>
    private int _ids;

    /// <summary>
    /// The reset is needed here as well as in Start, since one test queries the SDK before it has
    /// started anything.
    /// </summary>
    public PurchaseRunTests()
    {
        GameProcessState.Reset();
        Directory.CreateDirectory(_root);
        Logger.AddSink(_log);
        LocalStoreage.Preferences = _prefs;
    }

    private string Ledger => Path.Combine(_root, SimulatedStore.LedgerFileName);

    /// <summary>One start of the app as far as purchases go: store connected, the game's listeners in place.</summary>
    private void Start(params PurchaseDecision[] policy) => Start(null, policy);

    private void Start(IReadOnlyList<ProductSetting>? table, params PurchaseDecision[] policy) => Start(table, null, policy);

    /// <summary>As above; <paramref name="beforeGame"/> runs before the game's own listeners are added, and may wrap the store.</summary>
    private void Start(IReadOnlyList<ProductSetting>? table, Func<SimulatedStore, IPurchaseStore>? beforeGame, params PurchaseDecision[] policy)
    {
        // The old host goes first, then the process-wide state, and only then is anything new
        // built; a later reset would wipe the setup made below.
        _host?.Dispose();
        GameProcessState.Reset();
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root });
        World.Current = _host.World;
        // Without a table the rows are those the reset leaves, which is how the coin3 test gets
        // its missing product back on the second start.
        if (table != null) TuvoProducts.Rows = table;
        TuvoSDKModel.Preferences = _prefs;
        LocalStoreage.Preferences = _prefs;
        // An empty policy means approve. Several decisions are used in order, one per purchase, as
        // the ad removal test shows with an approval followed by a failure.
        _store = new SimulatedStore(PurchaseSetup.BuiltInCatalogue(), new PolicyDecider(policy.Length == 0 ? [PurchaseDecision.Approve] : policy),
            Ledger, _host.World.MainLoop, () => "tx" + ++_ids);
        // The hook runs before the Initialize calls, so a listener it adds to an event is
        // registered ahead of the game's own. With no hook the simulated store is used directly.
        IAPServiceBase.Store = beforeGame?.Invoke(_store) ?? _store;
        PlayerData.Instance.Initialize();
        StoreData.Instance.Initialize();
        IAPManager.Instance.Initialize();
        IAPServiceBase.Preferences = _prefs;
        TuvoSDK.Callbacks.IAP.OnPurchaseEnd += (n, s) => _ends.Add((n, s));
        TuvoSDK.Callbacks.IAP.OnPurchaseFailed += (n, r) => _failures.Add((n, r));
        // The event carries an object array whose first element is the success flag, which the
        // policy test compares with the end callback.
        EventManager.AddListenner(GameDefine.Event.PURCHASE_OVER, d => _purchaseOver.Add(((EventData<object[]>)d!).Data));
        // The connection is answered through the main loop, so the host is stepped before
        // readiness is checked. Purchases left pending by an earlier run are also delivered in
        // these steps, before Start returns.
        _host.Run(() => TuvoSDK.InitIAP("user-1", "bundle", "idfv"));
        _host.Step(3);
        Assert.True(TuvoSDK.IsIAPReady);
    }

    /// <summary>
    /// Requests the purchase on the host and steps it so that the store's answer is handled before
    /// the caller asserts.
    /// </summary>
    private void Buy(string product)
    {
        _host.Run(() => IAPManager.Instance.StoreBuy(product));
        _host.Step(3);
    }

    private static int Coins => PlayerData.Instance.UserCoins.Value;
    /// <summary>
    /// Parsed afresh from the preference text on each read, so it shows what was written and not an
    /// object in memory. A missing key reads as an empty object, giving a buy count of 0.
    /// </summary>
    private IAPModel StoredModel => JObject.Parse(_prefs.GetString(IAPModel.PrefKey, "{}")).ToObject<IAPModel>()!;
    private int StoredReceipts => TuvoSDKModel.Instance.Purchased.Count;

    /// <summary>
    /// Every row buys coin1, worth 400 coins. A purchase without a receipt is still credited but
    /// stores no receipt, while one for an unknown product ends as failed and yet stays pending,
    /// because nothing was credited for it.
    /// </summary>
    public static TheoryData<string, PurchaseDecision, int, int, int, int, bool?> Policies => new()
    {
        // policy, decision, coins credited, buy count, receipts stored, left pending at the store, end result (null: no end yet)
        { "approve", PurchaseDecision.Approve, 400, 1, 1, 0, true },
        { "cancel", PurchaseDecision.Cancel, 0, 0, 0, 0, false },
        { "fail", PurchaseDecision.Failed("PaymentDeclined"), 0, 0, 0, 0, false },
        { "no receipt", PurchaseDecision.WithoutReceipt, 400, 1, 0, 0, true },
        { "unknown product", PurchaseDecision.AsProduct("com.other.gems"), 0, 0, 0, 1, false },
        { "pending", PurchaseDecision.HeldBack, 0, 0, 0, 1, null },
    };

    [Theory]
    [MemberData(nameof(Policies))]
    public void A_purchase_ends_as_its_policy_says_with_coins_and_stored_model_to_match(string policy, PurchaseDecision decision,
        int coins, int buyCount, int receipts, int pending, bool? ended)
    {
        Start(decision);
        var before = Coins;
        Buy("coin1");

        // Compared as a difference, so the test does not depend on the balance a new player starts
        // with.
        Assert.Equal(coins, Coins - before);
        Assert.Equal(buyCount, StoredModel.buyCount);
        Assert.Equal(buyCount > 0, StoredModel.isIapUser);
        Assert.Equal(receipts, StoredReceipts);
        Assert.Equal(pending, _store.Pending.Count);
        Assert.True(IAPManager.Instance.IsShowing, policy);
        // A held-back purchase has no outcome yet, so no end may have been reported and the checks
        // on the end do not apply.
        if (ended == null)
        {
            Assert.Empty(_ends);
            return;
        }
        var end = Assert.Single(_ends);
        Assert.Equal(ended.Value, end.Success);
        Assert.Equal(ended.Value, Assert.Single(_purchaseOver)[0]);
        // The first-purchase state is used up by a success alone; a cancelled or failed attempt
        // leaves it in place.
        Assert.Equal(!ended.Value, PlayerData.Instance.IsFirstIAP());
    }

    /// <summary>
    /// The first argument merely labels the case. A cancellation travels the same failure path as a
    /// decline, with the word "cancel" as its reason.
    /// </summary>
    [Theory]
    [InlineData("cancel", "cancel")]
    [InlineData("declined", "PaymentDeclined")]
    public void A_failed_purchase_reports_its_reason_after_the_end(string _, string reason)
    {
        Start(reason == "cancel" ? PurchaseDecision.Cancel : PurchaseDecision.Failed(reason));
        Buy("coin2");
        Assert.Equal([("coin2", false)], _ends);
        Assert.Equal([("coin2", reason)], _failures);
        Assert.Contains(_log.Lines, l => l.Message.Contains("OnPurchaseFailed :: Reason = " + reason));
    }

    [Fact]
    public void An_unknown_product_stays_pending_and_is_credited_after_a_restart_that_knows_it()
    {
        // The store answers the coin1 request with coin3, which this table lacks. With no row to
        // say what to credit, the game logs an error and must not complete the transaction, or the
        // payment would be lost.
        Start(TuvoProducts.Defaults.Where(r => r.ProductName != "coin3").ToList(), PurchaseDecision.AsProduct("com.puzzlegame.coin3"));
        var before = Coins;
        Buy("coin1");
        Assert.Equal(before, Coins);
        Assert.Single(_store.Pending);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("can't find ProductInfo with ID: com.puzzlegame.coin3"));

        // A build whose table has the product takes the purchase over at the next start.
        Start(PurchaseDecision.Approve);
        // No Buy is needed: the pending coin3 arrives while Start connects, and its 4000 coins are
        // credited before Start returns.
        Assert.Equal(before + 4000, Coins);
        Assert.Empty(_store.Pending);
        Assert.Equal(1, StoredModel.buyCount);
    }

    [Fact]
    public void A_purchase_left_pending_is_delivered_and_credited_once_at_the_next_start()
    {
        Start(PurchaseDecision.HeldBack);
        var before = Coins;
        Buy("coin2");
        Assert.Equal(before, Coins);
        // The ledger file is what carries the held-back purchase over, since Start builds a new
        // store object.
        Assert.True(File.Exists(Ledger));

        Start(PurchaseDecision.Approve);
        Assert.Equal(before + 2000, Coins);
        // Filtered to successes because the list also holds whatever the first run reported.
        Assert.Equal([("coin2", true)], _ends.Where(e => e.Success));
        Assert.Empty(_store.Pending);
        Assert.Equal(1, StoredModel.buyCount);
        Assert.Equal(1, StoredReceipts);

        // Nothing is left to come back a third time.
        Start(PurchaseDecision.Approve);
        Assert.Equal(before + 2000, Coins);
    }

    [Fact]
    public void A_receipt_delivered_again_credits_nothing_and_is_completed_at_the_store()
    {
        Start(PurchaseDecision.Approve);
        var before = Coins;
        Buy("coin1");
        Assert.Equal(before + 400, Coins);

        // The app stopped after crediting and before the store heard it was done: the store brings it back.
        var again = new StoreTransaction { TransactionId = "tx1", ProductId = "com.puzzlegame.coin1", Receipt = TuvoSDKModel.Instance.Purchased[0].receipt };
        _host.Run(() => TuvoIAP.Instance.OnPurchaseDelivered(again));
        Assert.Equal(before + 400, Coins);
        Assert.Equal(1, StoredModel.buyCount);
        Assert.Single(_ends);
    }

    /// <summary>What a kill at one moment leaves: the preferences last saved and the store's ledger file.</summary>
    private sealed record Leftover(MemoryPreferences Prefs, byte[]? Ledger);

    /// <summary>
    /// Reopening keeps just what had been saved, dropping unsaved changes as a kill would. The
    /// ledger is copied as bytes because the run goes on and changes the file; null records that no
    /// file existed yet.
    /// </summary>
    private Leftover LeftNow() => new(_prefs.Reopen(), File.Exists(Ledger) ? File.ReadAllBytes(Ledger) : null);

    /// <summary>Hands every store answer and call through, noting what a kill would leave at each step of the crediting.</summary>
    private sealed class WatchedStore(SimulatedStore store, Action<string> step) : IPurchaseStore, IStoreObserver
    {
        private IStoreObserver _game = null!;
        public void Connect(IReadOnlyList<(string Id, StoreProductKind Kind)> products, IStoreObserver observer)
        {
            // Remembered before connecting, so that an answer arriving during the Connect call
            // already finds the game's observer.
            _game = observer;
            store.Connect(products, this);
        }
        public StoreProduct? GetProduct(string productId) => store.GetProduct(productId);
        public void Buy(string productId) => store.Buy(productId);
        public void Complete(string transactionId)
        {
            step("saved, not yet completed");
            store.Complete(transactionId);
        }
        public void Restore(Action<bool, string> done) => store.Restore(done);
        public IReadOnlyList<StoreTransaction> Pending => store.Pending;
        public void OnStoreConnected(IReadOnlyList<StoreProduct> products) => _game.OnStoreConnected(products);
        public void OnStoreConnectFailed(string reason) => _game.OnStoreConnectFailed(reason);
        public void OnPurchaseDelivered(StoreTransaction transaction)
        {
            step("delivered");
            _game.OnPurchaseDelivered(transaction);
        }
        public void OnPurchaseFailed(string productId, string reason) => _game.OnPurchaseFailed(productId, reason);
    }

    /// <summary>
    /// The four names must match the keys noted in the body, in the order the crediting reaches
    /// them. Any of them must lead to the same result: one credit, one receipt, one buy and nothing
    /// pending.
    /// </summary>
    [Theory]
    [InlineData("delivered")]
    [InlineData("receipt kept, coins not yet")]
    [InlineData("coins credited, not yet saved")]
    [InlineData("saved, not yet completed")]
    public void A_purchase_killed_at_any_step_of_its_crediting_is_credited_exactly_once_after_the_restart(string killedAt)
    {
        var steps = new Dictionary<string, Leftover>();
        Start(null, store =>
        {
            // Before the game's listeners: the receipt is in, the coins are not.
            EventManager.AddListenner(GameDefine.Event.PURCHASE_OVER, _ => steps.TryAdd("receipt kept, coins not yet", LeftNow()));
            return new WatchedStore(store, step => steps.TryAdd(step, LeftNow()));
        }, PurchaseDecision.Approve);
        // Added after Start, hence behind the game's own handlers, when the coins are in memory
        // but the save has not happened.
        TuvoSDK.Callbacks.IAP.OnPurchaseEnd += (_, _) => steps.TryAdd("coins credited, not yet saved", LeftNow());
        var before = Coins;
        Buy("coin1");
        Assert.Equal(before + 400, Coins);
        // All four moments must have been seen, or the lookup below would test nothing for the
        // missing one.
        Assert.Equal(4, steps.Count);

        // The process dies at that step; the next start finds what was on disk then.
        var left = steps[killedAt];
        // Both halves go back to the same moment. A ledger that did not exist then is deleted,
        // otherwise the restart would see the store's later state.
        _prefs = left.Prefs;
        if (left.Ledger != null) File.WriteAllBytes(Ledger, left.Ledger); else File.Delete(Ledger);
        Start(PurchaseDecision.Approve);

        Assert.Equal(before + 400, Coins);
        Assert.Equal(1, StoredReceipts);
        Assert.Equal(1, StoredModel.buyCount);
        Assert.Empty(_store.Pending);

        // And once only: a start after that (with only what was saved) credits nothing more.
        _prefs = _prefs.Reopen();
        Start(PurchaseDecision.Approve);
        Assert.Equal(before + 400, Coins);
        Assert.Empty(_store.Pending);
    }

    [Fact]
    public void A_credit_that_cannot_be_saved_leaves_the_purchase_pending_for_the_next_start()
    {
        Start(PurchaseDecision.Approve);
        var before = Coins;
        // The credit reaches memory but its save throws, so the store must not be told the
        // purchase is complete.
        _prefs.FailNextSave = new IOException("disk full");
        Buy("coin1");
        Assert.Single(_store.Pending);

        // Drops the unsaved credit along with the old process, so the redelivery brings the
        // balance to 400 above the start and not 800.
        _prefs = _prefs.Reopen();
        Start(PurchaseDecision.Approve);
        Assert.Equal(before + 400, Coins);
        Assert.Empty(_store.Pending);
        Assert.Equal(1, StoredReceipts);
    }

    [Fact]
    public void Ad_removal_is_bought_once_restored_without_crediting_again_and_a_later_failure_keeps_it()
    {
        // The approval serves the first RemoveAds call and the failure the second one, after the
        // restore.
        Start(PurchaseDecision.Approve, PurchaseDecision.Failed("ExistingPurchasePending"));
        _host.Run(() => IAPManager.Instance.RemoveAds());
        _host.Step(3);
        Assert.True(PlayerData.Instance.IsRemovedAds());
        Assert.True(TuvoSDK.IsProductHasReceipt(GameDefine.IAP.REMOVE_ADS));
        Assert.Single(_store.Owned);

        var restored = new List<(bool, string)>();
        _host.Run(() => TuvoSDK.Restore((ok, msg) => restored.Add((ok, msg))));
        _host.Step(3);
        // The restore finds the one owned product, yet the buy count and the number of ends stay
        // at 1: giving back ownership is not a new purchase.
        Assert.Equal([(true, "restored 1")], restored);
        Assert.Equal(1, StoredModel.buyCount);
        Assert.Single(_ends);

        _host.Run(() => IAPManager.Instance.RemoveAds());
        _host.Step(3);
        Assert.Equal((GameDefine.IAP.REMOVE_ADS, false), _ends[^1]);
        Assert.True(PlayerData.Instance.IsRemovedAds());
    }

    [Fact]
    public void Buying_before_the_store_is_ready_refuses_at_once_and_unknown_names_never_start()
    {
        Start();
        var starts = 0;
        TuvoSDK.Callbacks.IAP.OnPurchaseStart += _ => starts++;
        var answered = new List<(string, bool)>();
        // A name missing from the table is answered with false through the callback, without the
        // start event being raised.
        _host.Run(() => TuvoSDK.Purchase("nope", "", (n, ok) => answered.Add((n, ok))));
        _host.Step(2);
        Assert.Equal([("nope", false)], answered);
        Assert.Equal(0, starts);
        Assert.False(TuvoSDK.PurchaseById("com.other.gems", "", null));

        // Takes readiness away again. The refusal is then checked without stepping the host, so it
        // has to arrive within the Purchase call itself.
        TuvoSDK.ResetPurchaseState();
        var refused = new List<(string, bool)>();
        TuvoSDK.Purchase("coin1", "", (n, ok) => refused.Add((n, ok)));
        Assert.Equal([("coin1", false)], refused);
        Assert.Contains(_log.Lines, l => l.Message.Contains("Iap is not ready"));
    }

    [Fact]
    public void Receipts_and_transaction_ids_never_reach_the_log()
    {
        Start(PurchaseDecision.Approve);
        Buy("coin1");
        var receipt = TuvoSDKModel.Instance.Purchased[0].receipt;
        // The receipt is JSON whose Payload field is itself JSON text, hence the two parses. The
        // user id looked for below is the one Start passes to InitIAP.
        var token = JObject.Parse(JObject.Parse(receipt).Value<string>("Payload")!).Value<string>("purchaseToken")!;
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains(token) || l.Message.Contains("user-1"));
    }

    /// <summary>
    /// A held-back purchase remains the current one, while an approved one has ended and clears the
    /// id to an empty string.
    /// </summary>
    [Theory]
    [InlineData("held back", "com.puzzlegame.coin2")]
    [InlineData("approved", "")]
    public void The_current_product_id_is_the_purchase_still_in_progress(string policy, string expected)
    {
        Assert.Equal("", TuvoSDK.TryGetCurrentProductId()); // purchases not started
        Start(policy == "held back" ? PurchaseDecision.HeldBack : PurchaseDecision.Approve);
        Assert.Equal("", TuvoSDK.TryGetCurrentProductId());
        Buy("coin2");
        Assert.Equal(expected, TuvoSDK.TryGetCurrentProductId());
    }

    /// <summary>
    /// Each row gives a label, the file's text (null writes no file) and the expected id. If the
    /// first row has no store id the answer is empty; the second row's id is not taken instead.
    /// </summary>
    public static TheoryData<string, string?, string> SettingsResources => new()
    {
        { "no resource", null, "" },
        { "no product table", "{}", "" },
        { "empty table", "{\"Products\":[]}", "" },
        { "first row without a store id", "{\"Products\":[{\"ProductName\":\"a\"},{\"ProductName\":\"b\",\"GooglePlayProductId\":\"id.b\"}]}", "" },
        { "rows", "{\"Products\":[{\"ProductName\":\"a\",\"GooglePlayProductId\":\"id.a\"},{\"ProductName\":\"b\",\"GooglePlayProductId\":\"id.b\"}]}", "id.a" },
        { "unreadable", "{\"Products\":[", "" },
    };

    [Theory]
    [MemberData(nameof(SettingsResources))]
    public void The_first_product_id_comes_from_the_settings_resource_only(string what, string? resource, string expected)
    {
        var resources = Path.Combine(_root, "resources");
        Directory.CreateDirectory(resources);
        if (resource != null) File.WriteAllText(Path.Combine(resources, TuvoSettings.ResourceName + ".json"), resource);
        // The root is static, so it is put back in the finally block even when the assertion
        // fails.
        var saved = Utility.Files.StreamingAssetsRoot;
        Utility.Files.StreamingAssetsRoot = resources;
        try { Assert.True(expected == TuvoSDK.TryGetFirstProductId(), what); }
        finally { Utility.Files.StreamingAssetsRoot = saved; }
    }

    [Fact]
    public void The_catalogue_file_is_written_when_missing_and_read_back_with_its_prices()
    {
        var path = Path.Combine(_root, StoreCatalogue.DefaultFileName);
        var written = StoreCatalogue.LoadOrCreate(path, PurchaseSetup.BuiltInCatalogue());
        var read = StoreCatalogue.Parse(File.ReadAllText(path));
        // Compares what was returned on creation with what the written file parses to, so a field
        // lost in writing shows up here.
        Assert.Equal(written.Products.Select(p => (p.Id, p.Price, p.Kind)), read.Products.Select(p => (p.Id, p.Price, p.Kind)));
        Assert.Equal("$0.99", read.Find("com.puzzlegame.coin1")!.LocalizedPrice);
        Assert.Equal(StoreProductKind.NonConsumable, read.Find("com.puzzlegame.removeads")!.Kind);
        Assert.Throws<FormatException>(() => StoreCatalogue.Parse("{\"items\":[]}"));
        Assert.Throws<FormatException>(() => StoreCatalogue.Parse("not json"));
    }

    /// <summary>
    /// The host is disposed before its data folder is deleted. A file still in use raises an
    /// IOException, which is ignored so that clean-up cannot fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        GameProcessState.Reset();
        Logger.RemoveSink(_log);
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
