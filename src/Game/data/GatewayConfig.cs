using System.Globalization;
using Engine.Storage;
using Engine.Tasks;
using Newtonsoft.Json;
using PuzzleGame.App;
using PuzzleGame.Play;
using PuzzleGame.Sdk;

namespace PuzzleGame.Data;

/// <summary>
/// The gateway record: the current generation of every content database, the hot-update version and
/// the lowest app build that needs no update. After a fetch, each database whose generation changed
/// (or whose cached copy is missing) is downloaded into the cache and reloaded while the game runs.
/// </summary>
public sealed class GatewayConfig : RemoteConfigBase<GatewayConfig>
{
    public const string NewAppVersionTerm = "NewAppVersion";

    public string? mainline_db_generation_v2;
    public string? story_db_generation;
    public string? activity_db_generation;
    public string? language_db_generation;
    public string? weektask_db_generation;
    public string? hotupdate_version;
    public string? min_app_build_code;

    public GatewayConfig()
    {
        var s = Game.Settings;
        mainline_db_generation_v2 = s.MainLineDBGeneration;
        story_db_generation = s.StoryDBGeneration;
        activity_db_generation = s.ActivityDBGeneration;
        language_db_generation = s.LanguageDBGeneration;
        weektask_db_generation = s.WeekTaskDBGeneration;
        hotupdate_version = s.HotupdateVersion;
    }

    public static string GetKey()
    {
        var debugConfig = PlayerData.Instance.GetIsOpenDebugConfig();
        if (Game.Settings.GameMode == BuildMode.Debug || debugConfig == 1) return "debug_gateway";
        return debugConfig == 2 ? "qa_release_gateway" : "release_gateway";
    }

    [JsonIgnore] public override string RemoteKey => GetKey();

    public override void OnFetchComplete()
    {
        var record = TuvoSDKExtensions.GetRemoteConfig<GatewayConfig>(GetKey());
        if (record != null) ApplyAsync(record).Forget("GatewayConfig");
    }

    /// <summary>
    /// Downloads and reloads what the record makes current, stores the record, and runs the build test.
    /// The task ends when every download and reload it started has ended (tests wait for it).
    /// </summary>
    internal static Task ApplyAsync(GatewayConfig record)
    {
        var config = ConfigManager.Instance;
        var checkMode = GameManager.HasInstance && GameManager.Instance.IsCheckMode;
        (ConfigManager.ContentDatabase Db, string? Generation, bool Reload)[] rows =
        [
            (config.LanguageDatabase, record.language_db_generation, !checkMode),
            (config.MainLineDatabase, record.mainline_db_generation_v2, !checkMode),
            (config.StoryDatabase, record.story_db_generation, !checkMode),
            (config.ActivityDatabase, record.activity_db_generation, true),
            (config.MissionDatabase, record.weektask_db_generation, true),
        ];

        // Decided against the generations stored before this record, then the record is stored, so
        // every reload below reads the generation just fetched.
        var fetches = new List<(ConfigManager.ContentDatabase Db, string Address, bool Reload)>();
        foreach (var (db, generation, reload) in rows)
        {
            if (string.IsNullOrEmpty(generation) || !SafeName.IsValid(generation))
            {
                Log.E("[Gateway] generation '{0}' of {1} is unusable as a file name; not fetched", generation, db.FileName);
                continue;
            }
            var address = config.AddressOf(db, generation);
            if (!PathTools.TryGetSavePath(address, out var cachePath)) continue;
            if (db.Generation() != generation || !File.Exists(cachePath)) fetches.Add((db, address, reload));
        }

        if (fetches.Count > 0 && !ZQCDNConfig.HasRoot())
        {
            Log.I("[Gateway] no content server is configured; the shipped databases stay in use");
            fetches.Clear();
        }

        PlayerData.Instance.SetGatewayConfig(Utility.Json.Serialize(record));

        var work = fetches.Select(f => FetchAsync(f.Db, f.Address, f.Reload)).ToArray();

        if (ToInt(record.min_app_build_code) > ToInt(Game.Settings.AppBuildCode)) UIManager.Instance.Show(UIID.UIToast, [NewAppVersionTerm]);
        return Task.WhenAll(work);
    }

    private static async Task FetchAsync(ConfigManager.ContentDatabase db, string address, bool reload)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        WebUtils.Load<string>(address, "", _ => done.TrySetResult(true),
            p => Log.I("GameEntryRemoteConfig progress = " + p.ToString(CultureInfo.InvariantCulture)),
            () => done.TrySetResult(false));
        bool ok;
        try
        {
            // A fetch never hangs for ever (its request has a time-out), but nor may this wait.
            ok = await done.Task.WaitAsync(WebUtils.OtherTimeout + TimeSpan.FromSeconds(5));
        }
        catch (TimeoutException)
        {
            ok = false;
        }
        if (!ok)
        {
            Log.E("下载失败：" + address);
            return;
        }
        Log.I("下载成功：" + address);
        if (reload) await ConfigManager.Instance.ReloadAsync(db);
    }

    private static int ToInt(string? s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
