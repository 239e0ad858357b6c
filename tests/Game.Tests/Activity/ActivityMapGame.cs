using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using Game.Tests.Shared;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;
using PuzzleGame.Menu;

namespace Game.Tests.Activity;

/// <summary>
/// The game as the desktop starts it, on 12 March while the shipped spring activity runs, with the
/// player brought to that activity's map from the main screen.
/// </summary>
public abstract class ActivityMapGame() : RoadGame("activity-map-road")
{
    private readonly ActivityClock _clock = new(new DateTimeOffset(2026, 3, 12, 12, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// Brings the player to a map: the main screen's activity button (the running activity), or with
    /// <paramref name="activity"/> that activity's map as its row in the activity list enters it.
    /// </summary>
    protected UIActivityMain OpenMap(int stars, bool waitForOpeningTasks = true, Action? beforeEntering = null, Func<AActivity>? activity = null)
    {
        SaveBeforeLaunch(("FIRST_ENTER_GAME", 1));
        var host = LaunchGame(b => b.Options = d => new GameStartOptions { Data = d, Clock = _clock });
        var ui = UIManager.Instance;
        UIMainView? main = null;
        Assert.True(host.StepUntil(() => (main = ui.GetUI<UIMainView>(UIID.UIMainView)) is { Node.ActiveInHierarchy: true }, 2400), "no main screen:\n" + Recent());
        // The main screen's own popups come first; the player closes each.
        for (var i = 0; i < 600 && !(PuzzleGame.Features.Activity.Instance.IsUnlock() && TaskMgr.Instance.MainViewTaskQueue.IsFinish); i++)
        {
            foreach (var id in new[] { UIID.UIActivityStartTips, UIID.UIStoryUpdateTips })
                if (ui.GetUI(id)?.Node.FindDeep("btnClose") is { ActiveInHierarchy: true } close) Tap(close);
            host.Step(1);
        }
        Assert.True(PuzzleGame.Features.Activity.Instance.IsUnlock(), "the activities did not unlock:\n" + Recent());
        host.Step(10);
        PlayerData.Instance.UserStars = new EInt(stars);
        ui.Remove(UIID.UIStoryUpdateTips);
        host.Step(5);
        beforeEntering?.Invoke();
        // On the game's main loop, as a press in a frame is: the entry's loading awaits resume there.
        host.Run(() =>
        {
            if (activity != null) PuzzleGame.Features.Activity.Instance.EnterActivity(activity(), false);
            else main!.btnActivityStart!.OnClick.Invoke();
        });
        UIActivityMain? map = null;
        Assert.True(host.StepUntil(() => (map = ui.GetUI<UIActivityMain>(UIID.UIActivityMain)) is { Node.ActiveInHierarchy: true }
            && ui.GetUI(UIID.UIGameEnterLoading) == null && PuzzleGame.Features.Activity.Instance.CombatContext is { } c && c.IsInited() && c.CompleteViews.Count > 0, 1200),
            "the map did not open:\n" + Recent() + "\nopen: " + string.Join(",", Enum.GetValues<UIID>().Where(ui.ContainsUI)));
        // The map's opening tasks run behind the touch mask; the player taps once it is down.
        if (!waitForOpeningTasks) return map!;
        Assert.True(host.StepUntil(() => !ReadGuide() && TaskMgr.Instance.ActivityTaskQueue.IsFinish && !map!.pnlTouchMask!.ActiveSelf, 600),
            "the opening tasks did not end:\n" + Recent());
        return map!;
    }

    /// <summary>
    /// The first map a player opens explains itself once: when the guide is up and has brought its
    /// parts in, the player taps its button. True while the guide is open.
    /// </summary>
    protected bool ReadGuide()
    {
        if (UIManager.Instance.GetUI<UIActivityGuide>(UIID.UIActivityGuide) is not { } guide) return false;
        if (guide.Sequence is { IsComplete: true } && guide.btnContinue is { Node.ActiveInHierarchy: true } button) Tap(button.Node);
        return true;
    }

    protected static ActivityCombatContext Context => PuzzleGame.Features.Activity.Instance.CombatContext!;

    protected static PatchView Entry(string name) => Context.CompleteViews.Single(v => v.Patch.name == name);

    protected static bool OnMap(string name) => Context.IsLoad(name);

    /// <summary>The log lines of this run that mention <paramref name="text"/>.</summary>
    protected int Logged(string text) => _log.Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));
}
