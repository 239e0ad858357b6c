/*
 * Opens the game's windows headlessly in each language of the shipped term table and gathers the
 * labels that show a raw term instead of a text. The theory launches the game in one language and
 * walks through level one, the praise banner, the level-complete screen, the other windows with a
 * template and the daily titles. Windows go through Check, which lists visible labels with
 * ShownLabels and judges each with RawKey. Faults collect in one list asserted near the end, so a
 * single run reports them together. The windows share one running game, so each step has to leave
 * the main view usable for the next.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;
using Game.Tests.PlayUi;
using Game.Tests.Shared;
using Newtonsoft.Json.Linq;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features.Mission;
using PuzzleGame.Menu;
using PuzzleGame.Play;

namespace Game.Tests.Composition;

/// <summary>
/// Every window the game has a template for, opened in every shipped language on the game as the
/// desktop starts it: no label may show a term instead of its text.
/// </summary>
public sealed class WindowTermsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "window-terms-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null in the test of RawKey, which launches no game.
    /// </summary>
    private HeadlessHost? _host;

    public WindowTermsTests()
    {
        GameProcessState.Reset();
        Directory.CreateDirectory(_root);
    }

    public void Dispose()
    {
        _host?.Dispose();
        GameProcessState.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Language code to an object of term and text. It is parsed anew on each read, so the tests
    /// keep one copy in a local.
    /// </summary>
    private static JObject Table => JObject.Parse(BuiltInResources.Default.ReadText(LanguageSetup.UiTermsPath));

    /// <summary>
    /// One case per language code in the table, so a language added there is tested with no change
    /// here.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var (code, _) in Table) data.Add(code);
        return data;
    }

    // A term left as itself: identifier-like words joined by "_" or "-" ("level2_text", "Daily-3").
    private static readonly Regex KeyShaped = new(@"^[A-Za-z][A-Za-z0-9]*([_-][A-Za-z0-9]+)+$", RegexOptions.CultureInvariant);

    /// <summary>
    /// The whole text must be Latin letters, spaces and apostrophes, at least two characters, with
    /// at most one closing mark. "Stars earned later" matches; "Level 2" does not, because of its
    /// digit.
    /// </summary>
    private static readonly Regex EnglishWords = new(@"^[A-Za-z][A-Za-z' ]*[A-Za-z][!?.]?$", RegexOptions.CultureInvariant);

    /// <summary>Why a shown text is a raw term, or null when it reads as text in <paramref name="code"/>.</summary>
    private static string? RawKey(string shown, string code, JObject table)
    {
        var text = shown.Trim();
        if (text.Length == 0) return null;
        var terms = (JObject)table[code]!;
        // Words are tested one by one, so a term with a number put after it is still found:
        // "Daily-3 7" is caught by "Daily-3". "0/3" and "40%" pass, as the shape must begin with a
        // letter.
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (KeyShaped.IsMatch(word)) return $"'{word}' is shaped like a term";
        var own = terms[text]?.ToString();
        // A term whose text reads the same as the term is no fault. The right-to-left form is
        // compared too, since a label may hold the text after that conversion.
        if (own != null && own != text && LocalizationPackage.FixRTL(own) != text) return $"'{text}' is a term whose {code} text is '{own}'";
        // English has this term and the language does not, so the label has fallen back to
        // something untranslated.
        if (code != "en" && table["en"]![text] != null && own == null) return $"'{text}' has no {code} text";
        // A caption in English words where the language has its own texts: a term the data lacks.
        if (code != "en" && EnglishWords.IsMatch(text) && !terms.Properties().Any(p => (string?)p.Value == text))
            return $"'{text}' is English with no {code} text";
        return null;
    }

    /// <summary>
    /// Walks depth first. An inactive node ends its whole branch, while a disabled label is only
    /// passed over and its children are still visited.
    /// </summary>
    private static IEnumerable<(string Path, string Text)> ShownLabels(Node node)
    {
        if (!node.ActiveInHierarchy) yield break;
        if (node.GetComponent<Label>() is { Enabled: true } label) yield return (node.Path, label.Text ?? "");
        foreach (var child in node.Children)
            foreach (var shown in ShownLabels(child)) yield return shown;
    }

    /// <summary>
    /// Adds to the caller's list instead of failing, so one bad label doesn't hide the others.
    /// </summary>
    private void Check(UIBase window, string code, JObject table, List<string> faults)
    {
        foreach (var (path, text) in ShownLabels(window.Node))
            if (RawKey(text, code, table) is { } why) faults.Add($"{code} {window.Node.Name}: {path}: {why}");
    }

    /// <summary>A two-stage mission (50 and 100 pieces) after <paramref name="pieces"/> were counted into it.</summary>
    private static MissionData MissionSample(int pieces)
    {
        // The end time is half the range of long: far in the future, yet with room to add to it
        // without overflow.
        var run = new MissionData { puzzleCount = pieces, missionStartTime = 0, missionEndTime = long.MaxValue / 2 };
        run.data.Add(new MissionConfigItem { id = 1, goal = 50, totalGoal = 50, level = 1, type = MissionType.FourDay,
            rewards = [new MissionRewardItem { item_id = GameDefine.Item.COIN, type = MissionRewardType.CountType, value = 100 }] });
        // goal counts this stage alone and totalGoal is the running sum, 50 + 100 = 150.
        run.data.Add(new MissionConfigItem { id = 2, goal = 100, totalGoal = 150, level = 2, type = MissionType.FourDay,
            rewards = [new MissionRewardItem { item_id = GameDefine.Item.HINT, type = MissionRewardType.TimeType, value = 90 }] });
        // With 60 pieces the first stage is finished (60 >= 50) and the second is not (60 < 150);
        // with 20 neither is.
        foreach (var stage in run.data) if (pieces >= stage.totalGoal) stage.state = MissionState.Finished;
        run.lastAddPuzzleCount = pieces;
        return run;
    }

    /// <summary>
    /// Needs the configuration loaded, so it can be read only after the game has started.
    /// </summary>
    private static List<AActivity> Activities => ConfigManager.Instance.GetActivityList()!;

    /// <summary>
    /// Reading this has an effect: the last listed activity is marked as already opened. An empty
    /// list throws.
    /// </summary>
    private static AActivity PastActivity
    {
        get
        {
            var past = Activities[^1];
            past.alreadyOpened = true;
            return past;
        }
    }

    /// <summary>
    /// A level with only its price set: Costing(999, 0) is out of reach by stars alone, Costing(0,
    /// 999_999) by coins alone.
    /// </summary>
    private static ALevel Costing(int stars, int coins) => new() { psdID = "sample", type = LevelType.Activity, unlockStar = stars, unlockCoin = coins };

    [Fact]
    public void The_raw_key_check_tells_terms_from_texts()
    {
        var table = Table;
        Assert.NotNull(RawKey("level2_text", "en", table));
        Assert.NotNull(RawKey("Daily-3 7", "ja", table));
        // Neither word has a term's shape and the later checks skip English, so this is caught
        // only as a term whose English text differs.
        Assert.NotNull(RawKey("Play Daily", "en", table));
        // The same word is a fault in Japanese and, on the next line, a proper text in English.
        Assert.NotNull(RawKey("Continue", "ja", table));
        Assert.Null(RawKey("Continue", "en", table));
        Assert.Null(RawKey("続ける", "ja", table));
        Assert.Null(RawKey("Level 2 - 40%", "ar", table));
        Assert.Null(RawKey("0/3", "ar", table));
        Assert.NotNull(RawKey("Stars earned later", "ja", table));
        // Matches the English-words pattern, and passes because a Japanese text in the table is
        // exactly "OK".
        Assert.Null(RawKey("OK", "ja", table));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_built_window_shows_texts_not_terms(string code)
    {
        var table = Table;
        var faults = new List<string>();
        // Watching starts before the launch, so errors logged during start-up count as well.
        using var errors = GameErrors.Watch();
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        var host = _host;
        GameComposition.Launch(host, new DataFolder(_root), b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            b.DeviceLanguage = code;
        });
        var ui = UIManager.Instance;
        UIGameView? view = null;
        Assert.True(host.StepUntil(() => (view = ui.GetUI<UIGameView>(UIID.UIGameView)) != null, 2400), "level 1 did not open");
        // If the device language had not taken effect, every later check would judge the labels
        // against the wrong texts.
        Assert.Equal(code, LocalizationPackage.CurrentLanguageCode);
        host.Step(30);
        Check(view!, code, table, faults);

        // The praise banner: every term it may draw, and the one it shows.
        foreach (var term in view!._tipsKey)
            if (LocalizationPackage.Translate(term, fixRightToLeft: false) is not { } praise || praise == term) faults.Add($"{code} praise term {term} has no text");
        // Not awaited: the banner has to be seen while it plays, and the steps below are what move
        // the game on.
        _ = view.PlayStageGameTips();
        host.Step(20);
        Check(view, code, table, faults);

        // The level-complete screen through every phase up to its coin panel.
        PuzzleDriver.PlayToTheEnd(host, view);
        Assert.True(host.StepUntil(() => ui.GetUI(UIID.UIGameWin) != null, 600), "no level-complete screen");
        var win = ui.GetUI<UIGameWin>(UIID.UIGameWin)!;
        var phases = new HashSet<string>();
        // The condition does the checking as it polls: Add is true only the first time a phase is
        // seen, so each phase is checked once, when it appears.
        Assert.True(host.StepUntil(() =>
        {
            if (phases.Add(win.Phase)) Check(win, code, table, faults);
            return win.Phase == "coins" && WinHome.Of(win) != null;
        }, 900), "the level-complete screen never reached its coin panel");
        // Checked again because the coin panel may have come up after the "coins" phase was first
        // seen.
        Check(win, code, table, faults);
        ui.Remove(UIID.UIGameWin);
        host.Step(2);

        // Every other window with a template, with the parameters the game opens it with.
        var registry = Engine.Assets.TemplateRegistry.Of(host.World);
        var toastTerms = new[] { UIManager.OpenFailedTerm, GameModel.LevelNotFound, GatewayConfig.NewAppVersionTerm, PuzzleGame.App.Game.StartupFailedText, "Coming_Soon", "Daily_Config_NOT_LOADED", "main_unlock_des" };
        var opened = new List<UIID>();
        foreach (var (id, config) in Defines.Initialize())
        {
            // Windows without a template can't be built, and the level and its completion screen
            // have been checked above.
            if (!registry.Has(config.path) || id is UIID.UIGameView or UIID.UIGameWin) continue;
            if (id == UIID.UIActivityMain)
            {
                // The map needs an activity to be entered, so Show with parameters is not enough
                // to open it.
                CheckActivityMap(host, code, table, faults);
                opened.Add(id);
                continue;
            }
            // Each inner array is one opening of the window. The default is one empty parameter
            // list, not an empty set, so a window without parameters is still opened once.
            var samples = id switch
            {
                UIID.UIToast => toastTerms.Select(t => new object?[] { t }).ToArray(),
                UIID.UIWelcomeBack => [["10002", LevelType.MainLine, false], ["10004", LevelType.MainLine, false], ["10006", LevelType.MainLine, true]],
                UIID.UIConfirm => [[WindowArt.Caption("Notice"), "", WindowArt.Caption("OK"), WindowArt.Caption("Cancel"), true, true, true, null, null]],
                UIID.UIMissionReward => [[MissionSample(0), MissionSample(20), UIMissionRewardType.Main, null], [MissionSample(0), MissionSample(60), UIMissionRewardType.Main, null]],
                UIID.WeekTaskPopup => [[WeekTaskPopupState.Intro, null, "BarClick"], [WeekTaskPopupState.List, null, "BarClick"]],
                UIID.UIStorySection or UIID.UIStoryCompleteTips => [["1", null]],
                UIID.UIStoreLoading => [[UIStoreLoading.StoreLoadingType.Store, UIStoreLoading.LoadState.Loading, "coin1"], [UIStoreLoading.StoreLoadingType.Store, UIStoreLoading.LoadState.Success, "coin1"],
                    [UIStoreLoading.StoreLoadingType.Store, UIStoreLoading.LoadState.Failed, "coin1"]],
                UIID.UIStoreHintTips => [[GameDefine.Props.HINT_ID], [GameDefine.Props.MAGIC_ID], [GameDefine.Props.REGROUP_ID]],
                UIID.UIUnlockStoryTips or UIID.UIStoryUpdateTips => [["2", null]],
                // Short of stars on the running activity; short of coins, and of both, on a past one.
                UIID.UIStarNotEnough => [[Activities[0], Costing(999, 0)], [PastActivity, Costing(0, 999_999)], [PastActivity, Costing(999, 999_999)]],
                // The last stage's gift (all three props) of the map that stands behind it.
                UIID.UIActivityGift => [[3, null]],
                _ => new[] { Array.Empty<object?>() },
            };
            // The gift is opened without entering an activity, so it is given a context here
            // unless one is already present.
            if (id == UIID.UIActivityGift) PuzzleGame.Features.Activity.Instance.CombatContext ??= PuzzleGame.Features.ActivityCombatContext.Create(Activities[0]);
            foreach (var param in samples)
            {
                // Windows open over the main view. It is put back whenever the previous window or
                // the activity map has taken it away.
                if (id != UIID.UIMainView && ui.GetUI(UIID.UIMainView) == null) { ui.Show(UIID.UIMainView); host.Step(10); }
                ui.Show(id, param);
                // The gift shows its buttons once its box has opened.
                host.Step(id == UIID.UIActivityGift ? 130 : 40);
                var window = ui.GetUI(id);
                Assert.True(window != null, id + " did not open");
                Check(window!, code, table, faults);
                // The main view stays open as the background of the windows that follow.
                if (id != UIID.UIMainView) { ui.Remove(id); host.Step(2); }
            }
            // Dropped again, so later windows don't meet it and the map check can't take it for
            // the context of its own run.
            if (id == UIID.UIActivityGift) PuzzleGame.Features.Activity.Instance.CombatContext = null;
            opened.Add(id);
        }
        // Had the registry held no templates, the loop would have skipped everything and found no
        // faults; these two show that it did open windows.
        Assert.Contains(UIID.UIMainView, opened);
        Assert.Contains(UIID.UIWelcomeBack, opened);

        // Month names of the daily titles.
        for (var month = 1; month <= 12; month++)
        {
            // The month is not padded, as in "2024-3-7". The day is 7 each time, so a title of
            // just "7" means the month name is missing.
            var title = UIWelcomeCustom.DailyTitle($"2024-{month}-7");
            if (RawKey(title, code, table) is { } why) faults.Add($"{code} daily title of month {month}: {why}");
            // A month with no text leaves the day alone.
            if (title.Trim() == "7") faults.Add($"{code} daily title of month {month} has no month name");
        }

        // The same window is checked more than once, so repeated faults are merged.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
        // The debug panel's A/B-id lookup logs the thread it runs on at error level, on purpose.
        var real = errors.Errors.Where(e => !e.Contains("线程id: ", StringComparison.Ordinal)).ToList();
        Assert.True(real.Count == 0, "errors:\n" + string.Join("\n", real.Take(10)));
    }

    /// <summary>The activity map as the player opens it: the live activity's run, with its time left.</summary>
    private void CheckActivityMap(HeadlessHost host, string code, JObject table, List<string> faults)
    {
        var ui = UIManager.Instance;
        var schedule = PuzzleGame.Features.Activity.Instance;
        // With no activity on offer at the main entry, the first listed one is used.
        var activity = schedule.MainEntryActivity ?? ConfigManager.Instance.GetActivityList()!.First();
        // An activity outside its running time is marked as already opened, like PastActivity,
        // before it is entered.
        if (!activity.IsActive()) activity.alreadyOpened = true;
        schedule.EnterActivity(activity, false);
        // The window can exist while its data is unfinished or the loading screen still covers it,
        // so all three conditions must hold before labels are read.
        Assert.True(host.StepUntil(() => schedule.CombatContext?.IsInited() == true && ui.GetUI(UIID.UIActivityMain) != null
            && ui.GetUI(UIID.UIGameEnterLoading) == null, 1200), "the activity map did not open");
        host.Step(60);
        Check(ui.GetUI(UIID.UIActivityMain)!, code, table, faults);
        schedule.ExitActivity(true);
        host.Step(5);
        // The caller goes on opening windows over the main view, so it is restored if leaving the
        // activity did not bring it back.
        if (ui.GetUI(UIID.UIMainView) == null) { ui.Show(UIID.UIMainView); host.Step(10); }
    }
}
