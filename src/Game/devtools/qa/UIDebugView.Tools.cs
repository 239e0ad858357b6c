/*
 * Carries out the tools behind the debug panel's buttons. A tool reads a typed field or a current
 * setting, changes a shared singleton such as PlayerData, GameManager or ConfigManager, or the
 * preferences store, and mostly reports through a toast or a log entry. The buttons are bound in
 * AddEvent, which wraps the tools that parse typed input in Guarded, so SetResolution and
 * RunStorageBenchmark can reject bad input by throwing. Slow work is started with Forget and goes
 * on after the click has returned; SetABID and DownloadAll therefore check IsWindowGone before
 * their last label update.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using Engine.Tasks;
using Engine.Text;
using Engine.UI;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using PuzzleGame.Sdk;

namespace PuzzleGame.Devtools;

/// <summary>The panel's tools: balances, levels, gateways, language, screen, quality and the storage benchmark.</summary>
public sealed partial class UIDebugView
{
    /// <summary>
    /// The benchmark writes, reads and deletes this one key, so a renamed key would leave an
    /// earlier run's value behind in the store.
    /// </summary>
    public const string BenchmarkKey = "TEST_STORGE_KEY_LISTEN";

    /// <summary>
    /// The most sample records one benchmark run writes: each adds a few hundred characters to one
    /// preference value, and an unbounded count would fill the disk and stall the store.
    /// </summary>
    public const int MaxBenchmarkCount = 5000;

    /// <summary>
    /// Valid quality indices run from 0 to 5.
    /// </summary>
    public const int QualityLevels = 6;

    /// <summary>
    /// Keeps numbers alike under every system culture: a speed of 1.5 is shown with a point, not a
    /// comma.
    /// </summary>
    private static CultureInfo Inv => CultureInfo.InvariantCulture;

    // ---- identifiers ----

    private void CopyPushToken()
    {
        var token = VRXConfig.FIREBASE_PUSH_TOKEN;
        if (!string.IsNullOrEmpty(token))
        {
            CopyToClipboard(token);
            Toast("Push Token Copied");
        }
        // Clicks count even when there is no token to copy. The fifth one shows btnCheat without
        // touching IsAdmin, so a later accepted code sets the button's visibility anew.
        clickCopyTokenTimes++;
        if (clickCopyTokenTimes > 4) btnCheat?.SetActive(true);
    }

    private static void CopyABID()
    {
        // Reads only the cached id and returns quietly when there is none; SetABID is the method
        // that awaits the id.
        var id = AppServicesHelper.GetCachedABTestID();
        if (string.IsNullOrEmpty(id)) return;
        CopyToClipboard(id);
        Toast("Copied");
    }

    private async Task SetABID()
    {
        // The panel can be closed while the id is awaited, so the caption is written only if the
        // window is still there.
        var id = await AppServicesHelper.GetABTestID();
        if (!IsWindowGone) SetCaption(btnABIDText, "AB_ID: " + id);
    }

    private static void CopyToClipboard(string text)
    {
        // The clipboard is a service of the current world; without a world or the service, the
        // text is dropped and a warning logged.
        if (World.Current?.TryGetService<IClipboard>() is { } clipboard) clipboard.Text = text;
        else Log.W("[Debug] no clipboard to copy to");
    }

    // ---- switches ----

    private static void OpenOptionsPanel()
    {
        LocalStoreage.SetString(OptionsPanelKey, "1");
        TuvoSDK.ShowDebugger();
    }

    private static void FlipAutoPlay()
    {
        var game = GameManager.Instance;
        game.IsAutoPlay = !game.IsAutoPlay;
        // Read after the flip, so the toast names the new state; the non-breaking space keeps its
        // two parts on one line.
        Toast((game.IsAutoPlay ? "开启" : "关闭") + "\u00A0自动游戏");
    }

    private static void FlipMemoryMode()
    {
        Game.isLowMemory = !Game.isLowMemory;
        Game.ResetLowMemory();
        // The flag is read again after ResetLowMemory, so the toast shows the mode in force at
        // that point.
        Toast(Game.isLowMemory ? "当前为低内存模式" : "当前为高内存模式");
    }

    /// <summary>
    /// Steps up by one and wraps at the top: 4 gives 5, 5 gives 0, and an index above the range
    /// also returns to 0.
    /// </summary>
    public static int NextQualityLevel(int current) => current >= QualityLevels - 1 ? 0 : current + 1;

    private static void NextQuality()
    {
        var quality = DevicePerformanceUtil.Current;
        quality.QualityLevelIndex = NextQualityLevel(quality.QualityLevelIndex);
        Toast(string.Format(Inv, "当前画质等级：{0}", quality.QualityLevelIndex));
    }

    private static void UnloadUnusedAssets() => ReleaseUnused().Forget("debug panel unload");

    private static async Task ReleaseUnused()
    {
        // What nothing refers to any more is freed by a full collection, off the main loop.
        await Task.Run(() =>
        {
            GC.Collect();
            // Waits for the finalizers the collection has queued, so the toast comes only after
            // they have run.
            GC.WaitForPendingFinalizers();
        });
        Toast("已卸载未使用的资源");
    }

    // ---- balances ----

    private void AddTips()
    {
        PlayerData.Instance.AddTipsCount(20);
        // Shows the total read back from PlayerData, not the 20 just added.
        Toast("Current Times: " + PlayerData.Instance.GetTipsCount().ToString(Inv));
    }

    /// <summary>
    /// A missing field yields null text, and 0 is the fallback handed to ToInt.
    /// </summary>
    private static int Number(ConsoleInputField? field) => (field?.Text).ToInt(0);

    private void SaveCoins()
    {
        // Replaces the balance instead of adding to it, unlike AddTips and SavePuzzles.
        PlayerData.Instance.UserCoins = Number(coinInput);
        Toast(string.Format(Inv, "当前金币数量：{0}", PlayerData.Instance.UserCoins.Value));
    }

    private void SaveStars()
    {
        PlayerData.Instance.UserStars = Number(starInput);
        Toast(string.Format(Inv, "当前星星数量：{0}", PlayerData.Instance.UserStars.Value));
    }

    private void SaveDeleteMax()
    {
        var n = Number(delMaxLevel);
        // Only stores the limit under this literal key; nothing is deleted here.
        LocalStoreage.SetInt("DEBUG_DEL_MAX", n);
        Toast(string.Format(Inv, "数量：{0}", n));
    }

    private void SavePuzzles()
    {
        var missions = Features.Mission.MissionMgr.Instance;
        // Adds the typed number to the puzzle count, so the toast reads the resulting total, or
        // stays blank when there is no current mission.
        missions.AddPuzzle(Number(puzzleInput), false, LevelType.None);
        Toast(string.Format(Inv, "当前拼图数量：{0}", missions.CurMissionData?.puzzleCount.ToString(Inv) ?? ""));
    }

    private void SaveZoomSpeed()
    {
        var speed = (scaleInput?.Text).ToFloat(0);
        Features.Activity.Instance.zoomSpeed = speed;
        Toast(string.Format(Inv, "当前速度：{0}", speed));
    }

    // ---- levels ----

    private void EnterLevel()
    {
        // The level is passed on as trimmed text and not parsed, which is why this tool needs no
        // Guarded wrapper.
        GameManager.Instance.StartGame((levelInputField?.Text ?? "").Trim(), StartMode.Replay, LevelType.MainLine);
        Close();
    }

    /// <summary>Marks the main line passed up to the typed number ("0" or more than there are: all of them).</summary>
    public List<ALevel> PassLevels(bool download)
    {
        var text = maxLevelIF?.Text ?? "";
        var n = text.ToInt(0);
        var config = ConfigManager.Instance;
        // Level numbers run on from the main line into the pool, so both counts make up the upper
        // limit.
        var total = config.GetMainLineDB().Count + config.GetLevelsPool().Count;
        // Compares the raw text with "0" to tell a typed zero from text that merely fell back to
        // 0. With 500 levels in total, "0" and "900" both give 500, "40" gives 40, and a fallback
        // 0 marks nothing.
        var target = text == "0" || n > total ? total : n;
        var levels = new List<ALevel>();
        for (var i = 1; i <= target; i++)
        {
            SetTips(string.Format(Inv, "数据\n{0}/{1}", i, target));
            var level = config.GetLevel(i, LevelType.MainLine, "", false, 0);
            // A number without a level is skipped, so the returned list can be shorter than
            // target, while the highest played level below is still set to target.
            if (level == null) continue;
            PlayerData.Instance.AddPassPSDID(level);
            levels.Add(level);
        }
        PlayerData.Instance.UpdatePlayMaxLevel(target, LevelType.MainLine);
        if (!download)
        {
            Toast(Success);
            return levels;
        }
        // Said first: a run whose bundles are all cached already ends at once.
        Toast("等待下载完成");
        DownloadAll(levels).Forget("debug panel downloads");
        return levels;
    }

    private void SetTips(string text)
    {
        if (txtMaxTips != null) txtMaxTips.Text = text;
    }

    public async Task DownloadAll(List<ALevel> levels)
    {
        var failed = 0;
        // Levels load one after another, and k counts those already finished: three levels show
        // 0/3, 1/3 and 2/3.
        for (var k = 0; k < levels.Count; k++)
        {
            SetTips(string.Format(Inv, "资源\n{0}/{1}", k, levels.Count));
            if (!await DownloadLevel(levels[k])) failed++;
        }
        // Closing the panel does not stop the downloads; it only drops the closing report.
        if (IsWindowGone) return;
        // The failure count is shown even when it is 0.
        SetTips(string.Format(Inv, "下载失败\n数量 {0}", failed));
        Toast(Success);
    }

    /// <summary>True once the level's bundle is in the cache; false when it failed or could not be started.</summary>
    public static Task<bool> DownloadLevel(ALevel level)
    {
        // Turns the callback-style download into a task that DownloadAll can await. TrySetResult
        // lets the first outcome win and ignores a later one, where SetResult would throw.
        var done = new TaskCompletionSource<bool>();
        var started = GameManager.Instance.DownloadLevelAssetBundle(level, () => done.TrySetResult(true), null, _ => done.TrySetResult(false));
        // A refused start may bring no callback, and without this result the awaiting loop would
        // hang.
        if (!started) done.TrySetResult(false);
        return done.Task;
    }

    // ---- gateway ----

    public static void SwitchGateway(int value)
    {
        // A build in Debug mode keeps its own configuration, so nothing is stored.
        if (Game.Settings.GameMode == BuildMode.Debug)
        {
            Toast("Debug包无法切换，强制保持Debug配置");
            return;
        }
        // The buttons pass 1 for the Debug configuration and 2 for QA-Release; the toast treats
        // any value but 1 as QA-Release and says that a restart is needed.
        PlayerData.Instance.SetIsOpenDebugConfig(value);
        Toast(value == 1 ? "已开启 Debug 配置\n重启游戏生效" : "已开启QA-Release 配置\n重启游戏生效");
    }

    public static void PullMainLineDB()
    {
        var text = TuvoSDK.GetRemoteString("debug_gateway", "");
        Log.I("下拉到数据：" + text);
        // Stays null when the text does not parse or holds no plain value under the name; the path
        // is then asked for with null.
        string? generation = null;
        // The cast to JValue turns an object or array into null, which converts to a null string
        // instead of throwing.
        try { generation = (string?)(JObject.Parse(text)["mainline_db_generation_v2"] as JValue); }
        catch (JsonException e) { Log.E("[Debug] the debug gateway does not read: " + e.Message); }
        // The generation becomes part of a cache file name: only a safe name goes on.
        if (!string.IsNullOrEmpty(generation) && !SafeName.IsValid(generation))
        {
            Log.E("[Debug] the debug gateway names an unusable generation: " + generation);
            // Leaves before both the download and SetGatewayConfig, so a rejected gateway text is
            // not stored.
            return;
        }
        var address = ConfigManager.Instance.GetMainLineDBJSONPath(generation);
        WebUtils.Load<string>(address, null, _ => Toast("Restart Games"), null, null);
        // Stores the raw text without waiting for the load, whose own callback shows the restart
        // toast.
        PlayerData.Instance.SetGatewayConfig(text);
    }

    // ---- screen ----

    private void ShowResolution()
    {
        // Without a world the size defaults to zero, and the caption reads 0/0.
        var size = World?.ScreenSize ?? default;
        SetCaption(btnResolutionSaveText, string.Format(Inv, "保存{0}/{1}", (int)size.X, (int)size.Y));
    }

    /// <summary>"0|scale" scales the screen, "1|width|height" sets it.</summary>
    public void SetResolution(string? input)
    {
        var parts = (input ?? "").Split('|');
        if (parts.Length < 2)
        {
            Toast("输入格式错误");
            return;
        }
        var size = World?.ScreenSize ?? default;
        int oldW = (int)size.X, oldH = (int)size.Y, newW, newH;
        // The fallback -1 sends an unreadable type to the default branch. On a 1080 by 1920 screen
        // "0|0.5" gives 540 by 960, and "1|720|1280" gives 720 by 1280.
        switch (parts[0].ToInt(-1))
        {
            case 0:
                var scale = parts[1].ToFloat(0);
                newW = (int)(oldW * scale);
                newH = (int)(oldH * scale);
                break;
            case 1:
                // Guarded logs this exception, so no toast appears and the resolution stays as it
                // is.
                if (parts.Length < 3) throw new FormatException("a resolution of type 1 needs a width and a height: " + input);
                newW = parts[1].ToInt(0);
                newH = parts[2].ToInt(0);
                break;
            default:
                Toast("类型错误");
                return;
        }
        Toast(string.Format(Inv, "设置分辨率：old: {0}/{1}, new: {2}/{3}", oldW, oldH, newW, newH));
        // A side of nothing would leave no window to draw into.
        if (newW > 0 && newH > 0) Game.Instance.ApplyResolution?.Invoke(newW, newH);
        ShowResolution();
    }

    // ---- language ----

    private void ShowLanguages()
    {
        changeNode?.SetActive(true);
        var rows = languageRows;
        // The first row is the template for the others, so without it no list can be built.
        if (rows == null || rows.ChildCount == 0) return;
        var codes = LocalizationPackage.LanguageCodes;
        for (var k = 0; k < codes.Count; k++)
        {
            // Existing rows are reused, and the first is cloned only where a code has no row yet,
            // so reopening the list does not pile up rows.
            var row = k < rows.ChildCount ? rows.GetChild(k) : rows.GetChild(0).Clone(rows);
            row.Name = codes[k];
            row.SetActive(true);
            if (row.PartAt<Label>("Text") is { } label)
            {
                label.Text = LanguageName(codes[k]);
                // Each name is written in its own script.
                label.Font = TextExtension.DrawableFace(FontLibrary.Default, label.Text);
            }
            // The click handler needs its own copy: k is shared by all passes of the loop and
            // would have moved on by the time of the click.
            var code = codes[k];
            AddButtonListenner(row, () => ChangeLanInner(code).Forget("debug panel language"), WindowSound.BtnSound);
        }
        // Hides rows beyond the number of codes, so they offer no language.
        for (var k = codes.Count; k < rows.ChildCount; k++) rows.GetChild(k).SetActive(false);
    }

    private static string LanguageName(string code)
    {
        // A code the platform does not know as a culture is shown as it stands.
        try { return CultureInfo.GetCultureInfo(code).NativeName; }
        catch (CultureNotFoundException) { return code; }
    }

    public static async Task ChangeLanInner(string code)
    {
        ILUtil.ChangeLanguage(code);
        await ConfigManager.Instance.LoadLanguageDBAsync();
        // The language is applied before its database is loaded and again afterwards; only the
        // second result decides the toast, and FixAll follows both.
        var ok = ILUtil.ChangeLanguage(code);
        LocalizationSupporter.FixAll();
        Toast(ok ? Success : "切换失败！！！");
    }

    // ---- storage benchmark ----

    /// <summary>
    /// Empty: logs the stored text's last 500 characters; "-1": deletes it; a count: writes that many
    /// sample level records joined into one value, up to <see cref="MaxBenchmarkCount"/>.
    /// </summary>
    private void TestSave() => RunStorageBenchmark(testStorgeInput?.Text ?? "");

    public static void RunStorageBenchmark(string input)
    {
        var store = LocalStoreage.Preferences;
        if (input.Length == 0)
        {
            var stored = store.GetString(BenchmarkKey, "default data");
            // Results go out at error level, and only the tail of a long value is logged.
            Log.E(stored.Length > 500 ? stored[^500..] : stored);
            return;
        }
        if (input == "-1")
        {
            store.DeleteKey(BenchmarkKey);
            store.Save();
            Log.E("删除成功");
            return;
        }
        // Flushes earlier changes before the watch starts, so they do not count towards the
        // measured time.
        store.Save();
        var watch = Stopwatch.StartNew();
        // Text that is no integer, or one too large, throws here and ends in Guarded; "-2" parses
        // but fails the range check below.
        var n = int.Parse(input, NumberStyles.Integer, Inv);
        if (n is < 0 or > MaxBenchmarkCount)
            throw new ArgumentOutOfRangeException(nameof(input), n, "the benchmark writes 0 to " + MaxBenchmarkCount + " records");
        // One record is reused for the whole run, and only its level number changes.
        var sample = new ALevel
        {
            type = 0, psdID = "16", gameGeneration = "1685463065284124", gameHash = "a9338d853aa2f3ff9f9ab6a3fbec6b49",
            thumbnailBadGeneration = "1685462654066277", thumbnailFinishGeneration = "1685463483802232", pass = false, dateTime = null,
            tags = "abcaaaaaaaaaaaaaaaaaaaaa",
        };
        var text = new System.Text.StringBuilder();
        for (var i = 1; i <= n; i++)
        {
            sample.level = i;
            // Records follow each other without a separator, so the stored value as a whole is not
            // one JSON document.
            text.Append(Utility.Json.Serialize(sample));
        }
        store.SetString(BenchmarkKey, text.ToString());
        // Saved before the watch stops, so the time covers parsing, serializing, setting the value
        // and saving it.
        store.Save();
        watch.Stop();
        Log.E(string.Format(Inv, "耗时：{0}", watch.ElapsedMilliseconds));
    }
}
