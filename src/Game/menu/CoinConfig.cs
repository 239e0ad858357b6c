/*
 * Holds two remote-configuration records with built-in defaults, plus a short formatter for coin
 * numbers. Readers go through the static Current of a record, which asks the SDK for the row under
 * that record's Key and falls back to a new instance, so the field initialisers apply whenever the
 * lookup gives null. Callers then read fields directly or let GetDrop, GetPropsPrice and
 * GetPropsCount pick the field for a level type or prop id. OnFetchComplete reads Current again
 * instead of its own fields, and for goods also dispatches an event.
 */
using System.Globalization;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Menu;

/// <summary>"coin_config": what a won level pays, prop prices and counts, and the win multiplier values.</summary>
public sealed class CoinConfig : RemoteConfigBase<CoinConfig>
{
    public const string Key = "coin_config";
    public override string RemoteKey => Key;

    /// <summary>
    /// Looked up again on each read; while the lookup gives null, each read makes a separate
    /// object, so a value written to one fallback is gone at the next read.
    /// </summary>
    public static CoinConfig Current => TuvoSDKExtensions.GetRemoteConfig<CoinConfig>(Key) ?? new CoinConfig();

    public int main_level_drop = 20;
    public int daily_level_drop = 20;
    public int story_level_drop;
    public int limit_level_drop;
    public int main_level_star_drop = 1;
    public int daily_level_star_drop = 1;
    public int story_level_star_drop;
    public int limit_level_star_drop;
    public int main_level_no_drop;
    public int game_hint_count = 1;
    public int game_regroup_count = 1;
    public int game_magic_count = 1;
    public int game_hint_price = 100;
    public int game_regroup_price = 100;
    public int game_magic_price = 100;
    public float game_ad_mul_speed = 320f;
    public List<int> mult_reward = [4, 6, 8, 10, 8, 6, 4];

    /// <summary>
    /// With the defaults, MainLine pays 20 coins and 1 star, while Story and Activity pay 0 of
    /// both. A level type outside the four cases gets a DropItem with nothing set instead of an
    /// exception.
    /// </summary>
    public DropItem GetDrop(LevelType levelType) => levelType switch
    {
        LevelType.MainLine => new DropItem { coinCount = main_level_drop, starCount = main_level_star_drop },
        LevelType.Daily => new DropItem { coinCount = daily_level_drop, starCount = daily_level_star_drop },
        LevelType.Story => new DropItem { coinCount = story_level_drop, starCount = story_level_star_drop },
        LevelType.Activity => new DropItem { coinCount = limit_level_drop, starCount = limit_level_star_drop },
        _ => new DropItem(),
    };

    /// <summary>
    /// An id outside the three cases gives 0, the same answer as a prop configured at 0.
    /// </summary>
    public int GetPropsPrice(string propsId) => propsId switch
    {
        GameDefine.Props.HINT_ID => game_hint_price,
        GameDefine.Props.MAGIC_ID => game_magic_price,
        GameDefine.Props.REGROUP_ID => game_regroup_price,
        _ => 0,
    };

    public int GetPropsCount(string propsId) => propsId switch
    {
        GameDefine.Props.HINT_ID => game_hint_count,
        GameDefine.Props.MAGIC_ID => game_magic_count,
        GameDefine.Props.REGROUP_ID => game_regroup_count,
        _ => 0,
    };

    public override void OnFetchComplete()
    {
        // Read once, so both logged numbers come from the same instance.
        var c = Current;
        Log.I("dropConfig => {0},{1}", c.main_level_drop, c.daily_level_drop);
    }
}

/// <summary>One row of "goods_config": the remote values of one catalogue entry.</summary>
[Serializable]
public sealed class GoodsConfigData
{
    public string goods_name = "";
    public int price;
    public int reward_count;
    public string bonus = "";
    public int goods_tag;
    public int first_recharge;
}

/// <summary>"goods_config": the coin packs' rewards, bonus texts, labels and first-purchase bonuses.</summary>
public sealed class GoodsConfig : RemoteConfigBase<GoodsConfig>
{
    public const string Key = "goods_config";
    public override string RemoteKey => Key;

    public static GoodsConfig Current => TuvoSDKExtensions.GetRemoteConfig<GoodsConfig>(Key) ?? new GoodsConfig();

    /// <summary>
    /// Fallback rows set just a name and a reward; price, goods_tag and first_recharge stay 0.
    /// </summary>
    public List<GoodsConfigData> data =
    [
        new() { goods_name = "coin1", reward_count = 400 },
        new() { goods_name = "coin2", reward_count = 2000 },
        new() { goods_name = "coin3", reward_count = 4000 },
        new() { goods_name = "coin4", reward_count = 8000 },
        new() { goods_name = "coin5", reward_count = 20000 },
        new() { goods_name = "coin6", reward_count = 40000 },
    ];

    public override void OnFetchComplete()
    {
        // A null list counts as 0 here, so logging cannot throw before the event goes out.
        Log.I("goodsConfig.Count => {0}", Current.data?.Count ?? 0);
        // The event carries no rows: a listener has to read Current for them.
        EventManager.Dispatch(GameDefine.Event.REMOTE_GOODS_SUCCESS);
    }
}

/// <summary>The short number text of every coin counter.</summary>
public static class CoinHelper
{
    /// <summary>See <see cref="Utility.ShortNumber"/>.</summary>
    public static string ConvertValue(int value) => Utility.ShortNumber(value);
}
