using Engine.Assets;
using Engine.Hosting;
using Engine.Scene;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

namespace WindowGallery;

/// <summary>
/// The gallery's run, one step per frame: level 1 is started and one piece placed (a level in
/// progress), the sample state is set (coins, held buffs, an unlocked story; one activity is always
/// live in the shipped content), then each built window is opened over the main screen, captured and
/// checked, and last the level is finished for the level-complete screen.
/// </summary>
public sealed class Gallery(WindowHost host, string outDir, ErrorLog log) : IFrameSystem
{
    /// <summary>Frames a window is given to open and play its opening animation before it is captured.</summary>
    public const int SettleFrames = 45;
    public const int OpenTimeout = 600;

    /// <summary>Seconds of game time a frame steps: the frame counts here are sixtieths of a second.</summary>
    public const double FrameStep = 1.0 / 60;

    private IEnumerator<int>? _run;
    private int _wait;
    private bool _unevenStep;

    public List<string> Failures { get; } = new();
    public List<string> Report { get; } = new();
    public List<UIID> Saved { get; } = new();

    public void Tick(World world)
    {
        // The frame counts below are game time only while each frame steps the same sixtieth.
        if (!_unevenStep && world.Time.FrameCount > 1 && Math.Abs(world.Time.UnscaledDeltaTime - FrameStep) > 1e-9)
        {
            _unevenStep = true;
            Failures.Add($"frame {world.Time.FrameCount} stepped {world.Time.UnscaledDeltaTime:F4} s of game time instead of {FrameStep:F4} s");
        }
        if (_wait > 0) { _wait--; return; }
        _run ??= Run().GetEnumerator();
        if (_run.MoveNext()) _wait = _run.Current;
        else host.RequestQuit();
    }

    private static UIManager Ui => UIManager.Instance;

    /// <summary>The parameters each window is opened with here (the ones the game's own callers pass).</summary>
    private static object?[] Parameters(UIID id) => id switch
    {
        UIID.UIToast => [UIManager.OpenFailedTerm],
        UIID.UIWelcomeBack => ["10001", LevelType.MainLine, true],
        UIID.UIConfirm => [Caption("Notice"), "", Caption("OK"), Caption("Cancel"), true, true, true, null, null],
        UIID.UIChoice => [ConfigManager.Instance.GetLevel("10001", LevelType.MainLine)],
        UIID.UIStorySection => [HeldStory],
        UIID.UIStoryCompleteTips => [HeldStory, null],
        UIID.UIUnlockStoryTips or UIID.UIStoryUpdateTips => [LockedStory],
        UIID.UIHintConfirm => [GameDefine.Props.MAGIC_ID, null],
        // The three granted props, popped up in the middle on their way to the buttons' places.
        UIID.UIInfinitelyProps => ["10001", new System.Numerics.Vector3(300, 500, 0), new System.Numerics.Vector3(540, 500, 0),
            new System.Numerics.Vector3(780, 500, 0), true, true, true],
        UIID.UIMissionReward => [MissionBefore, MissionAfter, PuzzleGame.Features.Mission.UIMissionRewardType.Main, null],
        UIID.WeekTaskPopup => [PuzzleGame.Features.Mission.WeekTaskPopupState.List, null, "BarClick"],
        UIID.UIStoreLoading => [PuzzleGame.Menu.UIStoreLoading.StoreLoadingType.Store, PuzzleGame.Menu.UIStoreLoading.LoadState.Success, "coin3"],
        UIID.UIStoreHintTips => [GameDefine.Props.HINT_ID],
        // The activity tips show the live activity of the shipped content (one is live whatever the date).
        UIID.UIActivityStartTips or UIID.UIActivityWillEndTips => [LiveActivity, null],
        UIID.UIActivityEndTips or UIID.UIActivityCompleteTips => [LiveActivity],
        // A past activity's sub level priced over the sample balance in stars and coins: both shortages and the coin pack.
        UIID.UIStarNotEnough => [PastActivity ?? LiveActivity, new ALevel { psdID = "sample", type = LevelType.Activity, unlockStar = 60, unlockCoin = 5000 }],
        // The last stage's gift of the live activity (hints, regroup and magic), as its map opens it.
        UIID.UIActivityGift => [3, null],
        _ => [],
    };

    /// <summary>Frames a window's own staged reveal takes beyond the opening: the story and activity completions start theirs after 1 s.</summary>
    private static int RevealFrames(UIID id) => id switch
    {
        UIID.UIStoryCompleteTips or UIID.UIActivityCompleteTips => 150,
        // The gift box opens and shows its buttons in about 1.8 s.
        UIID.UIActivityGift => 130,
        // The guide brings its parts in one after the other over 1.4 s.
        UIID.UIActivityGuide => 60,
        _ => 0,
    };

    /// <summary>An activity of the shipped content other than the live one, set up as played in an earlier year.</summary>
    private static PuzzleGame.Data.AActivity? PastActivity { get; set; }

    private static PuzzleGame.Data.AActivity? LiveActivity =>
        PuzzleGame.Features.Activity.Instance.MainEntryActivity ?? ConfigManager.Instance.GetActivityList()?.FirstOrDefault();

    private static string Caption(string term) => LocalizationPackage.Translate(term, fixRightToLeft: true) ?? term;

    private IEnumerable<int> Run()
    {
        // Start-up: level 1 opens by itself on a fresh data folder.
        foreach (var w in Until(() => UIManager.HasInstance && Ui.GetUI(UIID.UIGameView) != null, "the first level's puzzle screen")) yield return w;
        if (Failures.Count > 0) yield break;
        var player = PuzzleAutoPlayer.Attach(host.World);
        foreach (var w in Until(() => player.Placed >= 1, "the first piece placed")) yield return w;
        player.Node.Destroy();
        yield return SettleFrames;
        foreach (var w in Capture(UIID.UIGameView, 0)) yield return w;

        // Home, with the sample state.
        var homeMark = log.Count;
        GameManager.Instance.ExitGame(true, false);
        SetSampleState();
        Ui.Show(UIID.UIMainView);
        foreach (var w in Until(() => Ui.GetUI(UIID.UIMainView) != null && Ui.GetUI(UIID.UIGameView) == null, "the main screen")) yield return w;
        yield return SettleFrames * 2;
        foreach (var w in Capture(UIID.UIMainView, homeMark)) yield return w;
        var mainShot = Path.Combine(outDir, UIID.UIMainView + ".png");

        // The feature-unlock show half way, as the queue plays it when a player reaches the activities' level.
        var unlockMark = log.Count;
        var queue = TaskMgr.Instance.MainViewTaskQueue;
        queue.AddTask(GameDefine.Task.ACTION_MAIN_ACTIVITY_UNLOCK, null);
        if (!queue.IsRunning) queue.Execute();
        yield return 80;
        foreach (var w in Capture("UIMainView_FeatureUnlock", unlockMark, mainShot, Ui.GetUI(UIID.UIMainView)?.Node)) yield return w;
        foreach (var w in Until(() => !queue.IsRunning, "the feature-unlock show to end")) yield return w;
        yield return SettleFrames;

        var registry = Engine.Assets.TemplateRegistry.Of(host.World);
        foreach (var (id, config) in Defines.Initialize())
        {
            if (id is UIID.UIMainView or UIID.UIGameView or UIID.UIGameWin || !registry.Has(config.path)) continue;
            if (id == UIID.UIActivityMain)
            {
                foreach (var w in ActivityMapShot(mainShot)) yield return w;
                continue;
            }
            var mark = log.Count;
            // The gift popup belongs to a running activity map: the live activity's map stands behind it.
            if (id == UIID.UIActivityGift && LiveActivity is { } live)
                PuzzleGame.Features.Activity.Instance.CombatContext ??= PuzzleGame.Features.ActivityCombatContext.Create(live);
            Ui.Show(id, Parameters(id));
            foreach (var w in Until(() => Ui.GetUI(id) != null, id + " to open")) yield return w;
            if (Ui.GetUI(id) == null) continue;
            // The tutorial overlay, shown with the card that announces the regroup.
            if (Ui.GetUI(id) is UIGuide guide) _ = guide.ShowSubUI(GuideMgr.UnlockNodePath, [GameDefine.Props.REGROUP_ID]);
            yield return SettleFrames + RevealFrames(id);
            foreach (var w in Capture(id, mark, mainShot)) yield return w;
            Ui.Remove(id);
            if (id == UIID.UIActivityGift) PuzzleGame.Features.Activity.Instance.CombatContext = null;
            yield return 5;
            if (Ui.GetUI(UIID.UIMainView) == null) { Ui.Show(UIID.UIMainView); yield return SettleFrames; }
        }

        // The store with its coins tip open under its "?".
        {
            var mark = log.Count;
            Ui.Show(UIID.UIStore, Parameters(UIID.UIStore));
            foreach (var w in Until(() => Ui.GetUI(UIID.UIStore) != null, "the store to open")) yield return w;
            yield return SettleFrames + RevealFrames(UIID.UIStore);
            Ui.GetUI<PuzzleGame.Menu.UIStore>(UIID.UIStore)?.OnCoinTips();
            yield return SettleFrames;
            foreach (var w in Capture("UIStore_CoinTips", mark, mainShot, Ui.GetUI(UIID.UIStore)?.Node)) yield return w;
            Ui.Remove(UIID.UIStore);
            yield return 5;
        }

        // The platform's own windows over the main screen: the simulated ads, the consent form and the
        // notification permission dialog, each with sample state.
        foreach (var (name, open) in PlatformWindows())
        {
            var mark = log.Count;
            var node = open();
            yield return SettleFrames;
            foreach (var w in Capture(name, mark, mainShot, node)) yield return w;
            node.Destroy();
            yield return 5;
        }

        // The SDK debugger over the main screen: each page, the monitor it collapses into, and the log console.
        foreach (var w in DebuggerShots(mainShot)) yield return w;

        // The debug panel behind its pad, its tester choice, and the two developer scenes.
        foreach (var w in DevtoolsShots(mainShot)) yield return w;

        // The level-complete screen: the level in progress is played to its end.
        var winMark = log.Count;
        GameManager.Instance.StartGame("10001", StartMode.Continue, LevelType.MainLine);
        foreach (var w in Until(() => Ui.GetUI(UIID.UIGameView) != null, "the level in progress to reopen")) yield return w;
        var finisher = PuzzleAutoPlayer.Attach(host.World);
        foreach (var w in Until(() => Ui.GetUI<UIGameWin>(UIID.UIGameWin)?.Phase == "coins", "the level-complete screen's coin panel", 60 * 120)) yield return w;
        finisher.Node.Destroy();
        yield return SettleFrames;
        foreach (var w in Capture(UIID.UIGameWin, winMark)) yield return w;
    }

    /// <summary>
    /// The activity map is opened as the player opens it, from the live activity's run, with the first
    /// sub level won (its picture placed, its stage half done) and the stars for the next entry.
    /// </summary>
    private IEnumerable<int> ActivityMapShot(string mainShot)
    {
        var mark = log.Count;
        var schedule = PuzzleGame.Features.Activity.Instance;
        var activity = LiveActivity;
        if (activity == null)
        {
            Failures.Add("UIActivityMain: no activity in the shipped content");
            yield break;
        }
        // A live activity shows its time left; one that is not running is shown as one from the history.
        if (!activity.IsActive()) activity.alreadyOpened = true;
        if (activity.GetSubLevel("1", "1") is { } won && !won.pass)
        {
            won.pass = true;
            PlayerData.Instance.AddPassPSDID(won);
            PlayerData.Instance.SetActivityLocalLevelInfo(won);
        }
        schedule.EnterActivity(activity, false);
        foreach (var w in Until(() => schedule.CombatContext?.IsInited() == true && Ui.GetUI(UIID.UIActivityMain) != null
            && Ui.GetUI(UIID.UIGameEnterLoading) == null, "the activity map to open")) yield return w;
        // The opening places the won picture and lets the bar catch up; the first map opened also brings
        // its guide, which is read and closed by its button (the guide has a picture of its own).
        foreach (var w in Until(() =>
        {
            if (Ui.GetUI<PuzzleGame.Features.UIActivityGuide>(UIID.UIActivityGuide) is { } guide)
            {
                if (guide.Sequence is { IsComplete: true }) guide.btnContinue?.OnClick.Invoke();
                return false;
            }
            return TaskMgr.Instance.ActivityTaskQueue.IsFinish;
        }, "the activity map's opening tasks", OpenTimeout * 2)) yield return w;
        yield return SettleFrames * 2;
        foreach (var w in Capture(UIID.UIActivityMain, mark, mainShot)) yield return w;
        schedule.ExitActivity(true);
        yield return 5;
        if (Ui.GetUI(UIID.UIMainView) == null) { Ui.Show(UIID.UIMainView); yield return SettleFrames; }
    }

    private IEnumerable<(string Name, Func<Node> Open)> PlatformWindows()
    {
        var text = PuzzleGame.Sdk.SdkStartup.PlatformText();
        var ad = new Services.Ads.AdInfo("desktop-interstitial", "SimExchange", "simexchange-interstitial", "sim-12", 0.0123, "AUTO_GameWin_MainLine_End", "bidding");
        yield return ("SimulatedInterstitial", () => Services.Ads.SimulatedAdOverlay.Open(host.World, Services.Ads.AdFormat.Interstitial, ad, 5, false, text).Node);
        yield return ("SimulatedRewarded", () => Services.Ads.SimulatedAdOverlay.Open(host.World, Services.Ads.AdFormat.Rewarded,
            ad with { AdUnitId = "desktop-rewarded", Revenue = 0.0251 }, 15, false, text).Node);
        yield return ("SimulatedBanner", () =>
        {
            var strip = Services.Ads.SimulatedBannerStrip.Create(host.World, new Services.Ads.BannerLook(0, 0, 0, 0.05f, 0, false), text);
            strip.Shown = true;
            return strip.Node;
        });
        yield return ("ConsentForm", () => Services.Consent.ConsentFormWindow.Open(host.World, _ => { }, text).Node);
        yield return ("NotificationPermission", () => Services.Notifications.PermissionDialog.Open(host.World, _ => { }, text).Node);
    }

    private IEnumerable<int> DebuggerShots(string mainShot)
    {
        var mark = log.Count;
        if (!PuzzleGame.Sdk.TuvoSDK.ShowDebugger())
        {
            Failures.Add("the debugger did not open (is this a developer build, are the services ready?)");
            yield break;
        }
        var debugger = PuzzleGame.Sdk.TuvoSDK.Debugger;
        var root = debugger.ViewRoot!.Node;
        foreach (var tab in debugger.TabNames.ToList())
        {
            debugger.ShowPage(tab);
            yield return 10;
            foreach (var w in Capture("Debugger_" + tab, mark, mainShot, root)) yield return w;
            mark = log.Count;
        }
        debugger.Close();
        yield return 10;
        foreach (var w in Capture("Debugger_AdStatus", mark, mainShot, root)) yield return w;
        mark = log.Count;
        PuzzleGame.Sdk.TuvoSDK.ShowDebugConsole();
        PuzzleGame.Sdk.TuvoSDK.PrintSystemInfoOnConsole();
        yield return 10;
        var console = PuzzleGame.Devtools.TuvoDebugConsole.Instance;
        foreach (var w in Capture("DebugConsole", mark, mainShot, console.Console?.Node)) yield return w;
        console.HideConsole();
        PuzzleGame.Devtools.AdStatus.HideMonitor();
        yield return 5;
    }

    private IEnumerable<int> DevtoolsShots(string mainShot)
    {
        var mark = log.Count;
        Ui.Show(UIID.UIDebugView);
        foreach (var w in Until(() => Ui.GetUI(UIID.UIDebugView) != null, "the debug panel to open")) yield return w;
        if (Ui.GetUI<PuzzleGame.Devtools.UIDebugView>(UIID.UIDebugView) is not { } panel) yield break;
        yield return SettleFrames;
        foreach (var d in PuzzleGame.Devtools.QaToolSettings.Current.AdminAccessCode) panel.btnNumCallback(d - '0');
        yield return 10;
        foreach (var w in Capture("UIDebugView_Tools", mark, mainShot, panel.Node)) yield return w;
        mark = log.Count;
        panel.operatorChoice?.SetActive(true);
        yield return 10;
        foreach (var w in Capture("UIDebugView_Testers", mark, mainShot, panel.Node)) yield return w;
        Ui.Remove(UIID.UIDebugView);
        yield return 5;

        foreach (var path in PuzzleGame.Devtools.TestSceneTemplates.Paths)
        {
            mark = log.Count;
            var scene = PuzzleGame.Devtools.TestSceneTemplates.Place(host.World, path);
            if (scene == null)
            {
                Failures.Add(path + " was not placed (is this a developer build?)");
                continue;
            }
            // The overlay reports once a second.
            yield return 90;
            foreach (var w in Capture(Path.GetFileNameWithoutExtension(path), mark, mainShot, scene)) yield return w;
            scene.Destroy();
            yield return 5;
        }
    }

    /// <summary>A level-metadata list for the QA browser: the first shipped levels, some accepted, one over its size limit.</summary>
    private static void SetSampleServiceList()
    {
        var qa = PuzzleGame.Devtools.FirebaseStorageHelper.Instance;
        var levels = ConfigManager.Instance.GetMainLineDB().Concat(ConfigManager.Instance.GetLevelsPool()).Take(6).ToList();
        qa.allLevelsData = new PuzzleGame.Devtools.GetListAck
        {
            generation = "1",
            data = levels.Select((l, i) => (l, i)).ToDictionary(p => PuzzleGame.Devtools.FirebaseStorageHelper.FileNameOf(p.l.psdID),
                p => new PuzzleGame.Devtools.MetaData { pass_count = p.i % 3 - 1, updated = "2026-12-0" + (p.i + 1) + " 10:00", size = 900_000 + p.i * 400_000, size_threshold = 2_000_000 }),
        };
        qa.isInitialized = true;
    }

    private static void SetSampleState()
    {
        var player = PlayerData.Instance;
        SetSampleServiceList();
        player.UserCoins = new EInt(1250);
        // Past the level the banner ad starts at, so the windows that share the screen with it show it. Levels
        // 1 to 6 join the main line as a player's wins put them there, so the start button and the carousel
        // both offer level 7; a highest level ahead of the line would have each take a picture of its own.
        for (var number = 1; number <= 6; number++) ConfigManager.Instance.GetLevel(number, LevelType.MainLine, "", false, 0);
        player.UpdatePlayMaxLevel(6, LevelType.MainLine);
        player.UserStars = new EInt(36);
        BuffMgr.Instance.AddBuff(BuffType.DoublePuzzle, 3600);
        BuffMgr.Instance.AddBuff(BuffType.UnlimitedUseHint, 1800);
        // A story of the shipped content, held as if bought (the free one is held from the start).
        PuzzleGame.Features.Story.StoryHelper.SetUnlock();
        var held = player.GetLocalStoryList().Select(s => s.id).ToHashSet();
        var story = ConfigManager.Instance.GetStoryList()?.FirstOrDefault(s => !held.Contains(s.id));
        if (story != null)
        {
            story.unlock = true;
            player.AddStoryData(story);
            story.SaveAllLevels();
            HeldStory = story.id;
        }
        LockedStory = ConfigManager.Instance.GetStoryList()?.FirstOrDefault(s => !s.unlock)?.id;
        // A few finished pictures for the history.
        foreach (var psd in new[] { "10002", "10003", "10004" })
            if (ConfigManager.Instance.GetLevel(psd, LevelType.MainLine) is { } done) player.AddPassPSDID(done);
        SetDailySample(player);
        SetMissionSample();
        SetActivitySample();
    }

    /// <summary>The live activity begun, and another of the shipped activities in the history, part played.</summary>
    private static void SetActivitySample()
    {
        var schedule = PuzzleGame.Features.Activity.Instance;
        if (LiveActivity is { psdId: { } live }) schedule.SaveActivityProgress(2, 8, live);
        PastActivity = ConfigManager.Instance.GetActivityList()?.FirstOrDefault(a => a.psdId != LiveActivity?.psdId);
        if (PastActivity is not { psdId: { } past }) return;
        PastActivity.alreadyOpened = true;
        schedule.SaveActivityProgress(5, 9, past);
    }

    /// <summary>Daily pictures for the calendar and the awards: today and the two days before passed, the day before those begun.</summary>
    private static void SetDailySample(PlayerData player)
    {
        var today = Utility.Time.Now.Date;
        for (var back = 0; back < 4; back++)
        {
            var key = PlayerData.DateKey(today.AddDays(-back));
            var line = player.dailyPassLevels;
            var level = ConfigManager.Instance.GetDailyLevelByDT(key)
                ?? ConfigManager.Instance.GetLevel(line.Count == 0 ? 1 : line[^1].level + 1, LevelType.Daily, key);
            if (level == null) return;
            if (back == 3)
            {
                LocalStoreage.SetFloat(GameManager.Instance.GetModel().GetLevelProgressKey(level), 40);
                continue;
            }
            level.pass = true;
            player.AddPassPSDID(level);
            player.SetDailyLocalLevelInfo(level);
        }
    }

    /// <summary>
    /// The week tasks open with a run of the current part of the week (the shipped four-day ladder when no
    /// window is open this hour), and a count of 25 pieces under the double buff for the reward screen. The
    /// popups the run would queue over the main screen are left out, so each window is seen on its own.
    /// </summary>
    private static void SetMissionSample()
    {
        var missions = PuzzleGame.Features.Mission.MissionMgr.Instance;
        missions.SetUnlockMission();
        TaskMgr.Instance.MainViewTaskQueue.RemoveTask(GameDefine.Task.ACTION_MISSION_INTRO);
        LocalStoreage.SetInt(PuzzleGame.Features.Mission.MissionMgr.TodayKey(), 1);
        var run = missions.CurMissionData ?? missions.GetConfiguredMission(PuzzleGame.Features.Mission.MissionType.FourDay).Clone();
        MissionBefore = run.Clone();
        var after = run.Clone();
        after.puzzleCount += 25;
        after.lastAddPuzzleCount = 25;
        after.lastHasBuff = true;
        var sum = 0;
        foreach (var stage in after.data)
        {
            sum += stage.goal;
            if (after.puzzleCount >= sum) stage.state = PuzzleGame.Features.Mission.MissionState.Finished;
        }
        MissionAfter = after;
    }

    /// <summary>The reward screen's sample count: the run before and after it.</summary>
    private static PuzzleGame.Features.Mission.MissionData? MissionBefore, MissionAfter;

    /// <summary>The sample state's bought story, and a story still locked.</summary>
    private static string? HeldStory, LockedStory;

    /// <summary>
    /// Frames until <paramref name="done"/>, for <paramref name="timeout"/> frames and at least as long in
    /// real time as those frames take at 60 a second: the frames run faster than that, and what is waited
    /// for may be work on another thread that takes its own time.
    /// </summary>
    private IEnumerable<int> Until(Func<bool> done, string what, int timeout = OpenTimeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var realTime = TimeSpan.FromSeconds(timeout * FrameStep);
        for (var i = 0; i < timeout || clock.Elapsed < realTime; i++)
        {
            if (done()) yield break;
            yield return 0;
        }
        if (!done()) Failures.Add($"timed out waiting for {what}");
    }

    /// <summary>Saves the frame as &lt;out&gt;/&lt;window&gt;.png and checks it and the errors logged since <paramref name="mark"/>.</summary>
    private IEnumerable<int> Capture(UIID id, int mark = -1, string? under = null) =>
        Capture(id.ToString(), mark, under, Ui.GetUI(id)?.Node, id);

    private IEnumerable<int> Capture(string id, int mark, string? under, Node? shown, UIID? window = null)
    {
        var path = Path.Combine(outDir, id + ".png");
        host.Window.RequestCapture(path);
        yield return 0;
        yield return 0;
        var result = host.Window.LastCapture;
        if (result is not { Saved: true })
        {
            Failures.Add($"{id}: the screenshot was not saved ({result?.Error ?? "no frame was drawn"})");
            yield break;
        }
        var errors = mark >= 0 ? log.Since(mark) : [];
        if (errors.Count > 0) Failures.Add($"{id}: {errors.Count} errors logged, the first: {errors[0]}");
        if (shown != null && Missing(shown) is { } missing) Failures.Add($"{id}: {missing}");
        if (shown != null && Unhandled(shown) is { } dead) Failures.Add($"{id}: {dead}");
        if (shown != null && MirroredText(shown) is { } mirrored) Failures.Add($"{id}: {mirrored}");
        if (shown != null && UnderTheBanner(host.World, shown) is { } covered) Failures.Add($"{id}: {covered}");
        var picture = PngPixels.Read(path);
        var blank = Blank(picture, under);
        if (blank != null) Failures.Add($"{id}: {blank}");
        if (window is { } savedId) Saved.Add(savedId);
        Report.Add($"{id}: {path} {picture.Width}x{picture.Height}{(blank == null && errors.Count == 0 ? "" : " (failed)")}");
    }

    /// <summary>A shown text with a character its font cannot draw (it would show as "?"), or null.</summary>
    private static string? Missing(Node node)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.GetComponent<Engine.UI.Label>() is { Enabled: true, Text: { Length: > 0 } text } label)
        {
            var font = label.Font;
            foreach (var c in text)
                if (!char.IsWhiteSpace(c) && !char.IsSurrogate(c) && !font.HasGlyph(c))
                    return $"{node.Path} shows '{text}' but its font {font.Name} has no '{c}' (install a font for the language)";
        }
        foreach (var child in node.Children)
            if (Missing(child) is { } found) return found;
        return null;
    }

    /// <summary>
    /// A shown text drawn mirror-wise (its x axis turned against the screen's: a right-to-left window's
    /// turn-back of its texts undone, as by a scale animation), which draws it upside down; or null.
    /// </summary>
    private static string? MirroredText(Node node)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.GetComponent<Engine.UI.Label>() is { Enabled: true, Text: { Length: > 0 } text })
        {
            var m = node.Rect.WorldMatrix;
            if (m.M11 * m.M22 - m.M12 * m.M21 < 0) return $"{node.Path} shows '{text}' mirrored";
        }
        foreach (var child in node.Children)
            if (MirroredText(child) is { } found) return found;
        return null;
    }

    /// <summary>
    /// A button that shows and takes taps but does nothing when tapped (no listener of code or
    /// template), as when a template node is renamed and the window's lookup misses it; or null.
    /// </summary>
    private static string? Unhandled(Node node)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.GetComponent<Engine.UI.Controls.Button>() is { IsInteractable: true } button
            && button.OnClick.ListenerCount + button.OnClick.TemplateListenerCount == 0)
            return $"the button {node.Path} shows and takes taps but has no click handler";
        foreach (var child in node.Children)
            if (Unhandled(child) is { } found) return found;
        return null;
    }

    /// <summary>A shown, tappable button whose middle lies under the banner ad while it shows, or null.</summary>
    private static string? UnderTheBanner(World world, Node window)
    {
        if (world.Roots.FirstOrDefault(r => r.Name == Services.Ads.SimulatedBannerStrip.RootName && !r.IsDestroyed)?.Find("Strip") is not { ActiveInHierarchy: true } strip)
            return null;
        var r = strip.Rect.LocalRect;
        var a = strip.Rect.LocalToScreen(new System.Numerics.Vector2(r.X, r.Y));
        var b = strip.Rect.LocalToScreen(new System.Numerics.Vector2(r.XMax, r.YMax));
        var banner = new Engine.UI.RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        return Covered(window, banner);
    }

    private static string? Covered(Node node, Engine.UI.RectF banner)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.GetComponent<Engine.UI.Controls.Button>() is { IsInteractable: true })
        {
            var r = node.Rect.LocalRect;
            var middle = node.Rect.LocalToScreen(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            if (banner.Contains(middle)) return $"the button {node.Path} lies under the banner ad";
        }
        // What a list holds can be scrolled out from under the banner.
        var list = node.GetComponent<Engine.UI.Controls.ScrollView>()?.Content;
        foreach (var child in node.Children)
            if (!(list != null && (child == list || list.IsDescendantOf(child))) && Covered(child, banner) is { } found) return found;
        return null;
    }

    /// <summary>Why the picture shows nothing: one colour throughout, or nothing changed over the main screen.</summary>
    private static string? Blank(PngPixels picture, string? under)
    {
        var colours = new HashSet<uint>();
        for (var y = 0; y < picture.Height; y += 4)
            for (var x = 0; x < picture.Width; x += 4)
                colours.Add(picture.At(x, y));
        if (colours.Count < 2) return "the picture is blank (one colour)";
        if (under == null || !File.Exists(under)) return null;
        var main = PngPixels.Read(under);
        if (main.Width != picture.Width || main.Height != picture.Height) return null;
        var changed = 0;
        for (var y = 0; y < picture.Height; y += 2)
            for (var x = 0; x < picture.Width; x += 2)
                if (picture.At(x, y) != main.At(x, y)) changed++;
        return changed < 50 ? $"the window draws nothing over the main screen ({changed} pixels differ)" : null;
    }
}
