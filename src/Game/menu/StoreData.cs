/*
 * Keeps the store's catalogue in memory and pays out finished coin-pack purchases. The constructor
 * creates the fixed set of entries; Initialize merges the configs through RefreshConfig and
 * subscribes to two events. From then on a purchase event runs OnPurchaseOver, which credits
 * coins, and a remote-goods event merges again; an accepted purchase and a merge both end by
 * dispatching REFRESH_STORE_DATA. Entries are updated in place in goodsInfoDic, and the two
 * product lists hold the same objects in sorted order. A spent first-purchase bonus is remembered
 * per product in LocalStoreage.
 */
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;
using PuzzleGame.Play;

namespace PuzzleGame.Menu;

/// <summary>
/// The goods catalogue: six coin packs bought with money and three props bought with coins, merged
/// with "goods_config" and "coin_config", and the crediting of a completed coin-pack purchase with its
/// one-time first-purchase bonus.
/// </summary>
public sealed class StoreData : Singleton<StoreData>
{
    public enum ItemType { Coin = 0, Props = 2 }
    public enum CostType { Dollar = 0, Coin = 1 }
    public enum GoodsTag { None = 0, Best = 1, Most = 2 }

    public sealed class GoodsConfigInfo
    {
        public string goodsName = "";
        public ItemType itemType;
        public string icon = "";
        /// <summary>Null until a "goods_config" row names the entry.</summary>
        public EInt? itemCount;
        public string bonusDes = "";
        public int goodsTag;
        public CostType costType;
        public int firstRecharge;
        public int price;

        /// <summary>
        /// Coin prices are the plain number, formatted alike in every culture. A money price is
        /// asked from IAPManager by goodsName, because RefreshConfig leaves the price of the coin
        /// packs alone.
        /// </summary>
        public string PriceString => costType == CostType.Coin
            ? price.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : IAPManager.Instance.GetProductPriceString(goodsName);

        public int CompareTo(GoodsConfigInfo? other)
        {
            if (other == null) return -1;
            return Count(other) < Count(this) ? 1 : -1;
        }

        /// <summary>
        /// An entry without a count is taken as 0, so a pack not yet configured sorts first and
        /// would credit nothing.
        /// </summary>
        internal static int Count(GoodsConfigInfo g) => g.itemCount?.Value ?? 0;
    }

    public const string FIRST_RECHARGE_KEY = "FIRST_RECHARGE_";

    public readonly Dictionary<string, GoodsConfigInfo> goodsInfoDic = new(StringComparer.Ordinal);
    /// <summary>
    /// RefreshConfig ends by assigning new lists, so read this field again after a refresh instead
    /// of holding on to the list.
    /// </summary>
    public List<GoodsConfigInfo> coinProducts = new();
    public List<GoodsConfigInfo> propsProducts = new();
    /// <summary>
    /// Lets Initialize run again without adding the handlers twice; OnPurchaseOver credits coins on
    /// each run, so a doubled handler would pay twice.
    /// </summary>
    private bool _subscribed;

    public StoreData()
    {
        for (var i = 1; i <= 6; i++)
            Add("coin" + i, ItemType.Coin, CostType.Dollar, "UI/Store/shop_icon_coin" + i + ".png", 0, null);
        Add(GameDefine.Props.HINT_ID, ItemType.Props, CostType.Coin, "UI/Store/shop_icon_hint.png", 100, 1);
        Add(GameDefine.Props.REGROUP_ID, ItemType.Props, CostType.Coin, "UI/Store/shop_icon_regroup.png", 100, 2);
        Add(GameDefine.Props.MAGIC_ID, ItemType.Props, CostType.Coin, "UI/Store/shop_icon_magic.png", 100, 3);
    }

    private void Add(string name, ItemType type, CostType cost, string icon, int price, int? count) =>
        goodsInfoDic[name] = new GoodsConfigInfo
        {
            goodsName = name, itemType = type, costType = cost, icon = icon, price = price,
            itemCount = count.HasValue ? new EInt(count.Value) : null,
        };

    public void Initialize()
    {
        coinProducts = new List<GoodsConfigInfo>();
        propsProducts = new List<GoodsConfigInfo>();
        RefreshConfig();
        if (_subscribed) return;
        EventManager.AddListenner(GameDefine.Event.PURCHASE_OVER, OnPurchaseOver);
        EventManager.AddListenner(GameDefine.Event.REMOTE_GOODS_SUCCESS, OnGoodsRemoteSuccess);
        _subscribed = true;
    }

    /// <summary>Removes the two subscriptions; the application root runs it when it is destroyed.</summary>
    public void OnDestroy()
    {
        EventManager.RemoveListenner(GameDefine.Event.PURCHASE_OVER, OnPurchaseOver);
        EventManager.RemoveListenner(GameDefine.Event.REMOTE_GOODS_SUCCESS, OnGoodsRemoteSuccess);
        _subscribed = false;
    }

    public void RefreshConfig()
    {
        coinProducts.Clear();
        propsProducts.Clear();
        var goods = GoodsConfig.Current;
        foreach (var row in goods.data ?? new List<GoodsConfigData>())
        {
            // A null row, a row without a name or one for an unknown product is skipped, so the
            // config can change an entry but not add one. An entry whose row is missing keeps its
            // earlier values.
            if (row?.goods_name == null || !goodsInfoDic.TryGetValue(row.goods_name, out var info)) continue;
            info.itemCount = new EInt(row.reward_count);
            info.bonusDes = string.IsNullOrEmpty(row.bonus) ? "" : row.bonus + " Bonus";
            info.goodsTag = row.goods_tag;
            info.firstRecharge = row.first_recharge;
            if (info.costType == CostType.Coin) info.price = row.price;
        }
        var coins = CoinConfig.Current;
        foreach (var info in goodsInfoDic.Values)
        {
            if (info.itemType == ItemType.Coin && info.costType == CostType.Dollar) coinProducts.Add(info);
            else if (info.itemType == ItemType.Props)
            {
                // Runs after the row loop, so for a prop the coin_config price replaces the row's.
                info.price = coins.GetPropsPrice(info.goodsName);
                propsProducts.Add(info);
            }
        }
        // Ascending by item count; a stable sort keeps equal counts in catalogue order, which the
        // entries' own comparison (it never answers "equal") cannot promise.
        coinProducts = coinProducts.OrderBy(GoodsConfigInfo.Count).ToList();
        propsProducts = propsProducts.OrderBy(GoodsConfigInfo.Count).ToList();
    }

    public GoodsConfigInfo? GetGoodsConfigInfo(string key) => key != null && goodsInfoDic.TryGetValue(key, out var g) ? g : null;

    public bool HasFirstRecharge(string? goodsName)
    {
        if (string.IsNullOrEmpty(goodsName))
        {
            Log.E("goodsName is null");
            return false;
        }
        // True while the bonus is still to be had: the flag is absent or 0 until SetFirstRecharge
        // stores 1.
        return LocalStoreage.GetInt(FIRST_RECHARGE_KEY + goodsName, 0) == 0;
    }

    public void SetFirstRecharge(string? goodsName)
    {
        if (string.IsNullOrEmpty(goodsName))
        {
            Log.E("goodsName is null");
            return;
        }
        LocalStoreage.SetInt(FIRST_RECHARGE_KEY + goodsName, 1);
    }

    /// <summary>The first-purchase bonus: count × percent / 100 in single precision, halves to the even neighbour.</summary>
    public static int FirstRechargeBonus(int itemCount, int firstRecharge)
    {
        // The product is taken in int and wraps on overflow before it becomes a float. For
        // example, 25 × 10 gives 250, then 2.5 and 2 after rounding, while 35 × 10 gives 3.5 and
        // 4.
        var product = unchecked(itemCount * firstRecharge);
        return (int)MathF.Round((float)product / 100f, MidpointRounding.ToEven);
    }

    public void OnPurchaseOver(IEventData? data)
    {
        // Expects an object array with a bool and a product name in its first two places. A
        // payload of another shape, a failed purchase or an unknown product ends the method
        // without credit or dispatch.
        if (data is not EventData<object[]> { Data: { Length: >= 2 } args }) return;
        if (args[0] is not bool success || args[1] is not string productName) return;
        if (!success) return;
        var info = GetGoodsConfigInfo(productName);
        if (info == null) return;
        if (info.itemType == ItemType.Coin)
        {
            var count = GoodsConfigInfo.Count(info);
            var credit = count;
            // Read once before crediting, because the same answer decides the amount and, further
            // down, whether the flag is set. With 1000 coins and a firstRecharge of 50, the first
            // purchase credits 1500 and later ones 1000.
            var bonusPending = info.firstRecharge > 0 && HasFirstRecharge(info.goodsName);
            if (bonusPending) credit = count + FirstRechargeBonus(count, info.firstRecharge);
            var player = PlayerData.Instance;
            player.UserCoins = player.UserCoins + credit;
            player.AddIapCoinCount(credit, productName);
            if (bonusPending) SetFirstRecharge(info.goodsName);
        }
        EventManager.Dispatch(GameDefine.Event.REFRESH_STORE_DATA);
    }

    public void OnGoodsRemoteSuccess(IEventData? data)
    {
        RefreshConfig();
        EventManager.Dispatch(GameDefine.Event.REFRESH_STORE_DATA);
    }
}
