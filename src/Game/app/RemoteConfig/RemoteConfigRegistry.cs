using PuzzleGame.Sdk;

namespace PuzzleGame.App;

/// <summary>
/// The game's 25 remote-configuration records in their registration order. Each row's maker is set by
/// the subsystem that owns the record; a row whose owner is not built yet is skipped.
/// </summary>
public static class RemoteConfigRegistry
{
    public sealed class Row(int order, string record, Func<IRemoteConfigRecord>? make)
    {
        public int Order { get; } = order;
        public string Record { get; } = record;
        public Func<IRemoteConfigRecord>? Make { get; internal set; } = make;
    }

    private static Row[] _rows = BuildRows();

    /// <summary>The player's "closed once" flag of a welcome-back popup (save data); unset means never closed.</summary>
    public static Func<InitiativePopupType, bool>? IsWelcomeClosed { get; set; }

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
            ["ZQRatingConfig"] = () => new ZQRatingConfig(),
            ["FunctionUnlockConfig"] = () => new FunctionUnlockConfig(),
            ["LowMemoryConfig"] = () => new LowMemoryConfig(),
            ["LowMemoryQuit"] = () => new LowMemoryQuit(),
            ["WelcomeBackConfig"] = () => new WelcomeBackConfig(),
        };
        return names.Select((n, i) => new Row(i + 1, n, own.GetValueOrDefault(n))).ToArray();
    }

    /// <summary>Sets the maker of a record row by its class name; the owning subsystem calls this once at load.</summary>
    public static void SetMaker(string record, Func<IRemoteConfigRecord> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        var row = _rows.FirstOrDefault(r => r.Record == record)
            ?? throw new ArgumentException("No remote-configuration record is registered under " + record, nameof(record));
        row.Make = make;
    }

    /// <summary>Rows whose owner has not set a maker yet.</summary>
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
        IsWelcomeClosed = null;
    }
}
