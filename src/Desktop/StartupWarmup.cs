using Engine.Assets;
using Engine.Logging;
using Engine.Storage;
using Engine.Text;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Serialization;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Desktop;

/// <summary>
/// Start-up spends its first fifth of a second with the main thread inside the window library's
/// creation of the window, and without a window it reaches for the database at once. Meanwhile pool
/// threads get ready what the game's start and its first frame reach for first: the system font
/// located (a known file, or else a fontconfig query in a child process) and its glyph metrics read, the database library's
/// native part loaded, the JSON library's readers and contracts made for the shipped settings, the
/// remote records, the version files, the records the first frame saves, the services configuration, the content bundle and the content databases' typed rows, the sound table and
/// the interface terms, the console's writer opened, the hashing and network libraries loaded. Everything here reads
/// shipped files into throwaway objects and leaves only the runtime's and the JSON library's caches
/// behind, which are thread-safe; whatever is not done by the time the main thread needs it, the main
/// thread does itself, as it would without this.
/// </summary>
public static class StartupWarmup
{
    /// <summary>
    /// Each group runs on a pool thread of its own: the main thread reaches for the database within a
    /// few milliseconds of the start when there is no window to wait for, and the groups share nothing
    /// but the runtime's own caches.
    /// </summary>
    public static Task Start()
    {
        // Before any group reads JSON: what they build lands in the contracts the game's start reads with.
        JsonContracts.Install();
        return Task.WhenAll(
            // Queued first, as the game's start reaches for them within a few milliseconds: the interface
            // terms, then the services configuration with the analytics' set-up, the sound table, the
            // content bundle and the content databases' records with the first frame.
            Task.Run(() =>
            {
                // The interface terms' reader (a table of tables), on a document of one term; the real one is read at the start.
                Try("interface terms", () => Utility.Json.Deserialize<Dictionary<string, Dictionary<string, string>>>("{\"en\":{\"a\":\"b\"}}"));
                Try("services configuration", WarmServicesConfig);
                Try("sound table", () => AudioConfigSO.Parse("{\"paths\":[{\"type\":\"BGM\",\"path\":\"a\"}]}")?.Init());
                Try("content bundle", WarmContentBundle);
                Try("content records", WarmContentRecords);
            }),
            Task.Run(() => Try("database", WarmDatabase)),
            Task.Run(() => Try("font", () => FontLibrary.Default.EnsureGlyphs("0123456789/%"))),
            Task.Run(() =>
            {
                Try("json", WarmJson);
                Try("versions", WarmVersions);
                Try("saved records", WarmSavedRecords);
            }),
            // The longest warm-up, and the game's start wants it first of the JSON ones, about half-way to
            // its first frame: its records are shared out between threads of their own.
            Task.Run(() => Try("remote records 1", () => WarmRemoteRecords(0, RemoteRecordThreads))),
            Task.Run(() => Try("remote records 2", () => WarmRemoteRecords(1, RemoteRecordThreads))),
            Task.Run(() => Try("remote records 3", () => WarmRemoteRecords(2, RemoteRecordThreads))),
            Task.Run(() =>
            {
                Try("console", () => _ = Console.Out.Encoding);
                Try("language table", () => _ = ILUtil.LanguageCodeMap.Count);
                // The network watch lists the interfaces, which loads native parts.
                Try("network", () => _ = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces().Length);
            }));
    }

    /// <summary>The shipped services configuration, read as the analytics' set-up reads it, into a throwaway record.</summary>
    private static void WarmServicesConfig()
    {
        var path = Path.Combine(ResourcesRoot, PuzzleGame.Sdk.SdkStartOptions.ServicesResourceFile);
        if (!File.Exists(path)) return;
        Newtonsoft.Json.JsonConvert.DeserializeObject<PuzzleGame.Sdk.TuvoServicesConfig>(File.ReadAllText(path),
            new Newtonsoft.Json.JsonSerializerSettings { ObjectCreationHandling = Newtonsoft.Json.ObjectCreationHandling.Replace });
    }

    private static void WarmDatabase()
    {
        using var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1";
        command.ExecuteScalar();
    }

    private static void WarmJson()
    {
        JsonContracts.Install();
        var settings = Path.Combine(ResourcesRoot, "GameSettings.json");
        if (File.Exists(settings)) GameSettings.Parse(File.ReadAllText(settings));
        // Writing has its own first-use cost (the writer's state tables), paid by the first save.
        Newtonsoft.Json.Linq.JObject.Parse("{\"a\":[1,\"b\"]}").ToString(Newtonsoft.Json.Formatting.None);
    }

    /// <summary>
    /// The SDK's start writes a fresh copy of every remote record as its default; finding the JSON
    /// library's contracts for the records and the classes inside them (by reflection, once per type)
    /// is most of that cost. No record is made here: a record made subscribes to the fetch results.
    /// </summary>
    private static void WarmRemoteRecords(int share, int shares)
    {
        var seen = new HashSet<Type>();
        var rows = RemoteConfigRegistry.Rows;
        // From the last record back: the SDK's start writes them from the first on, so when it arrives
        // before the warm-ups end it meets their work instead of building the same contracts beside them.
        for (var i = rows.Count - 1 - share; i >= 0; i -= shares)
            if (rows[i].RecordType is { } type) ResolveContracts(type, seen);
    }

    private const int RemoteRecordThreads = 3;

    /// <summary>The records the content databases' load reads as lists of typed rows (the rest it reads field by field).</summary>
    private static void WarmContentRecords()
    {
        var seen = new HashSet<Type>();
        foreach (var type in new[] { typeof(List<PuzzleGame.Features.Mission.MissionConfigItem>), typeof(List<StageEffectItem>), typeof(List<StageRewardItem>) })
            ResolveContracts(type, seen);
    }

    /// <summary>The records a first start's first frame writes to the preferences: the level opened, the rating's record, the SDK's own and its remote values' cache.</summary>
    private static void WarmSavedRecords()
    {
        var seen = new HashSet<Type>();
        foreach (var type in new[] { typeof(ALevel), typeof(List<RateLocalData>), typeof(PuzzleGame.Sdk.TuvoSDKSerializedModel), typeof(PuzzleGame.Sdk.RemoteConfigLocalCache) })
            ResolveContracts(type, seen);
    }

    private static void ResolveContracts(Type type, HashSet<Type> seen)
    {
        if (!seen.Add(type)) return;
        switch (JsonContracts.Instance.ResolveContract(type))
        {
            case JsonObjectContract record:
                foreach (var member in record.Properties)
                    if (!member.Ignored && member.PropertyType != null) ResolveContracts(member.PropertyType, seen);
                break;
            case JsonArrayContract list when list.CollectionItemType != null:
                ResolveContracts(list.CollectionItemType, seen);
                break;
            case JsonDictionaryContract map when map.DictionaryValueType != null:
                ResolveContracts(map.DictionaryValueType, seen);
                break;
        }
    }

    /// <summary>The version file and the manifest it names, read as the start reads them, into throwaway records.</summary>
    private static void WarmVersions()
    {
        var bundles = Path.Combine(ResourcesRoot, "Bundles");
        var versions = Path.Combine(bundles, Versions.Filename);
        if (!File.Exists(versions)) return;
        var info = Utility.Json.Deserialize<VersionInfo>(File.ReadAllText(versions));
        // The serializer's writer, on a record that goes nowhere.
        Utility.Json.Serialize(info);
        var manifest = info?.data is { Count: > 0 } data ? data[0]?.file : null;
        if (manifest == null || !SafeName.IsValid(manifest)) return;
        var path = Path.Combine(bundles, manifest);
        if (File.Exists(path)) Utility.Json.Deserialize<ManifestInfo>(File.ReadAllText(path));
    }

    /// <summary>
    /// The shipped content bundle opened, checked and its texts read as JSON, as the content databases'
    /// load does a moment later from the copy it makes of it.
    /// </summary>
    private static void WarmContentBundle()
    {
        var file = Directory.EnumerateFiles(Path.Combine(ResourcesRoot, "Bundles"), "100_config_*.ab").FirstOrDefault();
        if (file == null) return;
        using var bundle = Bundle.Open(file);
        foreach (var entry in bundle.Entries)
            if (entry.Kind == AssetKind.Text && entry.Path.EndsWith(".json", StringComparison.Ordinal))
                Newtonsoft.Json.Linq.JToken.Parse(bundle.LoadText(entry.Path));
    }

    private static string ResourcesRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    private static void Try(string what, Action warm)
    {
        try { warm(); }
        catch (Exception e)
        {
            // Only time is lost: the main thread meets the same failure where it matters and reports it there.
            Logger.Debug($"[Startup] warming the {what} did not work: {e.Message}");
        }
    }
}
