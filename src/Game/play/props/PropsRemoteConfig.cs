/*
 * Reads three remote settings: free uses per prop, free hints by levels played, and the tutorial
 * conditions. Each class names its key, carries defaults in its field initialisers, and offers
 * Current, which asks the SDK again on each read and falls back to a new object with those
 * defaults. OnFetchComplete runs the follow-up work; for the hint table that means sorting the
 * rows that GetCountByBPlay relies on.
 */
using Newtonsoft.Json;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Play;

/// <summary>"free_tips_by_topic": the lifetime allowance of free uses of each prop.</summary>
public sealed class FreeTipsByTopic : RemoteConfigBase<FreeTipsByTopic>
{
    public const string Key = "free_tips_by_topic";
    public override string RemoteKey => Key;

    public int init_times = 2;
    public int init_magic_times = 1;
    public int init_regroup_times = 1;

    public static FreeTipsByTopic Current => TuvoSDKExtensions.GetRemoteConfig<FreeTipsByTopic>(Key) ?? new FreeTipsByTopic();

    public int GetInitTimesByPropsId(string? id) => id switch
    {
        GameDefine.Props.HINT_ID => init_times,
        GameDefine.Props.MAGIC_ID => init_magic_times,
        GameDefine.Props.REGROUP_ID => init_regroup_times,
        _ => 0,
    };

    public override void OnFetchComplete()
    {
        Log.I("freeTipsByTopic.init_times = {0}", Current.init_times);
        // Announces the change so that listeners can read the new allowance.
        EventManager.Dispatch(GameDefine.Event.USER_HINT_CHANGE);
    }
}

/// <summary>One row of "hint_count_level_config": from <see cref="bPlay"/> levels played on, each picture grants <see cref="count"/> free hints.</summary>
public sealed class LevelHintItem : IComparable<LevelHintItem>
{
    public int bPlay;
    public int count;

    // Never reports two rows equal, as the record's sort has always done.
    public int CompareTo(LevelHintItem? other) => other != null && other.bPlay < bPlay ? 1 : -1;
}

/// <summary>"hint_count_level_config": free hints per picture by the number of levels played.</summary>
public sealed class HintCountLevelConfig : RemoteConfigBase<HintCountLevelConfig>
{
    public const string Key = "hint_count_level_config";
    public override string RemoteKey => Key;

    /// <summary>
    /// Without Replace, Json.NET would add the fetched rows to the default list and keep the
    /// default row among them.
    /// </summary>
    [JsonProperty(ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public List<LevelHintItem> data = [new LevelHintItem { bPlay = 0, count = 0 }];

    public static HintCountLevelConfig Current => TuvoSDKExtensions.GetRemoteConfig<HintCountLevelConfig>(Key) ?? new HintCountLevelConfig();

    public int GetCountByBPlay(int bPlay)
    {
        // Scans from the end for the last row whose bPlay has been reached, so the rows must be in
        // ascending order. With rows (0, 3) and (10, 1), 12 levels played give 1 and 5 give 3.
        // Null rows are skipped, and no match gives 0.
        for (var i = data.Count - 1; i >= 0; i--)
            if (data[i] != null && data[i].bPlay <= bPlay) return data[i].count;
        return 0;
    }

    public override void OnFetchComplete()
    {
        var c = Current;
        c.data ??= new List<LevelHintItem>();
        c.data.RemoveAll(r => r == null);
        // OrderBy compares the bPlay numbers and does not use CompareTo. It is stable, so of two
        // rows with the same bPlay the later one wins the backward scan.
        c.data = c.data.OrderBy(r => r.bPlay).ToList();
        Log.I("data => {0}", c.data.Count);
    }
}

/// <summary>"guide_config": when the regroup and magic tutorials are due.</summary>
public sealed class GuideConfig : RemoteConfigBase<GuideConfig>
{
    public const string Key = "guide_config";
    public override string RemoteKey => Key;

    public int regroup_level_condition = 2;
    public int new_magic_level_condition = 7;
    public int new_magic_patch_condition = 21;
    public int old_magic_level_condition = 4;

    public static GuideConfig Current => TuvoSDKExtensions.GetRemoteConfig<GuideConfig>(Key) ?? new GuideConfig();

    /// <summary>
    /// The arguments are positional, so their order must match the GuideConditions constructor.
    /// </summary>
    public GuideConditions ToConditions() =>
        new(regroup_level_condition, new_magic_level_condition, new_magic_patch_condition, old_magic_level_condition);

    public override void OnFetchComplete() => Log.I("guideConfig => {0}", Current.regroup_level_condition);
}
