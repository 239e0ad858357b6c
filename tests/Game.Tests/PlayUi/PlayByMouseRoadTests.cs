using System.Numerics;
using Engine.Scene;
using Game.Tests.Shared;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

namespace Game.Tests.PlayUi;

/// <summary>
/// Levels opened from the main screen of the game as the desktop starts it, and played by pointer:
/// what the stage dots and the hint finger show as the stages and the tray change.
/// </summary>
public sealed class PlayByMouseRoadTests() : RoadGame("play-by-mouse")
{
    private const string LevelThree = "10003";

    private static UIManager Ui => UIManager.Instance;

    /// <summary>Launches past level 1 and opens the main-line picture <paramref name="psd"/>; the screen once patches can be dragged.</summary>
    private UIGameView OpenLevel(string psd)
    {
        var view = StartLevel(psd);
        Assert.True(_host!.StepUntil(() => GameManager.Instance._canDragging, 2400), "level " + psd + " never let a patch be dragged:\n" + Recent());
        return view;
    }

    /// <summary>Launches past level 1 and starts the main-line picture <paramref name="psd"/> as the autoplay does; its screen as soon as it shows.</summary>
    private UIGameView StartLevel(string psd)
    {
        SaveBeforeLaunch(("FIRST_ENTER_GAME", 1), ("PLAY_MAX_LEVEL", 1));
        var host = LaunchGame();
        Assert.True(host.StepUntil(() => Ui.GetUI(UIID.UIMainView) is { Node.ActiveInHierarchy: true }, 2400), "no main screen:\n" + Recent());
        // The main screen's own popups come first; the player closes each.
        for (var i = 0; i < 900 && !TaskMgr.Instance.MainViewTaskQueue.IsFinish; i++)
        {
            foreach (var id in new[] { UIID.UIActivityStartTips, UIID.UIStoryUpdateTips, UIID.UIWelcomeBack })
                if (Ui.GetUI(id)?.Node.FindDeep("btnClose") is { ActiveInHierarchy: true } close) Tap(close);
            host.Step(1);
        }
        Assert.True(TaskMgr.Instance.MainViewTaskQueue.IsFinish, "the main screen's popups never ended:\n" + Recent());
        host.Step(10);
        host.Run(() => GameManager.Instance.StartGame(psd, StartMode.Continue, LevelType.MainLine));
        UIGameView? view = null;
        Assert.True(host.StepUntil(() => (view = Ui.GetUI<UIGameView>(UIID.UIGameView)) is { IsClosed: false, Node.ActiveInHierarchy: true }, 2400),
            "level " + psd + " did not open:\n" + Recent());
        return view!;
    }

    private static string DotState(Node dot) =>
        dot.Find("current")!.ActiveSelf ? "current" : dot.Find("complete")!.ActiveSelf ? "complete" : dot.Find("uncomplete")!.ActiveSelf ? "uncomplete" : "none";

    /// <summary>The shown dots from left to right: their look and where they sit.</summary>
    private static List<(string State, float X)> Dots(UIGameView view) =>
        view.objDotProgress!.Children.Where(d => d.ActiveSelf).Select(d => (DotState(d), d.Rect.Position.X)).OrderBy(d => d.Item2).ToList();

    [Fact]
    public void Every_stage_of_level_three_shows_its_dot_current_the_earlier_ones_complete_each_in_its_own_place()
    {
        var view = OpenLevel(LevelThree);
        var host = _host!;
        var model = GameManager.Instance.GetModel();
        var stages = model.GetStageProgress().count;
        Assert.True(stages >= 3, "level 3 has " + stages + " stages");
        var seen = new List<int>();
        while (true)
        {
            var stage = model.GetCurrentStage();
            if (!seen.Contains(stage))
            {
                // The stage change has settled once the new stage's patches can be dragged.
                Assert.True(host.StepUntil(() => GameManager.Instance._canDragging, 600));
                host.StepSeconds(1);
                seen.Add(stage);
                var dots = Dots(view);
                var expected = Enumerable.Range(1, stages).Select(i => i < stage ? "complete" : i == stage ? "current" : "uncomplete");
                Assert.Equal(expected, dots.Select(d => d.State));
                Assert.Equal(stages, model.GetStageProgress().count);
                for (var i = 1; i < dots.Count; i++)
                    Assert.True(dots[i].X - dots[i - 1].X > 40, $"stage {stage}: dots {i} and {i + 1} overlap at {dots[i - 1].X} and {dots[i].X}");
            }
            if (PuzzleDriver.PlayOne(host, view) == null) break;
        }
        Assert.Equal(Enumerable.Range(1, stages), seen);
        Assert.True(_host!.StepUntil(() => Ui.GetUI(UIID.UIGameWin) != null, 600), "level 3 was never won:\n" + Recent());
    }

    [Fact]
    public void The_hint_finger_starts_on_its_patch_when_the_patch_sits_at_the_end_of_a_long_tray()
    {
        var view = OpenLevel(LevelThree);
        var host = _host!;
        var run = GameManager.Instance;
        var content = view.sr!.Content!;
        var viewport = (view.sr.Viewport ?? view.patchesScrollView).Rect.Size.X;
        Node? target = null;
        // Patches are placed in tray order until the one the hint points at lies in the tray's last view.
        while (true)
        {
            var patch = run.GetOneUnCompletePatch(false);
            target = view.OriginPatchObjs.FirstOrDefault(o => o.GetComponent<Patche>()!.GetData() == patch);
            var width = content.Rect.Size.X;
            if (target != null && width > viewport && target.Rect.LocalPosition.X > width - viewport / 2) break;
            Assert.True(PuzzleDriver.PlayOne(host, view) != null, "the hint never pointed at a patch at the end of a long tray");
            host.StepSeconds(1);
        }
        Assert.True(host.StepUntil(() => run._canDragging, 600));
        host.StepSeconds(1);
        Tap(view.itemHint!.Node);
        var finger = view.tipsFinger!;
        Assert.True(finger.ActiveSelf, "no hint finger:\n" + Recent());
        // The finger rests on the patch for its first second, while the tray settles.
        for (var i = 0; i < 5; i++)
        {
            host.StepSeconds(0.15);
            var (f, p) = (PlayUiFixture.ScreenOf(finger), PlayUiFixture.ScreenOf(target));
            Assert.True(Vector2.Distance(f, p) < 2, $"after {(i + 1) * 0.15:0.00} s the finger is at {f}, its patch at {p}");
        }
        var x = content.Rect.AnchoredPosition.X;
        Assert.InRange(x, viewport - content.Rect.Size.X - 0.5f, 0.5f);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(0.5)]
    [InlineData(0.8)]
    [InlineData(1.0)]
    [InlineData(1.3)]
    public void Leaving_a_level_while_its_pictures_still_load_ends_quietly(double after)
    {
        using var errors = GameErrors.Watch();
        var view = StartLevel("10006");
        _host!.StepSeconds(after);
        Tap(view.btnBack!);
        Assert.True(_host.StepUntil(() => Ui.GetUI(UIID.UIGameView) == null && Ui.ContainsUI(UIID.UIMainView), 600), "never went home:\n" + Recent());
        _host.StepSeconds(3);
        Assert.True(errors.Errors.Count == 0, "errors after leaving:\n" + string.Join("\n", errors.Errors.Take(10)));
    }
}
