/*
 * Opens the level-complete screen directly, without playing a level, and follows it through its
 * phases by stepping the host's clock. Open first caches a coin_config record with the wanted drop
 * and then shows the window, so the screen finds that drop when it starts. The tests then compare
 * Phase, the buttons and the reported window openings at chosen moments. BackButtonTests covers
 * another screen, the puzzle view, and when its back button may leave the level.
 */
using Engine.Assets;
using Game.Tests.Shared;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using PuzzleGame.Sdk;

namespace Game.Tests.PlayUi;

public class GameWinScreenTests : PlayUiFixture
{
    private readonly ReportedEvents _analytics;

    /// <summary>The windows opened, by their analytics reports.</summary>
    private List<string> _opened => _analytics.Named(GameDefine.Analytics.OPEN_UI).Select(p => p["UIID"]).ToList();

    /// <summary>
    /// The templates are registered before UIManager is initialised. The event recorder starts
    /// last, so _opened lists windows opened after this set-up.
    /// </summary>
    public GameWinScreenTests()
    {
        PlayTemplates.Register(TemplateRegistry.Of(Host.World));
        Host.Run(() => UIManager.Instance.Initialize());
        _analytics = ReportedEvents.Start(Host.World);
    }

    /// <summary>
    /// The argument array is positional: level, isDrop, a fixed false, isView. The window is taken
    /// from the callback of Show. Without a drop argument the tuple is (0, 0), so the cached record
    /// pays neither coins nor stars.
    /// </summary>
    private UIGameWin Open(ALevel level, bool isDrop = false, bool isView = false, (int, int) drop = default)
    {
        var type = level.type;
        var (coins, stars) = drop;
        // What "coin_config" pays this level type, as a completed fetch would have left it.
        var key = type switch { LevelType.Daily => "daily", LevelType.Story => "story", LevelType.Activity => "limit", _ => "main" };
        // A daily level with drop (0, 3) gives {"daily_level_drop":0,"daily_level_star_drop":3};
        // the doubled braces are literal ones in an interpolated string.
        var json = $"{{\"{key}_level_drop\":{coins},\"{key}_level_star_drop\":{stars}}}";
        Assert.True(TuvoSDKExtensions.TryRead<CoinConfig>(CoinConfig.Key, json, out var record));
        TuvoSDKExtensions.CacheData(CoinConfig.Key, record!);
        UIGameWin win = null!;
        Host.Run(() => UIManager.Instance.Show(UIID.UIGameWin, [level, isDrop, false, isView], w => win = (UIGameWin)w));
        Host.Step();
        return win;
    }

    /// <summary>
    /// The picture id follows the level number, so level 5 has psdID 10005, the numbering that the
    /// main-line tests below rely on.
    /// </summary>
    private static ALevel Level(int n, LevelType type = LevelType.MainLine) => new() { level = n, type = type, psdID = (10000 + n).ToString() };

    [Theory]
    [InlineData(20, false)]
    [InlineData(20, true)]
    public void Without_a_drop_the_result_shows_just_after_the_level_end_step_three_seconds_in(int number, bool isView)
    {
        var win = Open(Level(number), isView: isView);
        // Samples at 2.9 and 3.3 seconds bracket the change to the result. The other tests wait
        // 3.2 seconds to land just after it.
        Host.StepSeconds(2.9);
        Assert.NotEqual("result", win.Phase);
        Host.StepSeconds(0.4);
        Assert.Equal("result", win.Phase);
    }

    [Fact]
    public void A_daily_win_with_stars_and_no_coins_waits_for_a_tap_that_goes_to_the_main_screen()
    {
        var win = Open(Level(7, LevelType.Daily), isDrop: true, drop: (0, 3));
        Host.StepSeconds(3.2);
        Assert.Equal("stars", win.Phase);
        // Five more seconds without a change show that this screen has no timer of its own and
        // needs the tap.
        Host.StepSeconds(5);
        Assert.Equal("stars", win.Phase);
        Assert.DoesNotContain("UIMainView", _opened);
        Host.Run(() => win.btnTapToContinue!.GetComponent<Engine.UI.Controls.Button>()!.OnClick.Invoke());
        Host.Step();
        Assert.Contains("UIMainView", _opened);
        Assert.Null(UIManager.Instance.GetUI(UIID.UIGameWin));
    }

    [Fact]
    public void A_story_win_with_stars_continues_by_itself_into_the_story_level_list()
    {
        var win = Open(Level(3, LevelType.Story), isDrop: true, drop: (0, 2));
        Host.StepSeconds(3.2);
        Assert.Equal("stars", win.Phase);
        // At 4.7 seconds the stars have given way to the result. The story list is not open yet
        // and must come about a second later without a tap.
        Host.StepSeconds(1.5);
        Assert.Equal("result", win.Phase);
        Assert.False(win.btnContinue!.ActiveSelf);
        // A story level played on from where it was, and not its story's last, names the stories on its main button.
        Assert.Equal(ILUtil.Translate("Stories"), win.mainCaption!.Text);
        Assert.NotEqual(win.mainCaption.Text, win.continueCaption!.Text);
        Assert.DoesNotContain("UIStorySection", _opened);
        Host.StepSeconds(1.05);
        Assert.Contains("UIStorySection", _opened);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_activity_win_closes_by_itself_unless_it_is_a_replay(bool replay, bool continueShown)
    {
        Model.IsReplay = replay;
        var win = Open(Level(4, LevelType.Activity));
        Host.StepSeconds(3.2);
        Assert.Equal(continueShown, win.btnContinue!.ActiveSelf);
        Host.StepSeconds(1.1);
        // A first win leaves its animation task in the activity queue and closes the screen; a
        // replay queues nothing and stays open with its continue button.
        Assert.Equal(!replay, TaskMgr.Instance.ActivityTaskQueue.SearchTask(GameDefine.Task.ACTION_ACTIVITY_PUZZLE_ANIM) != null);
        Assert.Equal(replay, UIManager.Instance.GetUI(UIID.UIGameWin) != null);
    }

    [Fact]
    public void Continue_on_the_main_line_starts_the_next_level_and_closes()
    {
        // The returned levels are dropped, so the calls count only for what they leave in
        // ConfigManager. The range goes one past the level won, to the one that continue must
        // start.
        for (var n = 1; n <= 6; n++) ConfigManager.Instance.GetLevel(n, LevelType.MainLine);
        var win = Open(Level(5));
        Host.StepSeconds(3.2);
        Assert.True(win.btnMain!.ActiveSelf);
        Host.Run(win.ContinueAction);
        Host.Step();
        Assert.Equal("10006", Model.GetCurrentLevel()?.psdID);
        Assert.True(UIManager.Instance.ContainsUI(UIID.UIGameEnterLoading));
        Assert.Null(UIManager.Instance.GetUI(UIID.UIGameWin));
    }

    [Fact]
    public void With_no_next_level_continue_only_closes()
    {
        // A main line of five pictures, all placed: there is no sixth level to go on to.
        ConfigManager.Instance.InitMainlineDB("[" + string.Join(",", Enumerable.Range(1, 5).Select(i => $"[\"{10000 + i}\",\"1\",\"1\",\"1\",\"h{i}\",\"main\"]")) + "]");
        // The loop stops at 5, the last row of the database set up above.
        for (var n = 1; n <= 5; n++) ConfigManager.Instance.GetLevel(n, LevelType.MainLine);
        var win = Open(Level(5));
        Host.StepSeconds(3.2);
        Host.Run(win.ContinueAction);
        Host.Step();
        Assert.False(UIManager.Instance.ContainsUI(UIID.UIGameEnterLoading));
        Assert.Null(UIManager.Instance.GetUI(UIID.UIGameWin));
    }

    public override void Dispose()
    {
        // The fixture is taken down while the recorder is still attached; the recorder goes last.
        base.Dispose();
        _analytics.Dispose();
    }
}

/// <summary>
/// Covers the back button of the puzzle screen for first plays and replays.
/// </summary>
public class BackButtonTests : PlayUiFixture
{
    [Theory]
    [InlineData(1, false, false)]  // level 1: no back
    [InlineData(1, true, true)]    // unless it is a replay
    [InlineData(2, false, true)]
    public void Back_leaves_the_level_at_once_without_an_interstitial(int number, bool replay, bool leaves)
    {
        // Level and Replay are set before OpenView, which takes no arguments.
        Level = new ALevel { level = number, type = LevelType.MainLine, psdID = "1000" + number };
        Replay = replay;
        var view = OpenView();
        Assert.Equal(leaves, view.btnBack!.ActiveSelf);
        // BackFunc is called directly, not through the button, so on level 1 the handler itself
        // must refuse; a hidden button would not be enough. The result is checked with no further
        // stepping, because leaving must not wait for an ad.
        Host.Run(view.BackFunc);
        Assert.Equal(leaves, UIManager.Instance.GetUI(UIID.UIGameView) == null);
    }
}
