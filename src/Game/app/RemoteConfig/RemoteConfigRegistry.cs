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
    public sealed class Row(int order, string record, Func<IRemoteConfigRecord>? make)
    {
        public int Order { get; } = order;
        public string Record { get; } = record;
        public Func<IRemoteConfigRecord>? Make { get; } = make;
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
        var own = new Dictionary<string, Func<IRemoteConfigRecord>>
        {
            ["ABMainImageConfig"] = () => new ABMainImageConfig(),
            ["ActivityPreviewConfig"] = () => new Features.ActivityPreviewConfig(),
            ["ActivityTipsConfig"] = () => new Features.ActivityTipsConfig(),
            ["ADMuteConfig"] = () => new PuzzleGame.Ads.ADMuteConfig(),
            ["ADStrategyConfig"] = () => new PuzzleGame.Ads.ADStrategyConfig(),
            ["ZQCDNConfig"] = () => new ZQCDNConfig(),
            ["ZQRatingConfig"] = () => new ZQRatingConfig(),
            ["CoinConfig"] = () => new CoinConfig(),
            ["ContinueStyleConfig"] = () => new ContinueStyleConfig(),
            ["FreeTipsByTopic"] = () => new FreeTipsByTopic(),
            ["FunctionUnlockConfig"] = () => new FunctionUnlockConfig(),
            ["GuideConfig"] = () => new GuideConfig(),
            ["HintCountLevelConfig"] = () => new HintCountLevelConfig(),
            ["GamePlayConfig"] = () => new GamePlayConfig(),
            ["GameTipsAnimConfig"] = () => new GameTipsAnimConfig(),
            ["GatewayConfig"] = () => new GatewayConfig(),
            ["GoodsConfig"] = () => new GoodsConfig(),
            ["LowMemoryConfig"] = () => new LowMemoryConfig(),
            ["LowMemoryQuit"] = () => new LowMemoryQuit(),
            ["LuckyRewardConfig"] = () => new LuckyRewardConfig(),
            ["PatchEffectConfig"] = () => new PatchEffectConfig(),
            ["StoryTipsConfig"] = () => new Features.Story.StoryTipsConfig(),
            ["FakeStoryUpdateConfig"] = () => new Features.Story.FakeStoryUpdateConfig(),
            ["WelcomeBackConfig"] = () => new WelcomeBackConfig(),
            ["MissionRemoteConfig"] = () => new Features.Mission.MissionRemoteConfig(),
        };
        return names.Select((n, i) => new Row(i + 1, n, own.GetValueOrDefault(n))).ToArray();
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
