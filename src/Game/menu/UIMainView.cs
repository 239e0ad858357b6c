using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Features.Story;
using PuzzleGame.Data;
using PuzzleGame.Features.Mission;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Ev = PuzzleGame.App.GameDefine.Event;
using An = PuzzleGame.App.GameDefine.Analytics;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Menu;

/// <summary>
/// The home screen: coin and star counters, the start button of the next main-line level with its
/// saved progress, the main-line carousel, the entries of the other features, and the runs of the
/// main-view task queue.
/// </summary>
public sealed partial class UIMainView : UIBase
{
    /// <summary>Levels at or above this number start without the invitation popup unless a buff is held.</summary>
    public const int WelcomeBelowLevel = 6;

    private static readonly Engine.Scene.WorldLocal<bool> _isMainLineRewardAnim = new(() => false);

    /// <summary>True while the running game's main view is to play the main line's reward; set by the win screen.</summary>
    public static bool IsMainLineRewardAnim { get => _isMainLineRewardAnim.Value; set => _isMainLineRewardAnim.Value = value; }

    public string? AnimPsdId { get; set; }
    public bool updateMainAniming;
    public int updateMainCount;

    // ---- scene parts ----
    public Button? btnSetting, btnCup, btnHistory, btnStart, btnChallenge, btnStore, btnStory, btnActivity,
        btnActivityStart, btnMissionEnter, btnMissionReward;
    public Node? objDailyNode;
    public Label? txtCoin, txtStar, txtCoinTips;
    public Node? objDouble, transCoin, endPos, pnlTouchMask, imgActivityIcon;
    /// <summary>The start button's caption, the level it opens and its progress.</summary>
    public Label? txtTitleProgress;
    /// <summary>The tall screen's daily banner: the button, its day, its line of text and its done mark.</summary>
    public Node? dailyBanner, dailyBannerDone;
    public Label? dailyBannerDay, dailyBannerTime;
    public MaterialParams? photoMaterial;

    private ALevel? _currentMainLevel;
    private CancellationTokenSource? _cancellationToken;
    private int _dailyTimer = -1;
    private readonly List<int> _timerIdList = new();
    private Vector2 _initTxtCoinPos;
    private int _animCoinNum = 10;
    private Vector3 _initScale = new(0.3f, 0.3f, 0.3f);
    private int _shownCoins;
    private bool _activeListeners;
    private bool _eventsAdded;

    public ALevel? CurrentMainLevel => _currentMainLevel;

    /// <summary>The token every load of this window carries; cancelled when the window is destroyed.</summary>
    public CancellationToken CancellationToken => _cancellationToken?.Token ?? CancellationToken.None;

    /// <summary>The coin number the counter stands for (the full or the held-back balance, plus landed rises).</summary>
    public int ShownCoins => _shownCoins;

    public IReadOnlyList<int> TimerIds => _timerIdList;
    public int AnimCoinNum { get => _animCoinNum; set => _animCoinNum = value; }
    public Vector3 InitScale => _initScale;
    public Vector2 InitTxtCoinPos => _initTxtCoinPos;

    public override bool HasBanner() => true;

    protected override void OnCreate()
    {
        base.OnCreate();
        photoMaterial ??= MenuTemplates.PhotoMaterial;
        normalActivitySprite ??= ActivityIcon?.Sprite;
        normalActivityBGSprite ??= imgActivityBG?.Sprite;
        spriteNoActive ??= imgActivityBtn?.Sprite;
        spriteActive ??= WindowSkins.Get(WindowSkins.Button) ?? spriteNoActive;
        normalStorySprite ??= imgStoryIcon?.Sprite;
        storySprite ??= WindowSkins.Get(WindowSkins.Book);
        unlockSprite ??= MenuTemplates.UnlockSprite;
    }

    // The window joins the scene active, so it becomes active before its set-up and first refresh.
    protected override void OnEnable() => OnBecameActive();

    protected override void OnDisable() => OnBecameInactive();

    // ---- set-up ----

    protected override void OnBeforStart()
    {
        base.OnBeforStart();
        if (txtCoinTips != null) _initTxtCoinPos = txtCoinTips.Node.Rect.LocalPosition;
        _cancellationToken = new CancellationTokenSource();
        TuvoSDK.LogEvent(An.GAME_START_ENTER_MAINVIEW);
        RefreshHallo(null);
        RefreshActivity(null);
        InitCellList();
        TuvoSDK.LogEvent(An.UIMAINVIEW_STEP_ONBEFOR_END);
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnSetting, OnBtnSettingCallback, WindowSound.BtnSound);
        AddButtonListenner(btnCup, OnBtnCupCallback, WindowSound.BtnSound);
        AddButtonListenner(btnHistory, OnBtnHistoryCallback, WindowSound.BtnSound);
        AddButtonListenner(btnStart, OnBtnStartCallback, WindowSound.BtnSound);
        AddButtonListenner(btnChallenge, OnBtnDailyCallback, WindowSound.BtnSound);
        AddButtonListenner(btnStore, OnBtnStore, WindowSound.BtnSound);
        AddButtonListenner(btnStory, OnBtnStory, WindowSound.BtnSound);
        AddButtonListenner(btnActivity, OnActivityList, WindowSound.BtnSound);
        AddButtonListenner(btnActivityStart, OnActivity, WindowSound.BtnSound);
        AddButtonListenner(dailyBanner, OnBtnDailyCallback, WindowSound.BtnSound);
        AddButtonListenner(btnMissionEnter, OnBtnMission, WindowSound.BtnSound);
        AddButtonListenner(btnMissionReward, OnBtnMissionReward, WindowSound.BtnSound);

        foreach (var (name, handler) in Listeners()) EventManager.AddListenner(name, handler);
        foreach (var (name, handler) in TaskListeners()) EventManager.AddListenner(name, handler);
        foreach (var (name, handler) in ActivityListeners()) EventManager.AddListenner(name, handler);
        _eventsAdded = true;
    }

    private (string, MyEventHandler)[] Listeners() =>
    [
        (Ev.USER_COIN_CHANGE, OnCoinChange),
        (Ev.USER_STAR_CHANGE, OnStarChange),
        (Ev.MAIN_CONFIG_UPDATE, OnConfigRefreshCallback),
        (Ev.BUFF_REMOVE, RefreshMainBtn),
        (Ev.VIEW_COIN_ADD, OnViewCoinAdd),
        (Ev.DAILY_CONFIG_UPDATE, RefreshDailyInfo),
        (Ev.HIDE_MISSION_PROGRESS, OnHideMissionProgress),
        (Ev.MISSION_DATA_REFRESH, OnMissionDataRefresh),
        (Ev.STORY_TIPS_CONFIG_UPDATE_SUCCESS, RefreshHallo),
    ];

    // ---- refresh ----

    protected override void OnRefresh()
    {
        // A second show in the frame of the first comes before the set-up; the set-up's own refresh follows,
        // and a queue run started now would fire its first task with no listener to perform it.
        if (!_eventsAdded) return;
        TuvoSDK.LogEvent(An.UIMAINVIEW_STEP_ONREFRESH);
        if (_isBack) OnCoinChange(null);
        else
        {
            FullMainLine();
            RefreshDailyInfo(null);
            OnStarChange(null);
            CheckCoinChange();
        }
        var returning = !PlayerData.Instance.IsFirstEnterGame();
        if (returning)
        {
            Features.Activity.Instance.CheckAllEndTips();
            Features.Activity.Instance.CheckAllOpenTips();
        }
        CheckStoryRedPoint();
        PlayActivityRedPointUpdate(null);
        RefreshMainBtn(null);
        RefreshMissionInfo();
        MissionMgr.Instance.CheckPopupMission();
        if (returning)
        {
            StoryHelper.CheckUnlock();
            Features.Activity.Instance.CheckUnlock();
            TaskMgr.Instance.MainViewTaskQueue.Execute();
        }
        RefreshStoryUnlock();
        RefreshActivityUnlock();
        RefreshCellData();
        RefreshCellView();
        RefreshDailyMode();
        TuvoSDK.LogEvent(An.UIMAINVIEW_STEP_ONREFRESH_END);
    }

    // ---- active, inactive, destroyed ----

    private void OnBecameActive()
    {
        if (_activeListeners) return;
        _activeListeners = true;
        EventManager.AddListenner(Ev.MAIN_TASK_QUEUE_RESTART, OnRestartMainTaskQueue);
        EventManager.AddListenner(Ev.ACTIVITY_PREVIEW_CHECK_TIME, SetPreviewTime);
        if (!ADManager.Instance.IsShowing && !PlayerData.Instance.IsFirstEnterGame() && GameManager.HasInstance && GameManager.Instance.IsShowMainWelcome)
        {
            GameManager.Instance.ShoWelcomeBack(!Game.isEnterMainview, true);
            GameManager.Instance.IsShowMainWelcome = false;
        }
        Game.isEnterMainview = true;
    }

    private void OnBecameInactive()
    {
        if (!_activeListeners) return;
        _activeListeners = false;
        EventManager.RemoveListenner(Ev.MAIN_TASK_QUEUE_RESTART, OnRestartMainTaskQueue);
        EventManager.RemoveListenner(Ev.ACTIVITY_PREVIEW_CHECK_TIME, SetPreviewTime);
        if (GameManager.HasInstance) GameManager.Instance.IsShowMainWelcome = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_eventsAdded)
        {
            foreach (var (name, handler) in Listeners()) EventManager.RemoveListenner(name, handler);
            foreach (var (name, handler) in TaskListeners()) EventManager.RemoveListenner(name, handler);
            foreach (var (name, handler) in ActivityListeners()) EventManager.RemoveListenner(name, handler);
        }
        if (_activeListeners)
        {
            EventManager.RemoveListenner(Ev.MAIN_TASK_QUEUE_RESTART, OnRestartMainTaskQueue);
            EventManager.RemoveListenner(Ev.ACTIVITY_PREVIEW_CHECK_TIME, SetPreviewTime);
        }
        _activeListeners = false;
        DisposeTaskAnims();
        DisposeUnlockAnim();
        DisposeStoryAnims();
        // The animations just disposed would have completed the running task; without this the queue
        // would stay running and the next main screen could never start a run.
        TaskMgr.Instance.MainViewTaskQueue.Current?.Complete(true);
        TaskMgr.Instance.MainViewTaskQueue.Clear(false);
        _cancellationToken?.Cancel();
        _cancellationToken?.Dispose();
        _cancellationToken = null;
        IsMainLineRewardAnim = false;
        if (_dailyTimer != -1) { Timer.Instance.Stop(_dailyTimer); _dailyTimer = -1; }
        foreach (var id in _timerIdList) Timer.Instance.Stop(id);
        _timerIdList.Clear();
    }

    /// <summary>Keeps the id so the timeout is stopped with the window.</summary>
    public int AddTimeout(float seconds, Action action)
    {
        var id = Timer.Instance.SetTimeout(seconds, action);
        _timerIdList.Add(id);
        return id;
    }

    public int DailyTimer { get => _dailyTimer; set => _dailyTimer = value; }

    // ---- buttons ----

    private void OnBtnSettingCallback() => UIManager.Instance.Show(UIID.UISettings);
    private void OnBtnCupCallback() => UIManager.Instance.Show(UIID.UIAwards);
    private void OnBtnHistoryCallback() => UIManager.Instance.Show(UIID.UIHistory);
    private void OnBtnStore() => UIManager.Instance.Show(UIID.UIStore);

    private void OnBtnStory()
    {
        if (StoryHelper.isUnlock)
        {
            UIManager.Instance.Show(UIID.UIStoryMain);
            Close();
            return;
        }
        var level = Sdk.TuvoSDKExtensions.GetRemoteConfig<FunctionUnlockConfig>("function_unlock_config")?.story_unlock ?? 7;
        UIManager.Instance.Show(UIID.UIToast, [FormatTerm("story_unlock_des", level)]);
    }

    private void OnActivityList()
    {
        if (!Features.Activity.Instance.IsUnlock())
        {
            ActivityLockedToast();
            return;
        }
        UIManager.Instance.Show(UIID.UIActivityList);
        Close();
    }

    private void OnActivity()
    {
        var schedule = Features.Activity.Instance;
        if (!schedule.IsUnlock())
        {
            ActivityLockedToast();
            return;
        }
        schedule.EnterActivity(schedule.MainEntryActivity, false);
        Close();
    }

    private static void ActivityLockedToast()
    {
        var level = Sdk.TuvoSDKExtensions.GetRemoteConfig<FunctionUnlockConfig>("function_unlock_config")?.activity_unlock ?? 5;
        UIManager.Instance.Show(UIID.UIToast, [FormatTerm("event_unlock_des", level)]);
    }

    /// <summary>The translation of a term used as a format; the term itself when it has none.</summary>
    private static string FormatTerm(string term, object arg)
    {
        var text = ILUtil.Translate(term);
        try { return string.Format(CultureInfo.InvariantCulture, text, arg); }
        catch (FormatException) { return text; }
    }

    // ---- the start road ----

    public void OnBtnStartCallback()
    {
        if (_currentMainLevel == null)
        {
            UIManager.Instance.Show(UIID.UIToast, ["Coming_Soon"]);
            return;
        }
        EnterLevel(_currentMainLevel);
    }

    /// <summary>Starts a main-line level: through the invitation when a buff is held or the level is one of the first five.</summary>
    public static void EnterLevel(ALevel aLevel)
    {
        var psd = aLevel.psdID ?? "";
        TuvoSDK.LogEvent(An.START_GAME_BTN_CLICK, new Dictionary<string, object> { ["psdID"] = psd });
        if (HoldsStartBuff() || aLevel.level < WelcomeBelowLevel)
        {
            UIManager.Instance.Show(UIID.UIWelcomeBack, [psd, LevelType.MainLine, false]);
            TaskMgr.Instance.MainViewTaskQueue.RemoveTask(GameDefine.Task.ACTION_MAIN_WELCOME_BACK);
            return;
        }
        TuvoSDK.LogEvent(An.CONTINUE_GAME_BTN_CLICK, new Dictionary<string, object> { ["psdID"] = psd });
        GameManager.Instance.GoToUIGameView(aLevel);
    }

    private static bool HoldsStartBuff()
    {
        if (!BuffMgr.HasInstance) return false;
        var buffs = BuffMgr.Instance;
        return buffs.GetBuff(BuffType.DoublePuzzle) != null || buffs.GetBuff(BuffType.UnlimitedUseHint) != null
            || buffs.GetBuff(BuffType.UnlimitedUseRegroup) != null || buffs.GetBuff(BuffType.UnlimitedUseMagic) != null;
    }

    /// <summary>The start button's title: "Level N", with " - P%" while the level is partly done.</summary>
    public static string StartTitle(ALevel? level, float progress)
    {
        if (level == null)
        {
            return ILUtil.Translate("Coming_Soon");
        }
        var text = string.Format(CultureInfo.InvariantCulture, "Level {0}", level.level);
        if (progress > 0 && progress < 100)
            text = string.Format(CultureInfo.InvariantCulture, "{0} - {1}%", text, (int)MathF.Truncate(progress));
        return text;
    }

    public void FullMainLine()
    {
        _currentMainLevel = ConfigManager.Instance.GetLevel(PlayerData.Instance.GetPlayMaxLevel() + 1, LevelType.MainLine, "", false, 0);
        var progress = _currentMainLevel == null ? 0 : Model().GetLevelProgress(_currentMainLevel);
        var title = txtTitleProgress;
        if (title != null) title.Text = StartTitle(_currentMainLevel, progress);
    }

    private static GameModel Model() => GameManager.HasInstance ? GameManager.Instance.GetModel() : new GameModel();

    // ---- counters ----

    /// <summary>The balance less the week-task coins already paid whose flight to the counter is still to come.</summary>
    public void OnCoinChange(IEventData? data) =>
        ShowCoins(PlayerData.Instance.UserCoins.Value - MissionMgr.Instance.GetMissionCoinAndStarCount().Coins);

    public void OnStarChange(IEventData? data)
    {
        if (txtStar != null) txtStar.Text = PlayerData.Instance.UserStars.Value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The coin counter less the coins whose flight to it is still to come.</summary>
    public void CheckCoinChange()
    {
        var task = TaskMgr.Instance.MainViewTaskQueue.SearchTask(GameDefine.Task.ACTION_MAIN_MAIN_COIN_ANIM);
        var heldBack = task?.GetParam() is int coins ? coins : 0;
        if (heldBack <= 0) OnCoinChange(null);
        else ShowCoins(PlayerData.Instance.UserCoins.Value - heldBack - MissionMgr.Instance.GetMissionCoinAndStarCount().Coins);
    }

    public void OnViewCoinAdd(IEventData? data)
    {
        if (data is EventData<int> add) ShowCoins(_shownCoins + add.Data);
    }

    /// <summary>Shows <paramref name="coins"/> on the counter and remembers it as the number the counter stands for.</summary>
    public void ShowCoins(int coins)
    {
        _shownCoins = coins;
        if (txtCoin != null) txtCoin.Text = CoinHelper.ConvertValue(coins);
    }

    public void RefreshMainBtn(IEventData? data) =>
        objDouble?.SetActive(BuffMgr.HasInstance && BuffMgr.Instance.HasBuff(BuffType.DoublePuzzle));

    public Vector3 GetCoinPos() => endPos?.Rect.Position ?? Vector3.Zero;
    public Vector3 GetStarPos() => imgActivityIcon?.Rect.Position ?? Vector3.Zero;

    // ---- events ----

    private void OnConfigRefreshCallback(IEventData? data)
    {
        FullMainLine();
        RefreshCellData();
        RefreshCellView();
    }
}
