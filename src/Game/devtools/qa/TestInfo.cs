/*
 * Shows ad readiness and cool-downs in a small overlay that refreshes on a one second interval.
 * Enabling it connects the buttons, listens for opened windows and starts the timer; disabling
 * undoes all three. OnUIOpened turns the opened window into a level type, and ChangeLevelType
 * restarts the timer, whose callback ADCoolDown writes the report for that type. The timer id is
 * shared by the overlays of a world, with -1 meaning that none runs.
 */
using System.Globalization;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Play;

namespace PuzzleGame.Devtools;

/// <summary>
/// The ad-testing overlay: once a second it reports whether an interstitial and a rewarded ad are
/// ready and the strategy's remaining cool-downs for the level type the player is in.
/// </summary>
public sealed class TestInfo : Component
{
    public const string NoCoolDown = "未达到start_bLevel条件或者未配置CD信息";
    public const string ReportFormat = "插屏IsReady：{0}\n激励IsReady：{1}\n关卡类型：{2}\n关前：{3}\n关后：{4}\nwelcome：{5}\nstage：{6}\nstageTotal：{7}";

    public Label? content;
    public Button? btnSetting, btnHide, btnColor;
    public Node? node;

    private readonly List<Color4> _colors = [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1)];
    /// <summary>
    /// NextColor advances before it applies a colour, so the first tap shows index 2 (blue), the
    /// next wraps to 0 (red), and then comes 1 (green).
    /// </summary>
    private int _colorIndex = 1;
    private LevelType _levelType = LevelType.MainLine;

    // One timer for every overlay: a second overlay stops the first one's when its level type changes.
    private static readonly Engine.Scene.WorldLocal<int> __timerId = new(() => -1, writableOutsideAWorld: true);
    private static int _timerId { get => __timerId.Value; set => __timerId.Value = value; }

    public LevelType ReportedLevelType => _levelType;
    public static int TimerId => _timerId;

    protected override void OnEnable()
    {
        btnSetting?.OnClick.AddListener(() => node?.SetActive(!node.ActiveSelf));
        btnColor?.OnClick.AddListener(NextColor);
        btnHide?.OnClick.AddListener(Hide);
        EventManager.AddListenner(GameDefine.Event.UI_OPENED, OnUIOpened);
        // Starts the timer again with the level type last seen, which survives a hide and show.
        ChangeLevelType(_levelType);
    }

    protected override void OnDisable()
    {
        StopTimer();
        EventManager.RemoveListenner(GameDefine.Event.UI_OPENED, OnUIOpened);
        // The settings listener is a lambda with no kept reference, so the lists are emptied
        // whole; otherwise each enable would add another one and a tap would toggle the panel
        // twice.
        btnSetting?.OnClick.RemoveAllListeners();
        btnColor?.OnClick.RemoveAllListeners();
        btnHide?.OnClick.RemoveAllListeners();
    }

    public void Show() => Node.SetActive(true);

    public void Hide() => Node.SetActive(false);

    private void NextColor()
    {
        _colorIndex = (_colorIndex + 1) % _colors.Count;
        if (content != null) content.Color = _colors[_colorIndex];
    }

    public void ChangeLevelType(LevelType type)
    {
        _levelType = type;
        // The old timer must stop before its id is overwritten, or it would go on firing with
        // nothing left to stop it by.
        StopTimer();
        _timerId = App.Timer.Instance.SetInterval(1, ADCoolDown);
    }

    private static void StopTimer()
    {
        if (_timerId == -1) return;
        App.Timer.Instance.Stop(_timerId);
        _timerId = -1;
    }

    public void OnUIOpened(IEventData? data)
    {
        if (data is not EventData<UIBase> { Data: { } window }) return;
        // In the game window the type comes from the level being played, and is null when there is
        // no manager or level. Null, also the result for windows not named here, leaves the
        // current type and timer as they are.
        LevelType? type = window.GetUIID() switch
        {
            UIID.UIGameView => GameManager.HasInstance ? GameManager.Instance.GetModel().GetCurrentLevel()?.type : null,
            UIID.UIMainView => LevelType.MainLine,
            UIID.UIDaily => LevelType.Daily,
            UIID.UIStoryMain => LevelType.Story,
            UIID.UIActivityMain or UIID.UIActivityList => LevelType.Activity,
            _ => null,
        };
        if (type is { } t) ChangeLevelType(t);
    }

    public void ADCoolDown()
    {
        if (content == null) return;
        var cd = ADStrategyConfig.GetCDInfo(_levelType);
        // Index 4 is the highest one read below, so a list with fewer than five entries counts as
        // not configured.
        if (cd == null || cd.Count < 5)
        {
            content.Text = NoCoolDown;
            return;
        }
        var ads = ADManager.Instance;
        // The values don't go in by index: cd[0], cd[2], cd[3] and cd[4] fill {3} to {6}, and
        // cd[1] comes last as {7}, the stageTotal line.
        content.Text = string.Format(CultureInfo.InvariantCulture, ReportFormat, ads.IsInterstitialReady() ? "True" : "False",
            ads.IsRewardAdReady() ? "True" : "False", _levelType, cd[0], cd[2], cd[3], cd[4], cd[1]);
    }
}
