using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

namespace Desktop;

/// <summary>
/// The unattended run of `--autoplay`: once the opening level's puzzle screen is up (or, with a psdID,
/// that level's, started from the main screen once the start-up is done), a player made of pointer
/// events places every patch; when the level-complete screen shows its result the run ends, saving a
/// screenshot first when one was asked for. It proves a player can win, so CI runs it.
/// </summary>
public sealed class Autoplay : Component
{
    /// <summary>Ten minutes of frames at 60 a second: a level that is not won by then never will be.</summary>
    public const int FrameLimit = 60 * 600;

    private PuzzleAutoPlayer? _player;
    private int _frames;
    private int _coinFrames;
    private const int CoinPanelFrames = 45;
    private bool _captureRequested;

    /// <summary>Frames the start-up's first screen is left to settle before another level is started.</summary>
    public const int SettleFrames = 30;

    private int _settled;
    private bool _started;

    public Host Host { get; set; } = null!;

    /// <summary>The target that plays today's daily picture the way a player does: the calendar's play, then the welcome popup's.</summary>
    public const string TodaysDaily = "daily";

    /// <summary>The level to play; null plays the one the start-up opens.</summary>
    public string? PsdId { get; set; }
    public string? ScreenshotPath { get; set; }
    public Action<string>? RequestCapture { get; set; }
    public Func<bool>? CaptureSaved { get; set; }

    public bool Won { get; private set; }
    public bool Finished { get; private set; }

    public static Autoplay Attach(Host host, string? screenshotPath, Action<string>? requestCapture, Func<bool>? captureSaved, string? psdId = null)
    {
        var driver = host.World.CreateRoot("Autoplay").AddComponent<Autoplay>();
        driver.Host = host;
        driver.PsdId = psdId;
        driver.ScreenshotPath = screenshotPath;
        driver.RequestCapture = requestCapture;
        driver.CaptureSaved = captureSaved;
        return driver;
    }

    protected override void OnUpdate()
    {
        if (Finished) return;
        if (++_frames > FrameLimit)
        {
            Logger.Error($"[Autoplay] the level was not won in {FrameLimit} frames ({_player?.Placed ?? 0} placed, {_player?.Missed ?? 0} missed)");
            End(won: false);
            return;
        }
        if (!UIManager.HasInstance) return;
        if (!StartLevel()) return;
        if (_player == null && UIManager.Instance.ContainsUI(UIID.UIGameView) && IsTargetOpen()) _player = PuzzleAutoPlayer.Attach(World!);
        if (_player is not { Won: true }) return;
        if (_mapStep > 0)
        {
            // From the map the run ends once the won picture is placed back on the map.
            if (!MapShowsWonPatch()) return;
        }
        else
        {
            var win = UIManager.Instance.GetUI<UIGameWin>(UIID.UIGameWin);
            // A level that paid coins rests on the coin panel, the others on the result view.
            if (win?.Phase is not ("result" or "coins")) return;
            // The coin panel grows in over its first half second.
            if (win.Phase == "coins" && ++_coinFrames < CoinPanelFrames) return;
        }

        if (ScreenshotPath != null && RequestCapture != null)
        {
            // The capture is taken when this frame is drawn; the run ends on the next one.
            if (!_captureRequested) { RequestCapture(ScreenshotPath); _captureRequested = true; return; }
            if (CaptureSaved?.Invoke() != true) Logger.Error($"[Autoplay] the screenshot {ScreenshotPath} was not saved");
        }
        End(won: _player.Missed == 0);
    }

    private static string? OpenPsdId() =>
        GameManager.HasInstance && UIManager.Instance.ContainsUI(UIID.UIGameView) ? GameManager.Instance.GetModel().GetCurrentLevel()?.psdID : null;

    private bool IsTargetOpen() => PsdId == null || OpenPsdId() == PsdId;

    /// <summary>
    /// With a psdID: waits for the start-up's first screen, leaves a puzzle of another level for the
    /// main screen, then starts the level as its own type. True once the level to play is on its way.
    /// </summary>
    private bool StartLevel()
    {
        if (PsdId == null || _started) return true;
        var ui = UIManager.Instance;
        if (!ui.ContainsUI(UIID.UIGameView) && !ui.ContainsUI(UIID.UIMainView)) return false;
        if (ui.ContainsUI(UIID.UIGameEnterLoading) || ++_settled < SettleFrames) return false;
        if (OpenPsdId() == PsdId) return _started = true;
        if (ui.ContainsUI(UIID.UIGameView))
        {
            GameManager.Instance.ExitGame(true, false);
            ui.Show(UIID.UIMainView);
            _settled = 0;
            return false;
        }
        if (PsdId == TodaysDaily) return StartTodaysDaily();
        if (PsdIdRanges.IsActivitySubLevel(PsdId)) return StartFromActivityMap();
        var type = LevelTypeOf(PsdId);
        Logger.Info($"[Autoplay] starting {PsdId} as a {type} level");
        GameManager.Instance.StartGame(PsdId, StartMode.Continue, type);
        _started = true;
        if (GameManager.Instance.GetModel().GetCurrentLevel()?.psdID != PsdId)
        {
            // The content names no such level: there is nothing to win.
            Logger.Error($"[Autoplay] no level {PsdId} in the content");
            End(won: false);
            return false;
        }
        return true;
    }

    private int _dailyStep;

    /// <summary>
    /// Opens the calendar, presses its play (today needs no ad) and then the welcome popup's play; the
    /// picture today was given becomes the level to win. True once it is on its way.
    /// </summary>
    private bool StartTodaysDaily()
    {
        var ui = UIManager.Instance;
        switch (_dailyStep)
        {
            case 0:
                if (!ConfigManager.Instance.challengeConfigLoaded) return false;
                ui.Show(UIID.UIDaily);
                _dailyStep = 1;
                return false;
            case 1:
                var daily = ui.GetUI<PuzzleGame.Features.Daily.UIDaily>(UIID.UIDaily);
                if (daily?.btnPlay == null) return false;
                // The calendar's own welcome check may have offered today already.
                if (!ui.ContainsUI(UIID.UIWelcomeBack)) daily.btnPlay.OnClick.Invoke();
                _dailyStep = 2;
                _settled = 0;
                return false;
            default:
                var welcome = ui.GetUI<PuzzleGame.Menu.UIWelcomeCustom>(UIID.UIWelcomeBack);
                if (welcome?.btnPlay == null || welcome.Level?.psdID == null || ++_settled < SettleFrames) return false;
                var key = PlayerData.DateKey(Utility.Time.Now);
                var today = ConfigManager.Instance.GetDailyLevelByDT(key);
                if (today?.psdID != welcome.Level.psdID)
                {
                    Logger.Error($"[Autoplay] the welcome popup offers {welcome.Level.psdID}, not today's picture {today?.psdID}");
                    End(won: false);
                    return false;
                }
                Logger.Info($"[Autoplay] playing today's daily picture {key}: {today.psdID}");
                PsdId = today.psdID;
                welcome.btnPlay.OnClick.Invoke();
                _started = true;
                return true;
        }
    }

    private int _mapStep;
    private int _guideFrames;

    /// <summary>
    /// Enters the activity map that holds the sub level, taps its entry (paying its cost) and then the
    /// welcome popup's play, as a player does. True once the sub level is on its way.
    /// </summary>
    private bool StartFromActivityMap()
    {
        var ui = UIManager.Instance;
        var schedule = PuzzleGame.Features.Activity.Instance;
        // A first visit explains the map once; the guide is read and closed as a player does.
        if (ui.GetUI<PuzzleGame.Features.UIActivityGuide>(UIID.UIActivityGuide) is { btnContinue: { } goOn })
        {
            if (++_guideFrames < SettleFrames) return false;
            Logger.Info("[Autoplay] closing the activity guide");
            goOn.OnClick.Invoke();
            _guideFrames = 0;
            return false;
        }
        switch (_mapStep)
        {
            case 0:
                var activity = ConfigManager.Instance.GetActivityList()?.Find(a => a.IsActivityLevel(PsdId!));
                if (activity == null)
                {
                    Logger.Error($"[Autoplay] no activity holds the sub level {PsdId}");
                    End(won: false);
                    return false;
                }
                // The shipped activities ran in the past: the run stands for a player who opened this one
                // while it ran and saved the stars its entry costs.
                activity.alreadyOpened = true;
                var price = activity.AllLevels().First(l => l.psdID == PsdId).unlockStar;
                if (PlayerData.Instance.UserStars.Value < price) PlayerData.Instance.UserStars = price;
                Logger.Info($"[Autoplay] entering the map of activity {activity.psdId} for {PsdId}");
                schedule.EnterActivity(activity, false);
                _mapStep = 1;
                _settled = 0;
                return false;
            case 1:
                var context = schedule.CombatContext;
                if (context?.IsInited() != true || !ui.ContainsUI(UIID.UIActivityMain) || ui.ContainsUI(UIID.UIGameEnterLoading) || ++_settled < SettleFrames) return false;
                var entry = context.CompleteViews.FirstOrDefault(v => v.Patch.IsEntry() && v.Level?.psdID == PsdId);
                if (entry == null)
                {
                    Logger.Error($"[Autoplay] the map shows no entry for {PsdId}");
                    End(won: false);
                    return false;
                }
                entry.OnEntryTap();
                _mapStep = 2;
                _settled = 0;
                return false;
            default:
                var welcome = ui.GetUI<PuzzleGame.Menu.UIWelcomeCustom>(UIID.UIWelcomeBack);
                // The popup comes once the entry's star has flown in; it is given time to start after it comes.
                if (welcome?.btnPlay == null)
                {
                    _settled = 0;
                    return false;
                }
                if (++_settled < SettleFrames) return false;
                welcome.btnPlay.OnClick.Invoke();
                _started = true;
                return true;
        }
    }

    private bool MapShowsWonPatch()
    {
        var context = PuzzleGame.Features.Activity.Instance.CombatContext;
        if (context == null || !UIManager.Instance.ContainsUI(UIID.UIActivityMain) || UIManager.Instance.ContainsUI(UIID.UIGameView)) return false;
        var entry = context.AllPatches.FirstOrDefault(p => p.IsEntry() && context.SubLevelOf(p)?.psdID == PsdId);
        var patch = entry?.name?.Replace("entry", "patch", StringComparison.Ordinal);
        if (patch == null || !context.IsLoad(patch)) return false;
        Logger.Info($"[Autoplay] the map shows {patch}; stage {context.CurStage}, {context.GetProgressVal(context.CurStage).Text}");
        return true;
    }

    /// <summary>The line a psdID is played on: its number's range, and for main-line pictures the daily tag.</summary>
    public static LevelType LevelTypeOf(string psdId)
    {
        if (PsdIdRanges.IsStory(psdId)) return LevelType.Story;
        if (PsdIdRanges.IsActivitySubLevel(psdId)) return LevelType.Activity;
        var level = ConfigManager.Instance.GetLevel(psdId, LevelType.None, readOnly: true);
        return level?.tags?.Split(',').Contains(ConfigManager.DailyTag) == true ? LevelType.Daily : LevelType.MainLine;
    }

    private void End(bool won)
    {
        Won = won;
        Finished = true;
        Logger.Info($"[Autoplay] {(won ? "won" : "failed")}: {_player?.Placed ?? 0} patches placed, {_player?.Missed ?? 0} missed, {_frames} frames");
        Host.RequestQuit();
    }
}
