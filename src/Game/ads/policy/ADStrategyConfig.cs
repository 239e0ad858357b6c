/*
 * Decides from a remote record and the player's progress whether an ad may show now. The campaign
 * picks a strategy, the level type picks a cool-down table inside it, and the highest reached
 * level picks a row, whose seconds are compared with the time of the last rewarded ad or with the
 * stage and game start times. The show gates and the remaining-time readout share this path, but
 * only the gates log and report the strategy. A completed fetch asks the banner to re-evaluate
 * itself.
 */
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using PuzzleGame.Sdk;

namespace PuzzleGame.Ads;

/// <summary>
/// The remote record "ad_strategy_config": which strategy the player's acquisition campaign gets, and
/// for each strategy when the banner and the interstitials may show and how long each ad point waits.
/// </summary>
public sealed class ADStrategyConfig : RemoteConfigBase<ADStrategyConfig>
{
    public const string KEY = "ad_strategy_config";

    public string default_ad_strategy;
    public Dictionary<string, string> campaign_strategy;
    public Dictionary<string, AdStrategyItem> strategy_config;

    public ADStrategyConfig()
    {
        default_ad_strategy = "strategy_retention";
        campaign_strategy = new Dictionary<string, string>();
        strategy_config = new Dictionary<string, AdStrategyItem>
        {
            ["strategy_retention"] = AdStrategyItem.BuiltIn(),
            ["strategy_roi"] = AdStrategyItem.BuiltIn(),
        };
    }

    public override string RemoteKey => KEY;

    public static ADStrategyConfig Current => TuvoSDKExtensions.GetRemoteConfig<ADStrategyConfig>(KEY) ?? new ADStrategyConfig();

    // ---- the strategy ----

    public static AdStrategyItem GetStrategyItem() => Current.ChooseItem(log: true);

    /// <summary>
    /// Resolves in three steps: the campaign's strategy, then the record's default strategy, then
    /// the built-in code default, so the result is never null. With log false it also skips the
    /// analytics property, which lets the readout call it without side effects.
    /// </summary>
    private AdStrategyItem ChooseItem(bool log)
    {
        var campaign = PlayerData.Instance.GetUserCampaignInfo() ?? "";
        string? name = null;
        // A player without a campaign looks up the empty string, and a record without a campaign
        // map skips the lookup; both normally continue with the default strategy.
        if (campaign_strategy == null || !campaign_strategy.TryGetValue(campaign, out name))
        {
            if (log) Log.I("[ADStrategyConfig]:该campaign: " + campaign + "配置不存在，使用默认配置");
            name = null;
        }
        // Also catches a campaign that is present but mapped to a null or empty name.
        if (string.IsNullOrEmpty(name)) name = default_ad_strategy ?? "";

        var strategies = strategy_config ?? new Dictionary<string, AdStrategyItem>();
        // The null test matters because a fetched record can hold a strategy key whose value is
        // null.
        if (!strategies.TryGetValue(name, out var item) || item == null)
        {
            if (strategies.TryGetValue(default_ad_strategy ?? "", out item) && item != null)
            {
                if (log) Log.I("[ADStrategyConfig]:配置不存在，使用默认配置");
            }
            else
            {
                item = AdStrategyItem.CodeDefault();
                if (log) Log.E("[ADStrategyConfig]:配置不存在，使用代码默认配置");
            }
        }
        if (log) Analytics.SetUserProperty(GameDefine.Analytics.AD_STRATEGY_NAME, name);
        return item;
    }

    /// <summary>The cool-down table of the level type, falling back to type_0 when absent or empty.</summary>
    public static List<List<int>>? GetStrategyTypeValue(LevelType levelType, AdStrategyItem item)
    {
        // Level types outside these four have no table of their own and go straight to type_0.
        var own = levelType switch
        {
            LevelType.MainLine => item.type_1,
            LevelType.Daily => item.type_2,
            LevelType.Story => item.type_3,
            LevelType.Activity => item.type_5,
            _ => null,
        };
        if (own is { Count: > 0 }) return own;
        return item.type_0 is { Count: > 0 } ? item.type_0 : null;
    }

    /// <summary>The last row of the table whose blevel the player has reached (rows are meant to ascend).</summary>
    public static List<int>? GetItemConfig(LevelType levelType, int bLevel, AdStrategyItem item)
    {
        var table = GetStrategyTypeValue(levelType, item);
        if (table == null)
        {
            Log.E("[ADStrategyConfig]:没有默认配置 levelType: {0}", levelType);
            return null;
        }
        // Searching from the end makes the highest reached row win. With the built-in type_0 rows
        // starting at 1 and 4, level 3 gets the 500 row and level 4 or above gets the 120 row.
        // Rows out of ascending order would let a lower threshold win.
        for (var i = table.Count - 1; i >= 0; i--)
        {
            var row = table[i];
            if (row is { Count: > 0 } && row[0] <= bLevel) return row;
        }
        Log.E("[ADStrategyConfig]:没有满足blevel条件的数组配置blevel: {0}", bLevel);
        return null;
    }

    /// <summary>Positions 1 to 5 of the row; a position the row lacks reads 0.</summary>
    public static (int c1, int c2, int c3, int c4, int c5) CheckParam(List<int> row)
    {
        // Position 0 is the level threshold, so cool-downs start at 1. A short row such as [4,
        // 120] yields 120 for c1 and 0 for the rest, meaning no wait at those points.
        int At(int i) => i < row.Count ? row[i] : 0;
        return (At(1), At(2), At(3), At(4), At(5));
    }

    // ---- the gates ----

    public static bool CanShowAd(AdPoint adPoint, LevelType levelType)
    {
        var item = GetStrategyItem();
        var bLevel = PlayerData.Instance.GetPlayMaxLevel();
        // Returning before the row lookup keeps players below the unlock level from logging a
        // missing-row error.
        if (bLevel < item.unlock_inter) return false;
        return CanShowAdInner(adPoint, GetItemConfig(levelType, bLevel, item), item);
    }

    public static bool CanShowAdInner(AdPoint adPoint, List<int>? row, AdStrategyItem item)
    {
        if (row == null || row.Count == 0) return false;
        var (c1, c2, c3, c4, c5) = CheckParam(row);
        long now = Utility.Time.GetTimestamp();
        var last = ADManager.Instance.watchRewardADTimetamp;
        var game = GameManager.Instance;
        switch (adPoint)
        {
            case AdPoint.LevelStart: return now - last >= c1;
            case AdPoint.LevelEnd: return now - last >= c4;
            case AdPoint.Welcome: return now - last >= c5;
            case AdPoint.StageEnd:
                // Stage end passes on either of two tests: c2 measured from a stage start, or c3
                // measured from the game start when stage_total_type is nonzero and from the last
                // rewarded ad otherwise.
                if (now - game.LastStageBeginTime >= c2) return true;
                return item.stage_total_type != 0 ? now - game.GameBeginTime >= c3 : now - last >= c3;
            default: return now - last >= 0;
        }
    }

    public static bool CanShowBanner() => PlayerData.Instance.GetPlayMaxLevel() >= GetStrategyItem().unlock_ban;

    // ---- remaining cool-downs, for the readiness overlay ----

    public static List<int>? GetCDInfo(LevelType levelType)
    {
        var item = Current.ChooseItem(log: false);
        var level = PlayerData.Instance.GetPlayMaxLevel();
        if (level < item.unlock_inter) return null;
        return GetCD(GetItemConfig(levelType, level, item), item);
    }

    public static List<int>? GetCD(List<int>? row, AdStrategyItem item)
    {
        if (row == null || row.Count == 0) return null;
        var (c1, c2, c3, c4, c5) = CheckParam(row);
        long now = Utility.Time.GetTimestamp();
        var last = ADManager.Instance.watchRewardADTimetamp;
        var game = GameManager.Instance;
        int Left(double v) => (int)Math.Max(0, v);
        // The order differs from the row's: level start, stage end second test, level end,
        // welcome, then stage end first test. Readers index by position, so keep it. An elapsed
        // wait reads 0, never negative: 120 seconds with 50 gone gives 70.
        return
        [
            Left(last + c1 - now),
            item.stage_total_type != 0 ? Left((double)game.GameBeginTime + c3 - now) : Left(last + c3 - now),
            Left(last + c4 - now),
            Left(last + c5 - now),
            Left((double)game.CurStageBeginTime + c2 - now),
        ];
    }

    public override void OnFetchComplete()
    {
        var fetched = Current;
        Log.I("ADStrategyConfig => " + Utility.Json.Serialize(fetched.campaign_strategy));
        // The new record may carry a different unlock_ban, so the banner has to check its gate
        // again.
        EventManager.Dispatch(GameDefine.Event.REFRESH_BANNER);
    }
}
