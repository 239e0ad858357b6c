using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;
using Game.Tests.PlayUi;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using Game.Tests.Shared;

namespace Game.Tests.Menu;

/// <summary>
/// The game started as the desktop starts it, on a fresh data folder: level 1 opens, is played to the
/// win, the level-complete screen leads home, and the main screen starts level 2 through its invitation.
/// </summary>
public sealed class MainRoadTests() : RoadGame("main-road")
{
    /// <summary>The events the app-services backend wrote to its report file in the data folder, with their "psdID".</summary>
    private List<(string Name, string? Psd)> BackendEvents() =>
        File.ReadAllLines(Path.Combine(_root, "Analytics", Services.Analytics.AppServicesAnalytics.FileName))
            .Select(Newtonsoft.Json.Linq.JObject.Parse)
            .Where(r => (string?)r["kind"] == "event")
            .Select(r => ((string)r["name"]!, r["params"] is Newtonsoft.Json.Linq.JObject p ? (string?)p["psdID"] : null))
            .ToList();

    [Fact]
    public void From_launch_through_level_one_home_and_into_level_two()
    {
        using var errors = Game.Tests.Shared.GameErrors.Watch();
        var host = LaunchGame();
        MenuModule.Register(host.World);
        var ui = UIManager.Instance;

        // Level 1 opens by itself on the first launch and is played to the end.
        var win = WinLevelOne(HintFingerShows);
        Assert.True(UIMainView.IsMainLineRewardAnim);

        // Home: the next level is level 2, playable in the carousel's first level cell.
        var main = GoHome(win);
        Assert.Null(ui.GetUI(UIID.UIGameWin));
        Assert.Equal(1, PlayerData.Instance.GetPlayMaxLevel());
        var title = main!.btnStart!.Node.FindDeep("txt_title_progress")!.GetComponent<Label>()!;
        Assert.Equal("Level 2", title.Text);
        Assert.Equal("10002", main.CurrentMainLevel!.psdID);
        // The won level leads the carousel while its reward animation is pending: its picture flies to the
        // history button, level 2 unlocks, and the carousel is rebuilt with level 2 centred and playable.
        Assert.True(UIMainView.IsMainLineRewardAnim);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, main.MainLineLevels.Select(l => l.level));
        var list = main.galleryLoopList!.loopListView!;
        Assert.Equal("10001", list.ShownItemFor(1)!.GetComponent<UIItemCell>()!.Level!.psdID);
        Assert.True(host.StepUntil(() => !UIMainView.IsMainLineRewardAnim, 600), "the reward animation never ended:\n" + Recent());
        host.Step(40);
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, main.MainLineLevels.Select(l => l.level));
        var next = list.ShownItemFor(1)!.GetComponent<UIItemCell>()!;
        Assert.Equal("10002", next.Level!.psdID);
        Assert.False(next.imgLock!.Node.ActiveSelf);
        Assert.True(Math.Abs(next.Node.GetComponent<SnapListItem>()!.DistanceToCentre) < 5, "level 2 is not centred");
        Assert.Contains(("UIMAINVIEW_STEP_THUM_ANIM", null), BackendEvents());
        // Last in the queue, the welcome back invites to level 2; closing it ends the run.
        Assert.True(host.StepUntil(() => ui.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack) != null, 300), "no welcome back:\n" + Recent());
        var invitation = ui.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack)!;
        Assert.Equal("10002", invitation.Level!.psdID);
        Assert.True(TaskMgr.Instance.MainViewTaskQueue.IsRunning);
        host.Step(30);
        Tap(invitation.Node.FindDeep("btnClose")!);
        Assert.True(host.StepUntil(() => !TaskMgr.Instance.MainViewTaskQueue.IsRunning, 120), "the queue's run never ended");
        Assert.False(main.pnlTouchMask!.ActiveSelf);
        // The pictures come from the shipped thumbnails, with no content server.
        var preview = list.ShownItemFor(2)!.GetComponent<UIItemCell>()!;
        Assert.True(host.StepUntil(() => preview.imgIcon!.Sprite != preview.emptySprite, 120), "the shipped thumbnail never arrived:\n" + Recent());
        Assert.NotNull(preview.imgIcon!.Sprite!.Texture.Png);

        // Start: level 2 is one of the first five, so the invitation comes first; play starts the level.
        Tap(main.btnStart.Node);
        var welcome = ui.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack);
        Assert.NotNull(welcome);
        Assert.Equal(("10002", false), (welcome!.Level!.psdID, welcome.IsNormalWelcome));
        Assert.Equal("level2_text", welcome.DescriptionTerm);
        host.Step(30); // the popup's opening bounce
        Tap(welcome.btnPlay!.Node);

        host.Step(2); // the report file is written at the end of a frame
        var events = BackendEvents();
        Assert.Contains(("START_GAME_BTN_CLICK", "10002"), events);
        Assert.Contains(("CONTINUE_GAME_BTN_CLICK", "10002"), events);
        Assert.Contains(("GAME_RESOURCE_START_LOADING", "10002"), events);
        Assert.Null(ui.GetUI(UIID.UIWelcomeBack));

        // Level 2 loads from the shipped content behind the loading window and is played to the win.
        UIGameView? second = null;
        Assert.True(host.StepUntil(() => (second = ui.GetUI<UIGameView>(UIID.UIGameView)) != null, 2400), "level 2 did not open:\n" + Recent());
        Assert.Null(ui.GetUI(UIID.UIMainView));
        Assert.False(UIMainView.IsMainLineRewardAnim);
        Assert.Equal("10002", GameManager.Instance.GetModel().GetCurrentLevel()!.psdID);
        // Level 1 passed, level 2 is the regroup's tutorial picture: the prop unlocks and its overlay
        // opens over the puzzle screen; the driver skips it, as a player may.
        Assert.True(host.StepUntil(() => GuideMgr.Instance.HasGuide(), 900), "the regroup tutorial never opened:\n" + Recent());
        Assert.Equal(GameDefine.Props.REGROUP_ID, PlayerData.Instance.AlreadyGuide("10002"));
        Assert.Null(PlayerData.Instance.AlreadyGuide("10001"));
        Assert.True(PlayerData.Instance.IsRegroupUnlock);
        Assert.False(PlayerData.Instance.IsMagicUnlock);
        // Its finger points at the regroup button, tapping: the ring round its tip plays its frames.
        var overlay = GuideMgr.Instance.Overlay!;
        Assert.True(host.StepUntil(() => overlay.objFinger!.ActiveInHierarchy, 600), "the tutorial's finger never showed:\n" + Recent());
        var tap = overlay.fingerTap!;
        var shown = new HashSet<string?>();
        for (var i = 0; i < 40; i++) { host.Step(); shown.Add(tap.img!.Sprite?.Name); }
        Assert.Equal(tap.frames.Count, shown.Count);
        PuzzleDriver.PlayToTheEnd(host, second!);
        Assert.True(PlayerData.Instance.RegroupGuideComplete);
        Assert.False(GuideMgr.Instance.HasGuide());
        Assert.True(host.StepUntil(() => ui.GetUI(UIID.UIGameWin) != null, 600), "no level-complete screen for level 2:\n" + Recent());
        var win2 = ui.GetUI<UIGameWin>(UIID.UIGameWin)!;
        Assert.True(host.StepUntil(() => WinHome.Of(win2) != null, 900), "the home button never showed: " + win2.Phase);

        // Back home with level 3 next.
        Tap(WinHome.Of(win2)!);
        UIMainView? back = null;
        Assert.True(host.StepUntil(() => (back = ui.GetUI<UIMainView>(UIID.UIMainView)) is { Node.ActiveInHierarchy: true }, 300), "no main screen:\n" + Recent());
        host.Step(5);
        Assert.Equal(2, PlayerData.Instance.GetPlayMaxLevel());
        Assert.Equal("Level 3", back!.btnStart!.Node.FindDeep("txt_title_progress")!.GetComponent<Label>()!.Text);
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7 }, back.MainLineLevels.Select(l => l.level));
        Assert.Equal("10003", back.CurrentMainLevel!.psdID);
        Assert.True(errors.Errors.Count == 0, "errors on the road:\n" + string.Join("\n", errors.Errors.Take(10)));
    }

    /// <summary>Launches on the fresh folder, wins level 1 and goes home; the main screen.</summary>
    private UIMainView LaunchAndWinLevelOne()
    {
        var host = LaunchGame();
        MenuModule.Register(host.World);
        return GoHome(WinLevelOne(HintFingerShows));
    }

    /// <summary>The first level points the way by itself once patches can be dragged.</summary>
    private void HintFingerShows(UIGameView view)
    {
        Assert.True(_host!.StepUntil(() => view._myTipsSequence != null, 900), "no hint finger on level 1");
        Assert.True(view.tipsFinger!.ActiveSelf);
    }

    [Fact]
    public void Continuing_a_finished_level_from_its_carousel_card_opens_the_puzzle_and_then_its_complete_screen()
    {
        using var errors = Game.Tests.Shared.GameErrors.Watch();
        var main = LaunchAndWinLevelOne();
        var host = _host!;
        var ui = UIManager.Instance;
        var card = main.galleryLoopList!.loopListView!.ShownItemFor(1)!.GetComponent<UIItemCell>()!;
        Assert.Equal("10001", card.Level!.psdID);
        Tap(card.btnClick!.Node);
        var welcome = ui.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack);
        Assert.NotNull(welcome);
        host.Step(30);
        Tap(welcome!.btnPlay!.Node);

        var sawPuzzle = false;
        Assert.True(host.StepUntil(() =>
        {
            sawPuzzle |= ui.GetUI(UIID.UIGameView) != null;
            return ui.GetUI(UIID.UIGameWin) != null;
        }, 2400), "the finished level never reached its complete screen:\n" + Recent());
        host.Step(30);
        Assert.True(sawPuzzle, "the puzzle screen never opened");
        Assert.Equal("10001", ui.GetUI<UIGameWin>(UIID.UIGameWin)!.Level!.psdID);
        Assert.True(errors.Errors.Count == 0, "errors on the replay:\n" + string.Join("\n", errors.Errors.Take(10)));
    }

    // A save made by play: level 1 won, then the game started again on the same folder. The main screen
    // opens with the level its start button names in the carousel's centre, in a portrait and a wide window.
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void A_new_start_after_a_win_centres_the_level_the_start_button_names(int width, int height)
    {
        var host = LaunchGame(width: width, height: height);
        MenuModule.Register(host.World);
        GoHome(WinLevelOne());
        Assert.True(host.StepUntil(() => !UIMainView.IsMainLineRewardAnim, 600), "the reward animation never ended:\n" + Recent());
        host.Dispose();
        GameProcessState.Reset();

        host = LaunchGame(width: width, height: height);
        MenuModule.Register(host.World);
        UIMainView? main = null;
        Assert.True(host.StepUntil(() => (main = UIManager.Instance.GetUI<UIMainView>(UIID.UIMainView)) is { Node.ActiveInHierarchy: true }, 2400),
            "no main screen on the new start:\n" + Recent());
        host.Step(60);

        Assert.Equal(1, PlayerData.Instance.GetPlayMaxLevel());
        Assert.Equal("Level 2", main!.btnStart!.Node.FindDeep("txt_title_progress")!.GetComponent<Label>()!.Text);
        var list = main.galleryLoopList!.loopListView!;
        list.MeasureCentreDistances();
        var centred = Enumerable.Range(0, list.ShownCount).Select(i => list.ShownItemAt(i)!).MinBy(i => Math.Abs(i.DistanceToCentre))!;
        Assert.True(Math.Abs(centred.DistanceToCentre) < 1, "the centred item is " + centred.DistanceToCentre + " units off the centre");
        var cell = centred.GetComponent<UIItemCell>()!;
        Assert.Equal((2, main.CurrentMainLevel!.psdID), (cell.Level?.level, cell.Level?.psdID));
        Assert.False(cell.imgLock!.Node.ActiveSelf);
    }

    [Fact]
    public void Escape_closes_the_invitation_even_under_a_toast_and_leaves_the_main_screen()
    {
        using var errors = Game.Tests.Shared.GameErrors.Watch();
        var main = LaunchAndWinLevelOne();
        var host = _host!;
        var ui = UIManager.Instance;
        Tap(main.btnStart!.Node);
        Assert.NotNull(ui.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack));
        host.Step(30);
        ui.Show(UIID.UIToast, ["Coming_Soon"]);
        host.Step(2);
        Assert.NotNull(ui.GetUI(UIID.UIToast));

        host.Key(Engine.Input.KeyCode.Escape);
        host.Step(3);
        Assert.False(ui.ContainsUI(UIID.UIWelcomeBack), "Escape left the invitation open");
        Assert.True(ui.GetUI<UIMainView>(UIID.UIMainView) is { Node.ActiveInHierarchy: true });
        Assert.Null(ui.GetUI(UIID.UIGameView));

        // With nothing left that takes the key, Escape changes nothing.
        host.StepSeconds(4);
        host.Key(Engine.Input.KeyCode.Escape);
        host.Step(3);
        Assert.True(ui.GetUI<UIMainView>(UIID.UIMainView) is { Node.ActiveInHierarchy: true });
        Assert.True(errors.Errors.Count == 0, string.Join("\n", errors.Errors.Take(10)));
    }

    [Fact]
    public void The_invitation_to_level_two_shows_a_picture_even_when_no_cover_is_shipped_for_it()
    {
        var main = LaunchAndWinLevelOne();
        var host = _host!;
        Tap(main.btnStart!.Node);
        var welcome = UIManager.Instance.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack)!;
        Assert.True(UIWelcomeCustom.UsesSpecialIcon(welcome.Level!));
        bool Shows(Engine.UI.Image? image) => image is { Node.ActiveInHierarchy: true, Sprite.Texture.Png: not null };
        Assert.True(host.StepUntil(() => Shows(welcome.imgSpecialIcon) || Shows(welcome.imgIcon), 300),
            "the invitation shows an empty frame:\n" + Recent());
    }
}
