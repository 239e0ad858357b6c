/*
 * Takes a level from a request to a playable screen and back out again. StartGame clears the last
 * level, fills the model from the config and the archive, and opens the loading window; the bundle
 * request, the patch load and the window's completion then run as separate callbacks that share
 * _model, _cab and _recoverPatch. The archive's counters are read before the bundle is there, so
 * they are checked only once the patches have been parsed. A failed load ends in LeaveFailedLoad,
 * a good one in OnLoadingComplete. ExitGame and GamePause save the level while a game view is
 * registered.
 */
using Engine.Assets;
using Engine.Scene;
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Play;

/// <summary>
/// Runs the life of a level: the one entry into play, the bundle load behind the loading window,
/// leaving, pause and resume with the welcome-back rules, the clocks the ad policy reads; the stages,
/// the win and the prefetch live in the other half of this class.
/// </summary>
public sealed partial class GameManager : ComponentSingleton<GameManager>
{
    private GameModel _model = new();
    private IPuzzleGameView? _uiGameView;
    private CustomAssetBundle? _cab;
    private List<APatch> _stageAllPatch = new();
    private List<APatch> _stageAllLine = new();
    /// <summary>
    /// Patches of the current stage that are already placed; after a restore its count becomes the
    /// model's current step.
    /// </summary>
    private readonly List<APatch> _stageCompletePatch = new();
    private List<APatch> _needAutoPatch = new();
    private readonly List<APatch> _finishAutoPatch = new();
    /// <summary>
    /// The placed patches read from the archive, or null when there is none or its counters did not
    /// fit the level.
    /// </summary>
    private List<APatch>? _recoverPatch;
    public bool _canDragging;
    private bool _isStageCross;
    private bool _isGameWin;
    public StartMode curStartMode;
    private int _curBPlay;
    public HintCountLevelConfig _curHintCountLevelConfig = new();
    public bool IsQuickPatch { get; set; }
    public bool IsCheckMode { get; set; }
    public string? Operator { get; set; }
    public bool IsAutoPlay { get; set; }
    private Download? _nextLevelDownload;
    private int _levelDuration;
    private int _levelDurationStep;
    public SceneObjectPool? PatchPool { get; private set; }
    private bool _poolInited;
    /// <summary>
    /// The value -1 means the clock is not running; OnADEnd moves a clock only when it holds a real
    /// timestamp.
    /// </summary>
    public int CurStageBeginTime { get; private set; } = -1;
    public int LastStageBeginTime { get; private set; }
    public int GameBeginTime { get; private set; } = -1;
    public bool IsShowMainWelcome { get; set; }

    public const string PatchTemplatePath = "Prefabs/UI/Game/PatchTemplate.prefab";
    public const int PatchPoolCapacity = 50;
    /// <summary>
    /// Both welcome paths need more than this many seconds away: 10 is still too short, 11 is
    /// enough.
    /// </summary>
    private const int WelcomeAwaySeconds = 10;

    // ---- start-up and registry ----

    public void Initialize()
    {
        _model = new GameModel();
        _model.Initialize();
        IsQuickPatch = false;
        IsCheckMode = false;
        IsAutoPlay = false;
        // Removing the handler before adding it keeps a repeated Initialize from registering it
        // twice, which would run OnADEnd twice for one ad.
        EventManager.RemoveListenner(GameDefine.Event.AD_END, OnADEnd);
        EventManager.AddListenner(GameDefine.Event.AD_END, OnADEnd);
    }

    /// <summary>
    /// Pairs with the registration in Initialize, so the event no longer reaches a destroyed
    /// manager.
    /// </summary>
    protected override void OnDestroy() => EventManager.RemoveListenner(GameDefine.Event.AD_END, OnADEnd);

    public async Task InitPatchPool()
    {
        // Builds the pool once. A missing template throws before _poolInited is set, so a later
        // call can try again.
        if (_poolInited) return;
        var template = await LoadPatchTemplate() ?? throw new InvalidOperationException(PatchTemplatePath + " could not be loaded");
        // Tested again because an await can let another caller finish the pool first.
        // LoadPatchTemplate returns a completed task, so the method at present runs straight
        // through.
        if (_poolInited) return;
        template.SetActive(false);
        PatchPool = SceneObjectPool.CreatePool(template, PatchPoolCapacity, false);
        _poolInited = true;
    }

    // Object templates are built by code; the patch pictures come from the level bundle later.
    private Task<Node?> LoadPatchTemplate() => Task.FromResult(TemplateRegistry.Of(World!).TryInstantiate(PatchTemplatePath));

    public void RegistGameView(IPuzzleGameView? view) => _uiGameView = view;
    public IPuzzleGameView? GetGameView() => _uiGameView;
    public GameModel GetModel() => _model;
    public CustomAssetBundle? GetCustomAssetBundle() => _cab;
    public int GetCurBPlay() => _curBPlay;
    public bool IsGameWin() => _isGameWin;
    public bool CanDragging() => _canDragging;

    /// <summary>
    /// False for a view that was never registered as well as for one that has died.
    /// </summary>
    private bool ViewAlive => _uiGameView is { IsViewAlive: true };

    private static int Now => Utility.Time.GetTimestamp();

    // ---- the ad clocks ----

    private void OnADEnd(IEventData? data)
    {
        // Only an event carrying a bool of true counts as rewarded; null or another payload is
        // handled like an ordinary ad and restarts the clocks.
        var rewarded = data is EventData<bool> { Data: true };
        // After a rewarded ad the clocks run on unless the config asks for a reset.
        if (rewarded && !ADMuteConfig.Current.RewardADResetADTime()) return;
        // A clock at -1 stays there, so an ad that ends while a level is loading does not start
        // it.
        if (CurStageBeginTime != -1) CurStageBeginTime = Now;
        if (GameBeginTime != -1) GameBeginTime = Now;
    }

    // ---- entries into play ----

    public void StartGame(string psdID, StartMode startMode, LevelType levelType)
    {
        // The catch covers the config lookup, the archive and the start of the load. What the
        // later loading callbacks throw is outside it.
        try
        {
            TuvoSDK.LogEvent(GameDefine.Analytics.GAME_RESOURCE_START_LOADING, new Dictionary<string, object> { ["psdID"] = psdID });
            curStartMode = startMode;
            // Has to come before InitializeLevel, because the reset also clears the model's
            // current level.
            ResetData();
            // On failure no loading window has been opened yet, so a toast is enough and the
            // current screen stays.
            if (!_model.InitializeLevel(psdID, startMode, levelType))
            {
                UIManager.Instance.Show(UIID.UIToast, [GameModel.LevelNotFound]);
                ZQGameAnalytics.LevelStartException(psdID, GameModel.LevelNotFound);
                return;
            }
            // Cannot be null here: InitializeLevel returns true only after it has stored the
            // level.
            var level = _model.GetCurrentLevel()!;
            _model.IsReplay = IsReplay(level);
            if (levelType == LevelType.MainLine) TuvoSDK.SetUserProperty("picture", psdID);
            if (startMode == StartMode.Replay) PlayerData.Instance.SetLevelDuration(psdID, -1);
            // Stops both clocks until the level is running, so the loading time is not counted
            // from an older start.
            CurStageBeginTime = -1;
            GameBeginTime = -1;
            // Needs the level set by InitializeLevel, since the archive's name is built from it.
            // For a replay the archive has been deleted by then and the level starts from zero.
            ResetDataFromLoadStorge(levelType);
            LoadLevelAB(psdID, _model.GetLevelAbPath(), levelType, startMode == StartMode.View);
        }
        catch (Exception e)
        {
            Log.E(e);
            ZQGameAnalytics.LevelStartException(psdID, e.ToString());
        }
    }

    public void GoToUIGameView(ALevel? aLevel)
    {
        if (aLevel?.psdID == null) return;
        StartGame(aLevel.psdID, StartMode.Continue, LevelType.MainLine);
    }

    public void StartDaily(string? dateTimeKey)
    {
        if (string.IsNullOrEmpty(dateTimeKey)) return;
        var config = ConfigManager.Instance;
        // A day that already has its picture keeps it: a passed one opens for viewing, an
        // unfinished one goes through the welcome window.
        var assigned = config.GetDailyLevelByDT(dateTimeKey);
        if (assigned != null)
        {
            if (assigned.pass) StartGame(assigned.psdID ?? "", StartMode.View, LevelType.Daily);
            else UIManager.Instance.Show(UIID.UIWelcomeBack, [assigned.psdID, LevelType.Daily, false]);
            return;
        }
        // The day has no picture yet, so the next number in the daily line is asked for together
        // with the date.
        var level = config.GetLevel(NextDailyNumber(), LevelType.Daily, dateTimeKey);
        if (level == null) UIManager.Instance.Show(UIID.UIToast, ["Coming_Soon"]);
        else UIManager.Instance.Show(UIID.UIWelcomeBack, [level.psdID, LevelType.Daily, false]);
    }

    /// <summary>
    /// Goes by the last entry of the passed list, not the highest: an empty list gives 1, a list
    /// ending in level 7 gives 8.
    /// </summary>
    private static int NextDailyNumber()
    {
        var daily = PlayerData.Instance.dailyPassLevels;
        return daily.Count == 0 ? 1 : daily[^1].level + 1;
    }

    /// <summary>
    /// Whether the day has its picture or would be given one by <see cref="StartDaily"/>; a day that
    /// can have none ("Coming soon") asks for no ad.
    /// </summary>
    public static bool CanHaveDailyPicture(string? dateTimeKey)
    {
        if (string.IsNullOrEmpty(dateTimeKey)) return false;
        var config = ConfigManager.Instance;
        // Tests the same number StartDaily would ask for, so the two answers agree.
        return config.GetDailyLevelByDT(dateTimeKey) != null || config.CanGetDailyLevel(NextDailyNumber());
    }

    /// <summary>
    /// The main line compares numbers: with a highest played level of 12, level 12 is a replay and
    /// 13 is not. Story and daily levels use their own pass flag; other types, Activity among them,
    /// give false.
    /// </summary>
    public bool IsReplay(ALevel? aLevel)
    {
        if (aLevel == null) return false;
        return aLevel.type switch
        {
            LevelType.MainLine => PlayerData.Instance.GetPlayMaxLevel() >= aLevel.level,
            LevelType.Story or LevelType.Daily => aLevel.pass,
            _ => false,
        };
    }

    public static string GetCategoryByLevelType(LevelType levelType) => levelType switch
    {
        LevelType.MainLine => "MainLine",
        LevelType.Daily => "Daily",
        LevelType.Story => "Story",
        LevelType.Activity => "Activity",
        _ => "Other",
    };

    private void ResetData()
    {
        _model.ResetData();
        // These two lists are replaced, so a holder of the old ones keeps its contents; the next
        // two are emptied in place and stay the same objects.
        _stageAllPatch = new List<APatch>();
        _needAutoPatch = new List<APatch>();
        _finishAutoPatch.Clear();
        _stageCompletePatch.Clear();
        _isGameWin = false;
        // The played count and the hint config are read anew at each reset, so a change in either
        // reaches the next level started.
        _curBPlay = PlayerData.Instance.GetPlayedCount();
        _curHintCountLevelConfig = HintCountLevelConfig.Current;
    }

    private void ResetDataFromLoadStorge(LevelType levelType)
    {
        // LoadLevel also sets the model's stage and step counters. When it returns null they are 0
        // and there is nothing to collect.
        _recoverPatch = _model.LoadLevel(levelType);
        if (_recoverPatch == null) return;
        CollectRestoredStage();
    }

    /// <summary>
    /// The archive does not hold the step within the stage, so it is recounted here: with 8
    /// restored patches, 3 of them in the current stage, the step becomes 3. With _recoverPatch
    /// null it becomes 0, which OnBundleLoaded relies on after rejecting the counters.
    /// </summary>
    private void CollectRestoredStage()
    {
        _stageCompletePatch.Clear();
        if (_recoverPatch != null)
            foreach (var p in _recoverPatch)
                if (p.stage == _model.GetCurrentStage() && p.IsPatch()) _stageCompletePatch.Add(p);
        _model.SetCurrentStep(_stageCompletePatch.Count);
    }

    // ---- the bundle load behind the loading window ----

    private void LoadLevelAB(string psdID, string abPath, LevelType levelType, bool isView)
    {
        ConfigManager.Instance.GetLevel(psdID, levelType);
        var root = ZQCDNConfig.GetContentDownloadRoot();
        Log.I("加载 LoadLevelAB");
        var ui = UIManager.Instance;
        ui.Show(UIID.UIGameEnterLoading, [LoadingType.Percent], loading =>
        {
            // Set before the request starts, so the bar has its handler whenever it fills.
            if (loading is UILoading bar) bar.OnAnimComplete = () => OnLoadingComplete(psdID, levelType, isView);
            ui.Remove(UIID.UIMainView);
            // The bundle is requested under the path of the screen that will use it: the win
            // screen for viewing, the game view for play.
            var tag = ui.GetUIConfig(isView ? UIID.UIGameWin : UIID.UIGameView).path;
            Coroutiner.Start(RequestLevelBundle(psdID, abPath, loading, tag, root));
        });
    }

    // A cached bundle answers at once, and the window's first refresh resets its bar: asking before the
    // window has started would leave the bar at 0 and its completion never run. Two frames on the main
    // loop are past the window's start hook whatever the order of this frame's updates.
    private System.Collections.IEnumerator RequestLevelBundle(string psdID, string abPath, UIBase loading, string tag, string root)
    {
        yield return null;
        yield return null;
        // If the window was closed during the two frames, the load is dropped without a message.
        if (loading.IsDestroyed || loading.Node.IsDestroyed) yield break;
        RequestLevelBundleNow(psdID, abPath, loading, tag, root, retried: false);
    }

    /// <summary>
    /// Makes at most two attempts. The delegate handed to OnBundleLoaded returns true when a second
    /// request has been arranged, and OnBundleLoaded then leaves the window up and reports nothing.
    /// </summary>
    private void RequestLevelBundleNow(string psdID, string abPath, UIBase loading, string tag, string root, bool retried)
    {
        AssetBundleManager.Instance.GetAssetBundleAsync(abPath, null,
            cab => OnBundleLoaded(psdID, loading, cab, () =>
            {
                // The second copy was refused as well, so OnBundleLoaded goes on to its failure
                // path instead of looping.
                if (retried) return false;
                // A damaged copy is moved aside and the package asked for once more: the shipped copy
                // or a fresh download stands in for it.
                AssetBundleManager.Instance.DiscardDamaged(cab, "cannot be played: " + _model.LoadProblem);
                Log.W("[GameManager] the package of " + psdID + " was damaged; loading it again");
                // Asked once the loader has finished answering this request, which it is still doing here.
                PuzzleGame.App.Timer.Instance.WaitFrame(() =>
                {
                    // The window may have been closed during the frame's wait; then no second
                    // request is made.
                    if (!loading.IsDestroyed && !loading.Node.IsDestroyed) RequestLevelBundleNow(psdID, abPath, loading, tag, root, retried: true);
                });
                return true;
            }),
            p => (loading as UILoading)?.SetProgress(p),
            () =>
            {
                // The first attempt fails as a network error. After a damaged copy the same
                // callback means there is no usable package, so the player sees the level as not
                // found.
                if (!retried)
                {
                    OnBundleError(psdID);
                    return;
                }
                // The damaged copy is gone and no good one could be had in its place.
                Log.E("[GameManager] no intact package of " + psdID + " could be had");
                ZQGameAnalytics.LevelStartException(psdID, "LoadAllPatches Failed");
                LeaveFailedLoad("Level Not Found");
            },
            tag, root);
    }

    private void OnBundleLoaded(string psdID, UIBase loading, CustomAssetBundle? cab, Func<bool> retryDamaged)
    {
        var bar = loading as UILoading;
        bar?.SetProgress(1f);
        // Kept because OnLoadingComplete passes it to the game view later.
        _cab = cab;
        if (_model.LoadAllPatches(_cab))
        {
            // This is the earliest point for the check: the number of patches and stages comes
            // from the bundle just parsed.
            if (!_model.ValidateRestoredProgress())
            {
                // The restored patches go with the rejected counters, and the recount then clears
                // the stage list and sets the step to 0.
                _recoverPatch = null;
                CollectRestoredStage();
            }
            // Lets the bar finish; its OnAnimComplete handler, set in LoadLevelAB, opens the
            // level's screen.
            bar?.SetCompleted();
            return;
        }
        // LoadProblem is null when there was no level or no bundle at all. Nothing is damaged
        // then, so no second copy is asked for.
        if (_model.LoadProblem != null && retryDamaged()) return;
        ZQGameAnalytics.LevelStartException(psdID, "LoadAllPatches Failed");
        // Nothing can be played: the full bar must not stay up over an empty screen.
        LeaveFailedLoad("Level Not Found");
    }

    private void OnBundleError(string psdID)
    {
        Log.E("[GameManager] level bundle of " + psdID + " could not be had");
        ZQGameAnalytics.LevelStartException(psdID, "NetworkError");
        LeaveFailedLoad("NetworkError");
    }

    /// <summary>
    /// The common end of a failed load: closes the loading window, shows the reason and clears the
    /// model so that no half-prepared level stays current.
    /// </summary>
    private void LeaveFailedLoad(string term)
    {
        var ui = UIManager.Instance;
        ui.Remove(UIID.UIGameEnterLoading);
        ui.Show(UIID.UIToast, [term]);
        // LoadLevelAB removed the main view, so it is put back unless it or a game view is already
        // there.
        if (!ui.ContainsUI(UIID.UIMainView) && !ui.ContainsUI(UIID.UIGameView)) ui.Show(UIID.UIMainView);
        _model.ResetData();
    }

    private void OnLoadingComplete(string psdID, LevelType levelType, bool isView)
    {
        // The full bar stands still for this frame: what the start and the load left behind goes back to
        // the system before the level's screen is made.
        Engine.Hosting.HeapRelease.AtScreenChange(World);
        var ui = UIManager.Instance;
        // Viewing goes straight to the win screen and returns before the lines that record the
        // level being played, so looking at a finished picture does not change which level is
        // offered for resuming.
        if (isView)
        {
            // The loading window goes only in the callback of the new screen, so there is no
            // moment with neither of them up.
            ui.Show(UIID.UIGameWin, [_model.GetCurrentLevel(), false, false, true], _ => ui.Remove(UIID.UIGameEnterLoading));
            return;
        }
        // ShoWelcomeBack reads this record to decide which level to offer.
        PlayerData.Instance.SetPlayingPSDID(psdID, levelType);
        PlayerData.Instance.SetLastPsdId(psdID);
        ui.Show(UIID.UIGameView, [_cab, _model.GetCurrentLevel()?.level ?? 0], _ => ui.Remove(UIID.UIGameEnterLoading));
    }

    // ---- leaving, pause and resume ----

    public void ExitGame(bool fromWelcome, bool isWin)
    {
        if (_uiGameView != null)
        {
            // Must run before ResetData below, which sets the counters to 0 and drops the level
            // the archive is named after.
            SaveLevel(false);
            UIManager.Instance.Remove(UIID.UIGameView);
        }
        CancelNextLevelDownload();
        _uiGameView = null;
        ResetData();
    }

    protected override void OnApplicationPause(bool paused) => GamePause(paused);

    public void GamePause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            // Saved on the way out, because a paused app can be ended by the system without
            // another call.
            if (_uiGameView != null) SaveLevel(false);
            // The away time in ShoWelcomeBack is measured from this stamp.
            PlayerData.Instance.SetPauseTimeStamp();
            LocalStoreage.Save();
            return;
        }
        // The welcome window appears only over a live, active game view with the level still open.
        // Coming back from an ad or a purchase is not a return by the player, so both are ruled
        // out.
        if (_uiGameView is { IsViewAlive: true, IsViewActive: true }
            && !ADManager.Instance.IsShowing
            && !_isGameWin
            && !IAPManager.Instance.IsShowing
            && !_model.IsCompleteByPatch())
            ShoWelcomeBack(false, false);
        // Cleared after the test above: the flags suppress the window for this one resume, and the
        // next resume is judged afresh.
        ADManager.Instance.IsShowing = false;
        IAPManager.Instance.IsShowing = false;
    }

    /// <summary>
    /// From the main view an invitation is queued as a task; from inside a level the window is
    /// shown at once. New players get it only from a main view call that is not the first.
    /// </summary>
    public void ShoWelcomeBack(bool isFirst, bool fromMain)
    {
        var player = PlayerData.Instance;
        var away = player.GetPauseTimeStampDistance();
        var newPlayer = player.IsFirstEnterGame();
        if (fromMain)
        {
            var next = ConfigManager.Instance.GetLevel(player.GetPlayMaxLevel() + 1, LevelType.MainLine);
            if (isFirst)
            {
                // After a long absence an unfinished main-line level is offered first, without
                // asking the popup rule. Otherwise the next level is offered if that rule allows
                // it.
                if (away > WelcomeAwaySeconds && !newPlayer)
                {
                    var playing = player.GetPlayingPSDID();
                    if (playing is { } p && !string.IsNullOrEmpty(p.psdID) && p.type == LevelType.MainLine)
                    {
                        // The last value is true for resuming a level and false in Invite for a
                        // new one.
                        TaskMgr.Instance.MainViewTaskQueue.AddTask(GameDefine.Task.ACTION_MAIN_WELCOME_BACK, new object[] { p.psdID, LevelType.MainLine, true });
                        return;
                    }
                    if (next != null) Invite(next);
                }
                else if (next != null && !newPlayer) Invite(next);
                return;
            }
            if (next != null && IsPopupMain(next.level)) Invite(next);
            return;
        }
        var current = player.GetPlayingPSDID();
        if (current is not { } c || string.IsNullOrEmpty(c.psdID)) return;
        // No window after a short absence, during a guide or for a new player.
        if (away <= WelcomeAwaySeconds || GuideMgr.Instance.HasGuide() || newPlayer) return;
        var guide = player.AlreadyGuide(c.psdID);
        // A level that teaches one of these two props keeps the window away until its guide has
        // been completed.
        if (guide == GameDefine.Props.REGROUP_ID && !player.RegroupGuideComplete) return;
        if (guide == GameDefine.Props.MAGIC_ID && !player.MagicGuideComplete) return;
        UIManager.Instance.Show(UIID.UIWelcomeBack, [c.psdID, c.type, true]);
    }

    /// <summary>
    /// Without a remote config the rules of a default WelcomeBackConfig apply.
    /// </summary>
    private static bool IsPopupMain(int level) =>
        (PuzzleGame.Sdk.TuvoSDKExtensions.GetRemoteConfig<WelcomeBackConfig>("welcome_rule_config") ?? new WelcomeBackConfig())
        .IsPopup(InitiativePopupType.Main, level);

    private static void Invite(ALevel next)
    {
        if (!IsPopupMain(next.level)) return;
        TaskMgr.Instance.MainViewTaskQueue.AddTask(GameDefine.Task.ACTION_MAIN_WELCOME_BACK, new object[] { next.psdID ?? "", LevelType.MainLine, false });
    }

    // ---- level-duration counters ----

    public void LevelDurationUpdate() => _levelDuration++;
    /// <summary>
    /// Counts calls of LevelDurationUpdate, so its unit is the interval at which the caller ticks.
    /// </summary>
    public int GetLevelDuration() => _levelDuration;
    public void LevelDurationStepUpdate() => _levelDurationStep++;
    public int GetLevelDurationStep() => _levelDurationStep;

    /// <summary>
    /// Sets both counters to 0 together, so they start again from the same moment.
    /// </summary>
    public void ResetLevelDuration()
    {
        _levelDuration = 0;
        _levelDurationStep = 0;
    }
}
