using System.Globalization;
using Engine.Storage;
using Engine.Tasks;
using Engine.UI;
using Engine.Web;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

namespace PuzzleGame.Devtools;

/// <summary>
/// The client of the level-metadata service that QA check mode runs against: the level list with its
/// main-line generation, the activity and language generations, and a level's pass count. The three
/// lookups answer from the last list received.
/// </summary>
public sealed class FirebaseStorageHelper : Singleton<FirebaseStorageHelper>
{
    public const string BundlePrefix = "330_assets_bundles_levels_";
    public const string BundleSuffix = ".ab";
    public const string FetchFailed = "获取失败";
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(180);
    public static readonly Color4 Red = new(1, 0, 0, 1);
    public static readonly Color4 Green = new(0, 1, 0, 1);
    public static readonly Color4 Yellow = new(1, 235f / 255f, 4f / 255f, 1);

    private WebClient? _client;
    private string? _clientHost;
    private bool _initializing;

    public string host = QaToolSettings.Current.MetaDataHost ?? PuzzleGame.App.Game.Settings.QaServiceHost;
    public bool isInitialized;
    private Action? _onReady;
    public GetListAck allLevelsData = new();

    /// <summary>True while a list request and its database fetch are under way.</summary>
    public bool IsInitializing => _initializing;

    public static string FileNameOf(string? psdID) => BundlePrefix + psdID + BundleSuffix;

    // ---- requests ----

    /// <summary>
    /// Loads the service's level list and its main-line database, then opens the QA browser.
    /// <paramref name="onReady"/> runs only once both have arrived and been read, before the browser
    /// opens; when either fails it never runs, and check mode goes off.
    /// </summary>
    public void Initialize(Action? onReady = null)
    {
        // Check mode belongs to developer builds; a release build never talks to the service.
        if (!DeveloperBuild.Enabled) return;
        // A second start while one runs would race two database loads and two browsers.
        if (_initializing)
        {
            Log.W("FirebaseStorageHelper: Initialize is already running");
            return;
        }
        _initializing = true;
        isInitialized = false;
        _onReady = onReady;
        UIManager.Instance.Show(UIID.UILoading, [LoadingType.Waiting]);
        var uri = host + "/tuvo/fs?act=get_list&platform=" + Escape(Utility.GetPlatformName()) + "&op_type=all";
        CreateRequest(uri, "GET", OnListData, () =>
        {
            EndInitialize("Operation Fail");
        }, () => EndInitialize(null));
    }

    private void OnListData(string? data)
    {
        var list = MetaDataJson.Parse<GetListAck>(data);
        if (list == null)
        {
            EndInitialize("数据解析错误");
            return;
        }
        allLevelsData = list;
        // The generation becomes part of a cache file name: only a safe name may go on.
        if (!GameManager.HasInstance || string.IsNullOrEmpty(list.generation) || !SafeName.IsValid(list.generation))
        {
            EndInitialize("数据错误");
            return;
        }
        var address = ConfigManager.Instance.GetMainLineDBJSONPath(list.generation);
        WebUtils.Load<string>(address, null, text =>
        {
            Log.I("下载成功：" + address);
            if (string.IsNullOrEmpty(text))
            {
                EndInitialize("关卡配置表为空");
                return;
            }
            try { ConfigManager.Instance.InitMainlineDB(text); }
            catch (FormatException e)
            {
                Log.E("FirebaseStorageHelper: main-line database unreadable: " + e.Message);
                EndInitialize("数据解析错误");
                return;
            }
            if (_onReady is { } ready)
            {
                // The database reads well: now the saves may go, and the database is read again
                // over the clean save, as the browser's levels must not carry the old passes.
                _onReady = null;
                ready();
                ConfigManager.Instance.InitMainlineDB(text);
            }
            isInitialized = true;
            EndInitialize("Operation Success");
            UIManager.Instance.Show(UIID.UIDebugMainView);
        }, p => Log.I("Check mainlineDB progress = " + p.ToString(CultureInfo.InvariantCulture)), () =>
        {
            Log.I("下载失败：" + address);
            EndInitialize("关卡配置下载失败");
        });
    }

    private void EndInitialize(string? toast)
    {
        _initializing = false;
        if (!isInitialized && GameManager.HasInstance && GameManager.Instance.IsCheckMode)
        {
            // Nothing was wiped: the player's own save stays in use, so check mode ends with the failure.
            Log.W("FirebaseStorageHelper: the service gave no usable level list; check mode is off");
            GameManager.Instance.IsCheckMode = false;
        }
        _onReady = null;
        UIManager.Instance.Remove(UIID.UILoading);
        if (toast != null) Toast(toast);
    }

    public void GetActivityDB(Action<string, string>? callback)
    {
        // The service knows this request only under the phone's platform, with the act named twice.
        var uri = host + "/tuvo/fs?act=get_activitydb&platform=Android&act=get_activitydb";
        CreateRequest(uri, "GET", data =>
        {
            var ack = MetaDataJson.Parse<GetActivityAck>(data);
            callback?.Invoke(ack?.activity_db_generation ?? "", ack?.language_db_generation ?? "");
        }, () =>
        {
            callback?.Invoke("", "");
            Toast("下载配置失败，请重试");
        }, () => callback?.Invoke("", ""));
    }

    public void ChangePassCountMeta(string psdID, string? generation, int diffPassCount, Action<int>? callback)
    {
        if (!isInitialized) return;
        if (diffPassCount is not (1 or -1))
        {
            Log.E("FirebaseStorageHelper: a pass count changes by +1 or -1, not " + diffPassCount);
            return;
        }
        var fileName = FileNameOf(psdID);
        var uri = string.Format(CultureInfo.InvariantCulture,
            "{0}/tuvo/fs?act=set_pass_count&platform={1}&filename={2}&generation={3}&pass_coun_diff_num={4}&operator={5}",
            host, Escape(Utility.GetPlatformName()), Escape(fileName), Escape(generation ?? ""),
            diffPassCount.ToString(CultureInfo.InvariantCulture), Escape(GameManager.HasInstance ? GameManager.Instance.Operator ?? "" : ""));
        CreateRequest(uri, "POST", data =>
        {
            Toast("Operation Success");
            var ack = MetaDataJson.Parse<SetMetaDataAck>(data);
            if (ack == null) return;
            callback?.Invoke(ack.pass_count);
            if (allLevelsData.data != null && allLevelsData.data.TryGetValue(fileName, out var entry)) entry.pass_count = ack.pass_count;
        }, () =>
        {
            // The caller waits behind the waiting window, which only an answer would close.
            UIManager.Instance.Remove(UIID.UILoading);
            Toast("Operation Fail");
        }, null);
    }

    /// <summary>
    /// The request routine the three requests share. A connection error calls <paramref name="error"/>;
    /// any answer goes on as a <see cref="CommonAck"/>. An answer the service marks failed, or one that is
    /// not an envelope at all, calls <paramref name="refused"/> and closes the waiting window with a toast.
    /// </summary>
    public void CreateRequest(string uri, string op, Action<string?>? complete, Action? error, Action? refused = null)
    {
        var request = op == "POST" ? WebRequest.Post(uri, [], "application/x-www-form-urlencoded") : WebRequest.Get(uri);
        request.WithTimeout(RequestTimeout);
        // The answer opens and closes windows, so it must come back on the main loop, whatever thread the
        // request was made from.
        Client().Send(request, result => OnAnswer(result, complete, error, refused));
    }

    private static void OnAnswer(WebResult result, Action<string?>? complete, Action? error, Action? refused)
    {
        if (result.Outcome is not (WebOutcome.Success or WebOutcome.ProtocolError))
        {
            Log.I("[FirebaseStorageHelper] 网络错误: " + result.Error);
            error?.Invoke();
            return;
        }
        var body = result.Text;
        Log.I("[FirebaseStorageHelper] 接收成功: " + body);
        var ack = MetaDataJson.Parse<CommonAck>(body);
        if (ack == null || ack.err_code != 0)
        {
            UIManager.Instance.Remove(UIID.UILoading);
            Toast(ack == null ? "数据解析错误" : "Operation Fail: " + ack.err_code.ToString(CultureInfo.InvariantCulture));
            refused?.Invoke();
            return;
        }
        complete?.Invoke(ack.data);
    }

    private WebClient Client()
    {
        if (_client != null && _clientHost == host) return _client;
        _client?.Dispose();
        _clientHost = host;
        _client = new WebClient(mainLoop: Engine.Scene.World.Current?.MainLoop) { DefaultTimeout = RequestTimeout };
        // The client talks to its one service only.
        if (Uri.TryCreate(host, UriKind.Absolute, out var origin)) _client.AllowOnlyHosts(origin.Host);
        return _client;
    }

    // ---- lookups ----

    private MetaData? Entry(string? psdID) =>
        isInitialized && allLevelsData.data != null && allLevelsData.data.TryGetValue(FileNameOf(psdID), out var e) ? e : null;

    public int GetLevelPassCount(string? psdID) => Entry(psdID)?.pass_count ?? int.MinValue;

    public string GetLevelUpdatedTime(string? psdID) => Entry(psdID) is { } e ? e.updated ?? "" : FetchFailed;

    public (float Size, Color4 Color) GetLevelABSize(string? psdID)
    {
        if (Entry(psdID) is not { } e) return (-1f, Yellow);
        return (e.size / 1024f / 1024f, e.size > e.size_threshold ? Red : Green);
    }

    /// <summary>Whether the service has an entry for this level (the browser shows only those).</summary>
    public bool HasEntry(string? psdID) => Entry(psdID) != null;

    private static string Escape(string value) => Uri.EscapeDataString(value);

    private static void Toast(string text) => UIManager.Instance.Show(UIID.UIToast, [text]);
}
