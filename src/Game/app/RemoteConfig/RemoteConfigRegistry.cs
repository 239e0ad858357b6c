using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.App;

/// <summary>
/// The game's 25 remote-configuration records in their registration order. The foundation knows its
/// own records; each subsystem above it registers its records when the game's code is loaded
/// (<see cref="Register{T}"/>). A row whose record is not built yet has no maker and is skipped.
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

    // Declared before the rows, which are built from it.
    private static readonly Dictionary<string, (Func<IRemoteConfigRecord> Make, Type Type)> Registered = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static readonly Engine.Scene.WorldLocal<Row[]> __rows = new(() => BuildRows(), writableOutsideAWorld: true);
    private static Row[] _rows { get => __rows.Value; set => __rows.Value = value; }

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
            ["ZQCDNConfig"] = Of<ZQCDNConfig>(),
            ["ZQRatingConfig"] = Of<ZQRatingConfig>(),
            ["FunctionUnlockConfig"] = Of<FunctionUnlockConfig>(),
            ["GatewayConfig"] = Of<GatewayConfig>(),
            ["LowMemoryConfig"] = Of<LowMemoryConfig>(),
            ["LowMemoryQuit"] = Of<LowMemoryQuit>(),
            ["WelcomeBackConfig"] = Of<WelcomeBackConfig>(),
        };
        foreach (var (record, maker) in Registered) own.TryAdd(record, maker);
        return names.Select((n, i) => own.TryGetValue(n, out var r) ? new Row(i + 1, n, r.Make, r.Type) : new Row(i + 1, n, null)).ToArray();

    }

    private static (Func<IRemoteConfigRecord>, Type) Of<T>() where T : IRemoteConfigRecord, new() => (() => new T(), typeof(T));

    /// <summary>
    /// Gives the row named <paramref name="record"/> its record. A name outside the table is a mistake
    /// of the caller and throws; registering a row again replaces its record.
    /// </summary>
    public static void Register<T>(string record) where T : IRemoteConfigRecord, new()
    {
        lock (Gate)
        {
            Registered[record] = Of<T>();
            var rows = BuildRows();
            if (rows.All(r => r.Record != record))
            {
                Registered.Remove(record);
                throw new ArgumentException($"'{record}' is not a row of the remote-configuration table.", nameof(record));
            }
            _rows = rows;
        }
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

    /// <summary>The rows built again from the foundation's makers and the registered ones (tests).</summary>
    internal static void ResetRows()
    {
        _rows = BuildRows();
    }
}
