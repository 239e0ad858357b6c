using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using Game.Tests.Shared;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;
using PuzzleGame.Menu;

namespace Game.Tests.Activity;

/// <summary>The activity map on the game as the desktop starts it, on 12 March while the shipped spring activity runs.</summary>
public sealed class ActivityMapRoadTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "activity-map-road-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly ActivityClock _clock = new(new DateTimeOffset(2026, 3, 12, 12, 0, 0, TimeSpan.Zero));
    private HeadlessHost? _host;

    public ActivityMapRoadTests()
    {
        GameProcessState.Reset();
        Directory.CreateDirectory(_root);
        Logger.AddSink(_log);
    }

    public void Dispose()
    {
        Logger.RemoveSink(_log);
        _host?.Dispose();
        GameProcessState.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private string Recent() => string.Join("\n", _log.Lines.TakeLast(20).Select(l => l.Message));

    private void Tap(Node node)
    {
        Assert.True(node.ActiveInHierarchy, node.Path + " is not shown");
        _host!.Click(node.Rect.LocalToScreen(node.Rect.LocalRect.Center));
        _host.Step(3);
    }

    private UIActivityMain OpenMap(int stars)
    {
        var data = new DataFolder(_root);
        using (var store = SqlitePreferences.Open(data))
        {
            store.SetInt("0_FIRST_ENTER_GAME", 1);
            store.Save();
        }
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        GameComposition.Launch(_host, data, b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            b.Options = d => new GameStartOptions { Data = d, Clock = _clock };
        });
        var ui = UIManager.Instance;
        UIMainView? main = null;
        Assert.True(_host.StepUntil(() => (main = ui.GetUI<UIMainView>(UIID.UIMainView)) is { Node.ActiveInHierarchy: true }, 2400), "no main screen:\n" + Recent());
        // The main screen's own popups come first; the player closes each.
        for (var i = 0; i < 600 && !(PuzzleGame.Features.Activity.Instance.IsUnlock() && TaskMgr.Instance.MainViewTaskQueue.IsFinish); i++)
        {
            foreach (var id in new[] { UIID.UIActivityStartTips, UIID.UIStoryUpdateTips })
                if (ui.GetUI(id)?.Node.FindDeep("btnClose") is { ActiveInHierarchy: true } close) Tap(close);
            _host.Step(1);
        }
        Assert.True(PuzzleGame.Features.Activity.Instance.IsUnlock(), "the activities did not unlock:\n" + Recent());
        _host.Step(10);
        PlayerData.Instance.UserStars = new EInt(stars);
        ui.Remove(UIID.UIStoryUpdateTips);
        _host.Step(5);
        main!.btnActivityStart!.OnClick.Invoke();
        UIActivityMain? map = null;
        Assert.True(_host.StepUntil(() => (map = ui.GetUI<UIActivityMain>(UIID.UIActivityMain)) is { Node.ActiveInHierarchy: true }
            && ui.GetUI(UIID.UIGameEnterLoading) == null && PuzzleGame.Features.Activity.Instance.CombatContext is { } c && c.IsInited() && c.CompleteViews.Count > 0, 1200),
            "the map did not open:\n" + Recent() + "\nopen: " + string.Join(",", Enum.GetValues<UIID>().Where(ui.ContainsUI)));
        // The map's opening tasks run behind the touch mask; the player taps once it is down.
        Assert.True(_host.StepUntil(() => TaskMgr.Instance.ActivityTaskQueue.IsFinish && !map!.pnlTouchMask!.ActiveSelf, 600), "the opening tasks did not end:\n" + Recent());
        return map!;
    }

    private static PatchView Entry(string name) =>
        PuzzleGame.Features.Activity.Instance.CombatContext!.CompleteViews.Single(v => v.Patch.name == name);

    [Fact]
    public void The_map_shows_the_first_stage_and_an_entry_tap_pays_its_stars_and_offers_the_sub_level()
    {
        using var errors = GameErrors.Watch();
        var map = OpenMap(stars: 10);
        var context = PuzzleGame.Features.Activity.Instance.CombatContext!;
        Assert.Equal("90001", context.CurActivity.psdId);
        Assert.Equal(1, context.CurStage);
        var names = context.CompleteViews.Select(v => v.Patch.name).ToList();
        Assert.True(names.Contains("base_1"), "views: " + string.Join(",", names) + " map children: " + map.puzzleNode!.ChildCount + " size " + map.MapSize + "\n" + Recent());
        Assert.Contains("entry_1_1", names);
        Assert.Contains("bad_1_1", names);
        Assert.DoesNotContain("patch_1_1", names);
        // Bases under everything, entries on top.
        Assert.True(names.IndexOf("base_1") < names.IndexOf("bad_1_1") && names.IndexOf("bad_1_1") < names.IndexOf("entry_1_1"));

        var entry = Entry("entry_1_1");
        var price = entry.Level!.unlockStar;
        Assert.True(price > 0);
        Tap(entry.imgBody!);
        Assert.Equal(10 - price, PlayerData.Instance.UserStars.Value);
        Assert.True(PuzzleGame.Features.Activity.Instance.IsLevelUnlock(entry.Level));
        UIWelcomeCustom? welcome = null;
        Assert.True(_host!.StepUntil(() => (welcome = UIManager.Instance.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack))?.Level != null, 120), "no level-start popup:\n" + Recent());
        Assert.Equal(entry.Level.psdID, welcome!.Level?.psdID);
        _host.Step(20);
        Assert.False(map.LockPatchEntry);
        Assert.True(errors.Errors.Count == 0, string.Join(" | ", errors.Errors.Take(5)));
    }

    [Fact]
    public void An_entry_the_player_cannot_afford_takes_nothing_and_stays_locked()
    {
        OpenMap(stars: 1);
        var entry = Entry("entry_1_1");
        Tap(entry.imgBody!);
        _host!.Step(30);
        Assert.Equal(1, PlayerData.Instance.UserStars.Value);
        Assert.False(PuzzleGame.Features.Activity.Instance.IsLevelUnlock(entry.Level));
        Assert.Null(UIManager.Instance.GetUI(UIID.UIWelcomeBack));
    }
}
