using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using PuzzleGame.Sdk;

namespace PuzzleGame.App;

/// <summary>
/// The game's 25 remote-configuration records in their registration order. A row whose record is not
/// built yet has no maker and is skipped.
/// </summary>
public static class RemoteConfigRegistry
{
    public sealed class Row(int order, string record, Func<IRemoteConfigRecord>? make, Type? recordType = null)
    {
        public int Order { get; } = order;
        public string Record { get; } = record;
        public Func<IRemoteConfigRecord>? Make { get; } = make;

        /// <summary>The record's class, known without making one (a record made subscribes to the fetch results).</summary>
        public Type? RecordType { get; } = recordType;
    }

    private static Row[] _rows = BuildRows();

    public static IReadOnlyList<Row> Rows => _rows;

    private static Row[] BuildRows()
    {
        string[] names =
        [
            "ABMainImageConfig", "ActivityPreviewConfig", "ActivityTipsConfig", "ADMuteConfig", "ADStrategyConfig", "ZQCDNConfig",
            "ZQRatingConfig", "CoinConfig", "ContinueStyleConfig", "FreeTipsByTopic", "FunctionUnlockConfig", "GamePlayConfig",
            "GameTipsAnimConfig", "GatewayConfig", "GoodsConfig", "GuideConfig", "HintCountLevelConfig", "LowMemoryConfig",
            "LowMemoryQuit", "LuckyRewardConfig", "PatchEffectConfig", "StoryTipsConfig", "WelcomeBackConfig",
            "MissionRemoteConfig", "FakeStoryUpdateConfig",
        ];
        var own = new Dictionary<string, (Func<IRemoteConfigRecord> Make, Type Type)>
        {
            ["ABMainImageConfig"] = Of<ABMainImageConfig>(),
            ["ActivityPreviewConfig"] = Of<Features.ActivityPreviewConfig>(),
            ["ActivityTipsConfig"] = Of<Features.ActivityTipsConfig>(),
            ["ADMuteConfig"] = Of<PuzzleGame.Ads.ADMuteConfig>(),
            ["ADStrategyConfig"] = Of<PuzzleGame.Ads.ADStrategyConfig>(),
            ["ZQCDNConfig"] = Of<ZQCDNConfig>(),
            ["ZQRatingConfig"] = Of<ZQRatingConfig>(),
            ["CoinConfig"] = Of<CoinConfig>(),
            ["ContinueStyleConfig"] = Of<ContinueStyleConfig>(),
            ["FreeTipsByTopic"] = Of<FreeTipsByTopic>(),
            ["FunctionUnlockConfig"] = Of<FunctionUnlockConfig>(),
            ["GuideConfig"] = Of<GuideConfig>(),
            ["HintCountLevelConfig"] = Of<HintCountLevelConfig>(),
            ["GamePlayConfig"] = Of<GamePlayConfig>(),
            ["GameTipsAnimConfig"] = Of<GameTipsAnimConfig>(),
            ["GatewayConfig"] = Of<GatewayConfig>(),
            ["GoodsConfig"] = Of<GoodsConfig>(),
            ["LowMemoryConfig"] = Of<LowMemoryConfig>(),
            ["LowMemoryQuit"] = Of<LowMemoryQuit>(),
            ["LuckyRewardConfig"] = Of<LuckyRewardConfig>(),
            ["PatchEffectConfig"] = Of<PatchEffectConfig>(),
            ["StoryTipsConfig"] = Of<Features.Story.StoryTipsConfig>(),
            ["FakeStoryUpdateConfig"] = Of<Features.Story.FakeStoryUpdateConfig>(),
            ["WelcomeBackConfig"] = Of<WelcomeBackConfig>(),
            ["MissionRemoteConfig"] = Of<Features.Mission.MissionRemoteConfig>(),
        };
        return names.Select((n, i) => own.TryGetValue(n, out var r) ? new Row(i + 1, n, r.Make, r.Type) : new Row(i + 1, n, null)).ToArray();

        static (Func<IRemoteConfigRecord>, Type) Of<T>() where T : IRemoteConfigRecord, new() => (() => new T(), typeof(T));
    }

    /// <summary>Rows whose record is not built yet.</summary>
    public static IEnumerable<string> MissingRecords => _rows.Where(r => r.Make == null).Select(r => r.Record);

    /// <summary>
    /// Gives the options a new default-value map holding, in row order, the JSON text of a fresh record
    /// under its key (a key that occurs twice keeps the later text).
    /// </summary>
    public static void RegisterConfig(TuvoSDKInitConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var row in _rows)
        {
            if (row.Make == null) continue;
            var record = row.Make();
            map[record.RemoteKey] = Utility.Json.Serialize(record);
        }
        config.DefaultRemoteData = map;
    }

    /// <summary>Back to the foundation's own makers only (tests).</summary>
    internal static void ResetRows()
    {
        _rows = BuildRows();
    }
}
