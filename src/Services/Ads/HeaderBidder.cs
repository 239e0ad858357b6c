namespace Services.Ads;

public enum BidKind { Banner, Interstitial, Video }

/// <summary>A bid of a header-bidding exchange, handed to the mediation as a local extra parameter.</summary>
public sealed record BidResponse(string SlotId, double Price, string Token);

public sealed record BidError(int Code, string Message);

/// <summary>A header-bidding exchange as the pre-bid step sees it. Answers may come on any thread.</summary>
public interface IHeaderBidder
{
    void Start(string appId, string mediationName, bool testMode, bool logging);

    void RequestBid(BidKind kind, string slotId, int width, int height, Action<BidResponse> onBid, Action<BidError> onError);

    /// <summary>The app's store page, for exchanges that want it as application information.</summary>
    void SetStoreUrl(Uri storeUrl);
}

/// <summary>
/// An exchange that answers at once: a bid for slots it knows, "no bid" (204) for an empty slot id, and
/// nothing at all for slot ids in <see cref="Silent"/> (so the pre-bid step's time-out can be seen).
/// </summary>
public sealed class SimulatedHeaderBidder : IHeaderBidder
{
    private readonly Random _random;
    private readonly object _gate = new();

    public SimulatedHeaderBidder(int seed = 11) => _random = new Random(seed);

    public HashSet<string> Silent { get; } = new(StringComparer.Ordinal);
    public List<(BidKind Kind, string SlotId, int Width, int Height)> Requests { get; } = new();
    public string AppId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public Uri? StoreUrl { get; private set; }

    public void Start(string appId, string mediationName, bool testMode, bool logging)
    {
        AppId = appId ?? "";
        TestMode = testMode;
    }

    public void RequestBid(BidKind kind, string slotId, int width, int height, Action<BidResponse> onBid, Action<BidError> onError)
    {
        double price;
        lock (_gate)
        {
            Requests.Add((kind, slotId ?? "", width, height));
            if (Silent.Contains(slotId ?? "")) return;
            price = Math.Round(0.5 + _random.NextDouble() * 4, 2);
        }
        if (string.IsNullOrEmpty(slotId)) onError(new BidError(204, "no bid"));
        else onBid(new BidResponse(slotId, price, "bid-" + slotId + "-" + price.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    public void SetStoreUrl(Uri storeUrl) => StoreUrl = storeUrl;
}
