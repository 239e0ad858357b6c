using Engine.Storage;
using PuzzleGame.App;
using PuzzleGame.Features.Mission;

namespace PuzzleGame.Data;

/// <summary>
/// Loading the five content databases: the cached CDN copy of the current generation when there is
/// one, else the built-in copy. A cached copy that does not read or parse is deleted and the built-in
/// copy is loaded in its place. Every load completes its task, whatever fails on the way, so start-up
/// cannot hang on one; what could not be applied leaves that database as it was.
/// </summary>
public sealed partial class ConfigManager
{
    public const string WeekTaskDBAsset = "Config/WeekTaskDB.json";

    /// <summary>One content database: where its copies are, which generation is current, how it is applied.</summary>
    internal sealed class ContentDatabase(string fileName, string asset, Func<string> generation, Action<string, string> apply)
    {
        public string FileName { get; } = fileName;
        public string Asset { get; } = asset;
        public Func<string> Generation { get; } = generation;
        public Action<string, string> Apply { get; } = apply;

        // Loads are numbered as they start; one that ends after a later-started load was applied is
        // stale (a start-up load finishing after a gateway reload, or an older reload after a newer one).
        public long Started;
        public long Applied;
    }

    /// <summary>Awaited after a copy was read and before it is applied, with the file name and source (tests hold a load here).</summary>
    internal Func<string, string, Task>? BeforeApply { get; set; }

    private ContentDatabase? _mainLineDB, _storyDB, _activityDB, _languageDB, _missionDB;

    internal ContentDatabase MainLineDatabase => _mainLineDB ??= new("MainLineDB.json", MainLineDBAsset,
        () => PlayerData.Instance.GetMainLineDBGeneration(), (text, _) => InitMainlineDB(text));

    internal ContentDatabase StoryDatabase => _storyDB ??= new("StoryDB.json", StoryDBAsset,
        () => PlayerData.Instance.GetStoryDBGeneration(), InitStoryDB);

    internal ContentDatabase ActivityDatabase => _activityDB ??= new("ActivityDB.json", ActivityDBAsset,
        () => PlayerData.Instance.GetActivityDBGeneration(), (text, _) => InitActivityDB(text));

    internal ContentDatabase LanguageDatabase => _languageDB ??= new("LanguageDB.json", LanguageDBAsset,
        () => PlayerData.Instance.GetLanguageDBGeneration(), (text, _) => InitStoryLanguage(text));

    internal ContentDatabase MissionDatabase => _missionDB ??= new("WeekTaskDB.json", WeekTaskDBAsset,
        () => PlayerData.Instance.GetMissionDBGeneration(), (text, from) =>
        {
            // A text that does not read as the task list raises here and falls back to the built-in copy like every database.
            MissionMgr.Instance.InitMissionDB(text, from);
            MissionDB = (text, from);
        });

    /// <summary>The week-task database last handed to the week tasks (its text and source).</summary>
    public (string Text, string From)? MissionDB { get; private set; }

    /// <summary>The tag the built-in databases load under: the main screen's, so they go when it is unloaded.</summary>
    public static string MainViewTag => Defines.Initialize()[UIID.UIMainView].path;

    // ---- addresses ----

    public string GetMainLineDBJSONPath(string? generation = null) => Address(MainLineDatabase, generation);
    public string GetStoryDBJSONPath(string? generation = null) => Address(StoryDatabase, generation);
    public string GetActivityDBJSONPath(string? generation = null) => Address(ActivityDatabase, generation);
    public string GetLanguageDBJSONPath(string? generation = null) => Address(LanguageDatabase, generation);
    public string GetMissionDBJSONPath(string? generation = null) => Address(MissionDatabase, generation);

    internal string AddressOf(ContentDatabase db, string generation) => Address(db, generation);

    private static string Address(ContentDatabase db, string? generation)
    {
        if (string.IsNullOrEmpty(generation)) generation = db.Generation();
        return ZQCDNConfig.GetContentDownloadRoot() + "/" + db.FileName + "?generation=" + generation;
    }

    // ---- loaders ----

    public Task LoadMainLineDBAsync() => LoadDBAsync(MainLineDatabase, FromLocal);
    public Task LoadStoryDBAsync(string from) => LoadDBAsync(StoryDatabase, from);
    public Task LoadActivityDBAsync() => LoadDBAsync(ActivityDatabase, FromLocal);
    public Task LoadLanguageDBAsync() => LoadDBAsync(LanguageDatabase, FromLocal);
    public Task LoadMissionDBAsync(string from) => LoadDBAsync(MissionDatabase, from);

    /// <summary>Reloads a database after the gateway brought a newer generation.</summary>
    internal Task ReloadAsync(ContentDatabase db) => LoadDBAsync(db, FromGateway);

    internal async Task LoadDBAsync(ContentDatabase db, string from)
    {
        var ticket = Interlocked.Increment(ref db.Started);
        try
        {
            var generation = db.Generation();
            if (!string.IsNullOrEmpty(generation) && !SafeName.IsValid(generation))
            {
                Log.E("[ConfigManager] generation '{0}' of {1} is unusable as a file name; the built-in copy is used", generation, db.FileName);
                await LoadFromBuiltInAsync(db, ticket);
                return;
            }
            var address = Address(db, generation);
            if (!PathTools.TryGetSavePath(address, out var cachePath) || !File.Exists(cachePath))
            {
                Log.I("直接从SA中读取进去 " + db.Asset);
                await LoadFromBuiltInAsync(db, ticket);
                return;
            }

            Log.I("直接从PD中读取进去 " + address);
            var text = await ReadCachedAsync(address);
            if (text == null)
            {
                Log.I("下载失败：" + address);
                AssetBundleManager.MoveAside(cachePath, db.FileName + " of generation " + generation + " does not read");
                await LoadFromBuiltInAsync(db, ticket);
                return;
            }
            if (BeforeApply != null) await BeforeApply(db.FileName, from);
            try
            {
                Apply(db, text, from, ticket);
            }
            catch (Exception e)
            {
                Log.E("加载主线关卡异常，尝试从SA中加载：" + address + ">>>" + e.Message + "\n" + e.StackTrace);
                AssetBundleManager.MoveAside(cachePath, db.FileName + " of generation " + generation + " does not parse");
                await LoadFromBuiltInAsync(db, ticket);
            }
        }
        catch (Exception e)
        {
            Log.E("[ConfigManager] loading " + db.FileName + " failed: " + e);
        }
    }

    /// <summary>
    /// The built-in copy. Its bundle is kept in the cache folder; a cached bundle whose asset fails its
    /// checksum or does not parse is moved aside and the shipped bundle is taken once more. When that
    /// fails too, it is logged and changes nothing.
    /// </summary>
    private async Task LoadFromBuiltInAsync(ContentDatabase db, long ticket)
    {
        for (var attempt = 1; ; attempt++)
        {
            var last = attempt == 2;
            string? text;
            try
            {
                text = await AssetBundleManager.Instance.LoadAssetAsyncTask<string>(db.Asset, MainViewTag);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or InvalidDataException)
            {
                Log.E("[ConfigManager] built-in " + db.Asset + " could not be loaded: " + e.Message + (last ? "" : "; trying the shipped bundle again"));
                if (last) return;
                continue;
            }
            if (text == null)
            {
                Log.E("[ConfigManager] built-in " + db.Asset + " is missing from its bundle");
                return;
            }
            if (BeforeApply != null) await BeforeApply(db.FileName, FromLocal);
            try
            {
                Apply(db, text, FromLocal, ticket);
                if (attempt > 1) Log.I("[ConfigManager] " + db.Asset + " loaded from a fresh copy of the shipped bundle");
                return;
            }
            catch (Exception e)
            {
                if (last || !AssetBundleManager.Instance.DiscardDamagedCopyOf(db.Asset, "holds " + db.Asset + ", which does not parse: " + e.Message))
                {
                    Log.E("[ConfigManager] built-in " + db.Asset + " does not parse; the previous content stays: " + e.Message);
                    return;
                }
            }
        }
    }

    private static void Apply(ContentDatabase db, string text, string from, long ticket)
    {
        if (ticket < Interlocked.Read(ref db.Applied))
        {
            Log.I("[ConfigManager] {0} load {1} ended after a newer one was applied; dropped", db.FileName, ticket);
            return;
        }
        db.Apply(text, from);
        Interlocked.Exchange(ref db.Applied, ticket);
    }

    /// <summary>The cached copy's text, or null when the read failed or ended without delivering anything.</summary>
    private static async Task<string?> ReadCachedAsync(string address)
    {
        string? text = null;
        await WebUtils.DownLoadByWebRequest<string>(PathTools.GetLoadPath(address), "", t => text = t, null, () => text = null);
        return text;
    }
}
