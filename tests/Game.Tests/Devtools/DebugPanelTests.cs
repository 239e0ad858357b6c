/*
 * Plays the developer tools with the pointer in a complete headless game and checks their toasts,
 * saved values and effects. The base class prepares a temporary folder, the process-wide switches
 * and a loopback metadata service; Launch then starts the game, leaves the first level and stops
 * on the main screen. From there the helpers open the debug panel through the settings and type
 * the access code, and each test presses the tools it needs. Switches that the launch reads, such
 * as the developer build, must be set before Launch. Dispose puts the shared state back for the
 * next test.
 */
using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Shared;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Devtools;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Engine.Tasks;

namespace Game.Tests.Devtools;

/// <summary>The game started as the desktop starts it, on the main screen, with a loopback metadata service.</summary>
public abstract class DevtoolsGame : IDisposable
{
    /// <summary>
    /// The random name gives each test its own saves, so cases neither see nor delete one another's
    /// data.
    /// </summary>
    protected readonly string Root = Path.Combine(Path.GetTempPath(), "game-devtools-" + Guid.NewGuid().ToString("N"));
    protected readonly MetaDataServer Server;
    protected HeadlessHost? Host;

    protected DevtoolsGame()
    {
        GameProcessState.Reset();
        FirebaseStorageHelper.ResetInstance();
        // Set before any Launch, because the launch registers the panel's templates only when the
        // developer build is on.
        DeveloperBuild.Enabled = true;
        Directory.CreateDirectory(Root);
        Server = new MetaDataServer(Root);
    }

    protected static UIManager Ui => UIManager.Instance;

    /// <summary>
    /// Settings passed in replace the defaults as a whole, so a caller that still wants the
    /// loopback service has to set MetaDataHost itself. The remote configuration is written first,
    /// since the game reads it from the folder while it runs.
    /// </summary>
    protected void Launch(QaToolSettings? settings = null, string? remoteConfig = null)
    {
        if (remoteConfig != null) File.WriteAllText(Path.Combine(Root, PuzzleGame.Sdk.SdkStartOptions.DefaultRemoteConfigFile), remoteConfig);
        Game.Tests.Shared.EarlierAnswers.NotificationsAllowed(Root);
        // The resolution tests count on this 1080 by 1920 screen as their starting size.
        Host = new HeadlessHost(new HostOptions { Headless = true, DataDir = Root, Width = 1080, Height = 1920 });
        GameComposition.Launch(Host, new DataFolder(Root), b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            b.QaTools = settings ?? new QaToolSettings { MetaDataHost = Server.Origin };
        });
        // The first launch opens level 1; the tools are reached from the main screen.
        Assert.True(Host.StepUntil(() => GameManager.HasInstance && Ui.GetUI(UIID.UIGameView) != null, 2400), "the game never started");
        Host.Step(30);
        // Leaving the level and showing the main view are separate requests, so the wait below
        // asks for both results: main view present and game view gone.
        GameManager.Instance.ExitGame(true, false);
        Ui.Show(UIID.UIMainView);
        Assert.True(Host.StepUntil(() => Ui.GetUI(UIID.UIMainView) != null && Ui.GetUI(UIID.UIGameView) == null, 600), "no main screen");
        Host.Step(30);
    }

    /// <summary>
    /// Clicks the middle of a node as a player would. The click is aimed at a screen position, so
    /// the node has to be visible, and one step runs first to bring its bounds up to date.
    /// </summary>
    protected void Tap(Node? node)
    {
        Assert.NotNull(node);
        Assert.True(node.ActiveInHierarchy, node.Path + " is not shown");
        Host!.Step();
        Host.Click(node.Rect.WorldBounds.Center);
        Host.Step(2);
    }

    /// <summary>
    /// Gives null while no toast view exists. An earlier toast can still be there, so a test that
    /// expects no new toast compares with the text it read before.
    /// </summary>
    protected static string? LastToast() => Ui.GetUI<UIToast>(UIID.UIToast)?.Message;

    /// <summary>
    /// Meant for waits on work that ends outside the plain frame count, such as answers of the
    /// metadata service or the unloading of assets.
    /// </summary>
    protected void StepUntil(Func<bool> done, string what) => Assert.True(Host!.StepUntilReply(done), what);

    public void Dispose()
    {
        Server.Dispose();
        Host?.Dispose();
        // Returns to the configured value and not to false, so later tests in the process find the
        // switch as the build defines it.
        DeveloperBuild.Enabled = DeveloperBuild.Configured;
        GameProcessState.Reset();
        FirebaseStorageHelper.ResetInstance();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>The debug panel reached from the settings screen, its code pad and its tools, played with the pointer.</summary>
// Turns on the build's developer switch, which the whole process shares.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class DebugPanelTests : DevtoolsGame
{
    /// <summary>Main screen, settings, twenty taps on the version line, the cheat button: the panel behind its pad.</summary>
    private UIDebugView OpenFromSettings()
    {
        // The route is the player's own: settings button, version line, cheat button. Every stage
        // waits for its view to be active before the next press, since Tap refuses a hidden node.
        Press(Ui.GetUI<UIMainView>(UIID.UIMainView)!.btnSetting!.Node);
        Assert.True(Host!.StepUntil(() => Ui.GetUI<UISettings>(UIID.UISettings) is { Node.ActiveInHierarchy: true }, 120), "no settings");
        Host.Step(30);
        var settings = Ui.GetUI<UISettings>(UIID.UISettings)!;
        // The tap count comes from UISettings, so a changed threshold needs no change here.
        for (var i = 0; i < UISettings.DevModeTaps; i++) Press(settings.versionButton!.Node);
        // The console is hidden before the next press because clicks go to a screen position and
        // not to a particular node.
        PuzzleGame.Devtools.TuvoDebugConsole.Instance.HideConsole();
        Host.Step(2);
        Press(settings.Cheat!.Node);
        Assert.True(Host.StepUntil(() => Ui.GetUI<UIDebugView>(UIID.UIDebugView) is { Node.ActiveInHierarchy: true }, 120), "no debug panel");
        Host.Step(5);
        return Ui.GetUI<UIDebugView>(UIID.UIDebugView)!;
    }

    /// <summary>Taps a control of the panel, first scrolling the list of tools to it as a player would.</summary>
    private void Press(Node? node)
    {
        Assert.NotNull(node);
        // Only direct children of a scroll view's Content are scrolled to; pad keys and dialog
        // buttons are tapped where they are.
        if (node.Parent?.Name == "Content" && node.Parent.Parent?.Name == "Viewport")
        {
            var content = node.Parent;
            // The content is shifted until its own Y and the node's Y add up to -200. A tool at Y
            // -900 moves the content to 700, and 700 - 900 = -200, which puts it just below the
            // top of the list.
            content.Rect.AnchoredPosition = content.Rect.AnchoredPosition with { Y = -node.Rect.AnchoredPosition.Y - 200 };
            Host!.Step(2);
        }
        Tap(node);
    }

    private UIDebugView Unlocked()
    {
        var panel = OpenFromSettings();
        // Reads the code from the settings in force, so it also works for a launch with its own
        // access code.
        TypeCode(panel, QaToolSettings.Current.AccessCode);
        Assert.False(panel.IsLocked);
        return panel;
    }

    private void TypeCode(UIDebugView panel, string digits)
    {
        // The keys are found by name, "num" plus the digit; a character without a key fails the
        // null check in Press.
        foreach (var d in digits) Press(panel.pnlPW!.FindDeep("num" + d));
    }

    private void Type(ConsoleInputField? field, string text)
    {
        Assert.NotNull(field);
        Press(field.Node);
        // The whole text is assigned at once and replaces what the field held, so a test can use
        // the same field repeatedly.
        field.Text = text;
    }

    // typed digits, the settings' codes, whether the pad stays, whether the quick-patch button shows
    [Theory]
    [InlineData("1024", "1024", "2048", false, false)]
    [InlineData("2048", "1024", "2048", false, true)]
    [InlineData("1023", "1024", "2048", true, false)]
    [InlineData("1024", "7391", "8264", true, false)]
    [InlineData("8264", "7391", "8264", false, true)]
    public void The_pad_opens_only_for_the_configured_codes_and_the_administrators_shows_quick_patch(
        string typed, string code, string admin, bool stays, bool quickPatch)
    {
        // The codes come from the settings, which the fourth row proves: 1024 opens the pad when
        // it is the configured code but leaves it locked when the code is 7391.
        Launch(new QaToolSettings { MetaDataHost = Server.Origin, AccessCode = code, AdminAccessCode = admin });
        var panel = OpenFromSettings();
        Assert.True(panel.IsLocked);
        TypeCode(panel, typed);
        Assert.Equal(stays, panel.IsLocked);
        // Only the administrator's code sets the flag, and with it the quick-patch button; the
        // ordinary code opens the panel without either.
        Assert.Equal(admin == typed, panel.IsAdmin);
        Assert.Equal(quickPatch, panel.btnCheat!.ActiveSelf);
        // The typed digits are cleared once the pad opens. After a wrong code they stay, so they
        // can be corrected.
        if (!stays) Assert.Equal("", panel.txtPW!.Text);
    }

    [Fact]
    public void A_wrong_digit_is_deleted_and_the_pad_returns_on_the_next_show()
    {
        Launch();
        var panel = OpenFromSettings();
        TypeCode(panel, "1025");
        Assert.True(panel.IsLocked);
        Assert.Equal("1025", panel.txtPW!.Text);
        // Delete removes just the last digit: "1025" becomes "102", and typing 4 completes the
        // default code 1024 without starting over.
        Press(panel.btnDelete);
        Assert.Equal("102", panel.txtPW.Text);
        TypeCode(panel, "4");
        Assert.False(panel.IsLocked);
        // Five taps on the push-token line show the quick-patch button, whatever the code was.
        for (var i = 0; i < 4; i++) Press(panel.btnPushToken);
        // Checked after four taps to show that the fifth is the one that counts.
        Assert.False(panel.btnCheat!.ActiveSelf);
        Press(panel.btnPushToken);
        Assert.True(panel.btnCheat.ActiveSelf);
        Press(panel.btnCheat);
        Assert.True(GameManager.Instance.IsQuickPatch);

        // Closing removes the view altogether, and unlocking is not remembered: the panel opened
        // again asks for its code.
        Press(panel.btnClose);
        Assert.Null(Ui.GetUI(UIID.UIDebugView));
        Press(Ui.GetUI<UISettings>(UIID.UISettings)!.Cheat!.Node);
        Assert.True(Host!.StepUntil(() => Ui.GetUI<UIDebugView>(UIID.UIDebugView) is { Node.ActiveInHierarchy: true }, 120));
        Assert.True(Ui.GetUI<UIDebugView>(UIID.UIDebugView)!.IsLocked);
    }

    /// <summary>
    /// Each row holds the name of the input field, the name of its save button, the typed text and
    /// the expected toast. The row with "many" shows that text which is no number is taken as 0.
    /// </summary>
    public static TheoryData<string, string, string, string> Balances() => new()
    {
        { "coinInput", "btnCoinSave", "250", "当前金币数量：250" },
        { "coinInput", "btnCoinSave", "many", "当前金币数量：0" },
        { "starInput", "btnStarSave", "12", "当前星星数量：12" },
        { "delMaxLevel", "btnDelSave", "7", "数量：7" },
        { "scaleInput", "btnScaleSave", "0.25", "当前速度：0.25" },
        // No mission runs on a fresh game: the count is left empty.
        { "puzzleInput", "btnPuzzleSave", "5", "当前拼图数量：" },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void A_typed_number_sets_its_value_and_toasts_it(string input, string button, string text, string toast)
    {
        Launch();
        var panel = Unlocked();
        // The controls are looked up by field name through reflection, so renaming a public field
        // of UIDebugView breaks these rows at run time and not when compiling.
        Type((ConsoleInputField?)typeof(UIDebugView).GetField(input)!.GetValue(panel), text);
        Press((Node?)typeof(UIDebugView).GetField(button)!.GetValue(panel));
        Assert.Equal(toast, LastToast());
        // The tools' Chinese messages are drawn, not shown as missing glyphs, whatever the language's face.
        var shown = Ui.GetUI<UIToast>(UIID.UIToast)!.txtMessage!.GetComponent<Label>()!;
        Assert.All(toast.Where(c => !char.IsWhiteSpace(c)), c => Assert.True(shown.Font.HasGlyph(c), $"'{c}' is not in {shown.Font.Name}"));
        var player = PlayerData.Instance;
        // The puzzle count has no case here because without a mission there is no value to
        // compare; its row checks the toast alone.
        switch (input)
        {
            case "coinInput": Assert.Equal(text.ToInt(0), player.UserCoins.Value); break;
            case "starInput": Assert.Equal(12, player.UserStars.Value); break;
            // The default of 100 differs from the expected 7, so a value that was never stored
            // cannot pass.
            case "delMaxLevel": Assert.Equal(7, LocalStoreage.GetInt("DEBUG_DEL_MAX", 100)); break;
            case "scaleInput": Assert.Equal(0.25f, PuzzleGame.Features.Activity.Instance.zoomSpeed); break;
        }
    }

    [Fact]
    public void The_hint_removal_and_switch_tools_change_the_game()
    {
        Launch();
        var panel = Unlocked();
        // Compared with the count before the press, since the tool adds 20 to what is there and
        // does not set a fixed number.
        var hints = PlayerData.Instance.GetTipsCount();
        Press(panel.btnAddTips);
        Assert.Equal(hints + 20, PlayerData.Instance.GetTipsCount());
        Assert.Equal("Current Times: " + (hints + 20), LastToast());
        Press(panel.btnRemoveAD);
        Assert.True(PlayerData.Instance.IsRemovedAds());
        Press(panel.btnHideLine);
        Press(panel.btnHidePatch);
        Assert.Equal((999999, 999999), (GamePlayConfig.Current.hide_line_level, GamePlayConfig.Current.hide_patch_level));
        Press(panel.btnAutoPlay);
        Assert.True(GameManager.Instance.IsAutoPlay);
        // The toast holds a non-breaking space (U+00A0), and the comparison is exact, so an
        // ordinary space would fail.
        Assert.Equal("开启\u00A0自动游戏", LastToast());
        Press(panel.btnAutoPlay);
        Assert.Equal("关闭\u00A0自动游戏", LastToast());
        var low = PuzzleGame.App.Game.isLowMemory;
        Press(panel.btnChangeMode);
        Assert.Equal(!low, PuzzleGame.App.Game.isLowMemory);
        // The toast names the mode after the switch: if memory mode was low before, the text
        // announces the high one.
        Assert.Equal(low ? "当前为高内存模式" : "当前为低内存模式", LastToast());
    }

    // typed, passed levels (-1: all), the main line's maximum afterwards (-1: all)
    [Theory]
    [InlineData("3", 3, 3)]
    [InlineData("0", -1, -1)]
    [InlineData("99999", -1, -1)]
    [InlineData("three", 0, 0)]
    public void Passing_levels_up_to_a_number_marks_them_and_raises_the_maximum(string typed, int passed, int max)
    {
        // Typing 0 or a number beyond the last level passes them all, while text that is no number
        // passes none. In the rows, -1 stands for the total, which is known only once the game is
        // loaded.
        Launch();
        var config = ConfigManager.Instance;
        // Levels already placed in the main line and those still waiting in the pool are both
        // marked, so the total is the sum of the two lists.
        var total = config.GetMainLineDB().Count + config.GetLevelsPool().Count;
        var panel = Unlocked();
        var before = PlayerData.Instance.GetPassPSDIDs().Count;
        var maxBefore = PlayerData.Instance.GetPlayMaxLevel();
        Type(panel.maxLevelIF, typed);
        Press(panel.btnMaxLevelOK);
        var expected = passed < 0 ? total : passed;
        Assert.Equal(expected, PlayerData.Instance.GetPassPSDIDs().Count - before);
        // The maximum is only raised. With "three" the candidate is 0, and the player keeps the
        // level reached before.
        Assert.Equal(Math.Max(maxBefore, max < 0 ? total : max), PlayerData.Instance.GetPlayMaxLevel());
        Assert.Equal(UIDebugView.Success, LastToast());
        // The progress text is checked only when something was passed; with no levels there is no
        // count to show.
        if (expected > 0) Assert.Equal($"数据\n{expected}/{expected}", panel.txtMaxTips!.Text);
    }

    [Fact]
    public void Passing_and_downloading_ends_with_the_failures_counted_when_no_bundle_can_be_fetched()
    {
        Launch();
        var panel = Unlocked();
        // Two levels are asked for and neither bundle can be fetched, which makes the expected
        // text end in 2.
        Type(panel.maxLevelIF, "2");
        Press(panel.btnMaxLevelOkDownload);
        // There is no content server here: no download can start, and each counts as a failure
        // instead of being waited for for ever.
        Assert.True(Host!.StepUntil(() => panel.txtMaxTips!.Text == "下载失败\n数量 2", 120), "the downloads never ended: " + panel.txtMaxTips!.Text);
        Assert.Equal(UIDebugView.Success, LastToast());
    }

    // typed, toast, width and height afterwards
    [Theory]
    [InlineData("0|0.5", "设置分辨率：old: 1080/1920, new: 540/960", 540, 960)]
    [InlineData("1|720|1280", "设置分辨率：old: 1080/1920, new: 720/1280", 720, 1280)]
    [InlineData("720", "输入格式错误", 1080, 1920)]
    [InlineData("2|1|1", "类型错误", 1080, 1920)]
    [InlineData("1|720", null, 1080, 1920)]
    public void The_resolution_input_scales_or_sets_the_screen(string typed, string? toast, int width, int height)
    {
        // The first part picks the kind of change: 0 scales the present size, so "0|0.5" turns
        // 1080 by 1920 into 540 by 960, and 1 sets width and height directly. Other kinds, or a
        // text without a separator, are refused with a toast.
        Launch();
        var panel = Unlocked();
        var before = LastToast();
        using var errors = GameErrors.Watch();
        Type(panel.resolutionInput, typed);
        Press(panel.btnResolutionSave);
        // A row without a toast expects the earlier message to be still in place, which is why it
        // was read before the press.
        Assert.Equal(toast ?? before, LastToast());
        Assert.Equal(new System.Numerics.Vector2(width, height), Host!.World.ScreenSize);
        // The button's label shows the size in force, so after refused input it still reads
        // 1080/1920.
        Assert.Equal($"保存{width}/{height}", panel.btnResolutionSave!.FindDeep("txt")!.GetComponent<Label>()!.Text);
        // A type-1 input without its height is an error of the tool, logged.
        Assert.Equal(toast == null, errors.Errors.Any(e => e.Contains("1|720", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The levels run from 0 to 5, and a press on 5 wraps round to 0.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(2, 3)]
    [InlineData(0, 1)]
    public void The_quality_button_steps_through_six_levels(int current, int next)
    {
        Launch();
        var panel = Unlocked();
        DevicePerformanceUtil.Current.QualityLevelIndex = current;
        Press(panel.btnChangeQuality);
        Assert.Equal(next, DevicePerformanceUtil.Current.QualityLevelIndex);
        Assert.Equal("当前画质等级：" + next, LastToast());
    }

    // build mode, button, toast, stored configuration
    [Theory]
    [InlineData(BuildMode.Debug, "btnDebugConfig", "Debug包无法切换，强制保持Debug配置", 0)]
    [InlineData(BuildMode.Debug, "btnQARelease", "Debug包无法切换，强制保持Debug配置", 0)]
    [InlineData(BuildMode.Release, "btnDebugConfig", "已开启 Debug 配置\n重启游戏生效", 1)]
    [InlineData(BuildMode.Release, "btnQARelease", "已开启QA-Release 配置\n重启游戏生效", 2)]
    public void The_gateway_switch_is_stored_only_in_a_release_build(BuildMode mode, string button, string toast, int stored)
    {
        Launch();
        var panel = Unlocked();
        // Changed after the launch, so the mode affects only the button pressed below and not the
        // way the game started.
        PuzzleGame.App.Game.Settings.GameMode = mode;
        var before = PlayerData.Instance.GetIsOpenDebugConfig();
        Press((Node?)typeof(UIDebugView).GetField(button)!.GetValue(panel));
        // The toast shows its text on one line.
        Assert.Equal(toast.Replace('\n', ' '), LastToast());
        // A 0 in the row means that nothing may be written, so the value from before the press is
        // expected. Otherwise 1 is stored for the debug configuration and 2 for the QA release
        // one.
        Assert.Equal(stored == 0 ? before : stored, PlayerData.Instance.GetIsOpenDebugConfig());
    }

    // the gateway's main-line generation, whether the pulled record is stored
    [Theory]
    [InlineData("1700000000000009", true)]
    [InlineData("../../escape", false)]
    public void Pulling_the_debug_gateway_stores_its_record_even_when_the_database_fetch_fails(string generation, bool stored)
    {
        // The generation becomes part of a path, so the second row offers one that climbs out of
        // its folder. Such a record is rejected as a whole: its harmless note is not stored
        // either.
        Launch(remoteConfig: "{ \"debug_gateway\": { \"mainline_db_generation_v2\": \"" + generation + "\", \"note\": \"pulled\" } }");
        var panel = Unlocked();
        var before = PlayerData.Instance.GetGatewayConfigText();
        Press(panel.btnPullMainLineDB);
        // No content server answers here, so the database never arrives and no restart is asked for.
        Host!.Step(30);
        Assert.NotEqual("Restart Games", LastToast());
        // The note is a marker placed in the pulled record; reading it back proves that the record
        // itself was saved, although no database came.
        if (stored) Assert.Equal("pulled", (string?)PlayerData.Instance.GetGatewayConfigValues()?["note"]);
        else Assert.Equal(before, PlayerData.Instance.GetGatewayConfigText());
    }

    [Fact]
    public void Unloading_unused_assets_reports_when_it_has_finished()
    {
        Launch();
        var panel = Unlocked();
        Press(panel.btnUnloadUnusedAssets);
        StepUntil(() => LastToast() == "已卸载未使用的资源", "no report of the unload");
    }

    [Fact]
    public void The_storage_benchmark_writes_a_bounded_count_of_records_and_deletes_them()
    {
        Launch();
        var panel = Unlocked();
        var store = LocalStoreage.Preferences;
        // The benchmark reports through the error log, its timing and its successful deletion
        // included, so the test watches that log and not the toasts.
        using var errors = GameErrors.Watch();
        // One input field steers the tool: a positive count writes, an empty text reads back, and
        // -1 deletes.
        void Run(string input)
        {
            Type(panel.testStorgeInput, input);
            Press(panel.btnTestSave);
        }

        Run("3");
        var stored = store.GetString(UIDebugView.BenchmarkKey, "");
        // The records are stored as JSON objects placed end to end, so commas and brackets are
        // added here to parse them as one list.
        var records = Newtonsoft.Json.JsonConvert.DeserializeObject<List<ALevel>>("[" + stored.Replace("}{", "},{", StringComparison.Ordinal) + "]")!;
        Assert.Equal([1, 2, 3], records.Select(r => r.level));
        Assert.All(records, r => Assert.Equal("16", r.psdID));
        Assert.Contains(errors.Errors, e => e.StartsWith("耗时：", StringComparison.Ordinal));

        Run("");
        // Reading back logs no more than the last 500 characters of the value; the Math.Min keeps
        // the slice valid when the value is shorter.
        Assert.Equal(stored[^Math.Min(500, stored.Length)..], errors.Errors[^1]);

        // Past the bound, or not a number: an error, and the stored value stays as it was.
        Run((UIDebugView.MaxBenchmarkCount + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Run("lots");
        Assert.Equal(stored, store.GetString(UIDebugView.BenchmarkKey, ""));

        Run("-1");
        Assert.Equal("删除成功", errors.Errors[^1]);
        Assert.Equal("default data", store.GetString(UIDebugView.BenchmarkKey, "default data"));
    }

    [Fact]
    public void The_language_list_switches_the_game_language()
    {
        Launch();
        var panel = Unlocked();
        Press(panel.btnChangeLan);
        // Inactive children are left out, so only the rows a player can see are compared, in
        // order, with the language codes. Each row is named after its code.
        var rows = panel.changeNode!.FindDeep("SC")!.Find("Node")!.Children.Where(r => r.ActiveSelf).ToList();
        Assert.Equal(LocalizationPackage.LanguageCodes, rows.Select(r => r.Name));
        // Each language is named in its own script, in a face that can draw it.
        foreach (var label in rows.Select(r => r.Find("Text")!.GetComponent<Label>()!))
            Assert.All(label.Text.Where(c => !char.IsWhiteSpace(c)), c => Assert.True(label.Font.HasGlyph(c), $"'{c}' of {label.Text} is not in {label.Font.Name}"));
        Assert.Contains("日本語", rows.Select(r => r.Find("Text")!.GetComponent<Label>()!.Text));
        Press(rows.Single(r => r.Name == "ja"));
        Assert.True(Host!.StepUntil(() => LastToast() == UIDebugView.Success, 120), "no switch: " + LastToast());
        Assert.Equal("ja", LocalizationPackage.CurrentLanguageCode);
        Press(panel.btnLanClose);
        Assert.False(panel.changeNode.ActiveSelf);

        // An unknown language code has no row to press, so the switch is called directly. It must
        // end in the failure toast.
        UIDebugView.ChangeLanInner("xx-none").Forget("test");
        Assert.True(Host.StepUntil(() => LastToast() == "切换失败！！！", 120));
    }

    [Fact]
    public void Check_mode_starts_for_the_chosen_tester_after_confirmation_and_opens_the_browser()
    {
        Launch();
        // The service's generation of the main-line database, already in the cache.
        const string db = """[["7","1","1","1","h",""],["8","1","1","1","h",""]]""";
        // The file is put where the game looks for this generation, so the database is found
        // without a content server.
        var path = PathTools.GetSavePath(ConfigManager.Instance.GetMainLineDBJSONPath("1700000000000001"));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, db);
        Server.AddFile("7", 1);
        Server.AddFile("8", 0);
        var panel = Unlocked();
        // A marker in the saves: while it can still be read, no wipe has taken place.
        LocalStoreage.SetString("QA_PROBE", "kept");

        Press(panel.btnCheckMode);
        Assert.True(panel.operatorChoice!.ActiveSelf);
        var tester = panel.OperatorObjs[1];
        Assert.Equal(QaToolSettings.Current.Operators[1], tester.Name);
        Press(tester);
        // Declining has to leave everything alone: no check mode, no lost save and not a single
        // request to the service.
        Press(Ui.GetUI<UIConfirm>(UIID.UIConfirm)!.btnCancle);
        Assert.False(GameManager.Instance.IsCheckMode);
        Assert.Equal("kept", LocalStoreage.GetString("QA_PROBE", ""));
        Assert.Empty(Server.Queries);

        // The tester can be pressed again after the refusal, because the choice stays open until
        // the question is confirmed.
        Press(tester);
        Press(Ui.GetUI<UIConfirm>(UIID.UIConfirm)!.btnYes);
        Assert.True(GameManager.Instance.IsCheckMode);
        Assert.Equal(tester.Name, GameManager.Instance.Operator);
        Assert.False(panel.operatorChoice.ActiveSelf);
        StepUntil(() => Ui.GetUI(UIID.UIDebugMainView) is { Node.ActiveInHierarchy: true }, "no QA browser");
        Host!.Step(3);
        // The service answered with its list and database: only then were the saves wiped.
        Assert.Equal("", LocalStoreage.GetString("QA_PROBE", ""));
        // Developer mode survives the wipe.
        Assert.True(PlayerData.Instance.GetIsOpenDevMode());
        Assert.Equal(["7", "8"], Ui.GetUI<UIDebugMainView>(UIID.UIDebugMainView)!.Shown.Select(l => l.psdID));
        // The first request must be the one for the list, as the service's answer decides whether
        // the saves may be wiped.
        Assert.Contains("act=get_list", Server.Queries[0]);
    }

    [Theory]
    [InlineData("no answer")]
    [InlineData("error code")]
    [InlineData("not json")]
    [InlineData("no database")]
    public void Check_mode_that_the_service_does_not_serve_wipes_nothing_and_goes_off(string fault)
    {
        if (fault == "no answer")
        {
            // Port 0 lets the system choose a free port. Once the listener is stopped nothing
            // answers there, so the connection fails without any fixed port number.
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            var closed = "http://127.0.0.1:" + ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Launch(new QaToolSettings { MetaDataHost = closed });
        }
        else Launch();
        Server.AddFile("7", 1);
        if (fault == "error code") Server.Fault = MetaFault.ErrCode;
        if (fault == "not json") Server.Fault = MetaFault.NotJson;
        // A generation whose database is neither cached nor on any content server.
        if (fault == "no database") Server.Edit(s => s["generation"] = "9999999999999999");
        var panel = Unlocked();
        LocalStoreage.SetString("QA_PROBE", "kept");
        // Taken before the attempt, so that the player's progress can be compared along with the
        // marker.
        var passed = PlayerData.Instance.GetPlayMaxLevel();

        Press(panel.btnCheckMode);
        Press(panel.OperatorObjs[0]);
        Press(Ui.GetUI<UIConfirm>(UIID.UIConfirm)!.btnYes);
        // A failed attempt is over when the helper stops initializing; checking sooner could pass
        // merely because nothing had happened yet.
        StepUntil(() => !FirebaseStorageHelper.Instance.IsInitializing, "the request never ended");
        Host!.Step(3);

        Assert.False(GameManager.Instance.IsCheckMode);
        Assert.Equal("kept", LocalStoreage.GetString("QA_PROBE", ""));
        Assert.Equal(passed, PlayerData.Instance.GetPlayMaxLevel());
        Assert.Null(Ui.GetUI(UIID.UIDebugMainView));
        // The loading screen must be gone as well, or the player would be stuck behind it after
        // the failure.
        Assert.Null(Ui.GetUI(UIID.UILoading));
    }

    [Fact]
    public void Check_mode_against_the_local_service_lists_the_shipped_levels_then_wipes_and_reloads()
    {
        Launch(new QaToolSettings { LocalService = true });
        Assert.StartsWith("http://127.0.0.1:", QaToolSettings.Current.MetaDataHost);
        // Seeded from the shipped level bundles, each not yet accepted, with its own size.
        var shipped = Directory.GetFiles(Path.GetDirectoryName(PathTools.GetInStreamPath("probe.ab"))!, "330_assets_bundles_levels_*.ab");
        // Read from the state file the local service wrote into the data folder, which makes it
        // the reference for both the seeding and the later browser list.
        var files = (Newtonsoft.Json.Linq.JObject)Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(Root, QaLocalService.StateFile)))["files"]!;
        Assert.Equal(shipped.Length, files.Count);
        var first = shipped.Order(StringComparer.Ordinal).First();
        // The level's id stands between the fixed prefix and "_generation=": a name ending in
        // "levels_10001_generation=5.ab" gives "10001". Ordinal order makes the chosen file the
        // same on every system.
        var psd = Path.GetFileName(first)["330_assets_bundles_levels_".Length..].Split("_generation=")[0];
        Assert.Equal(new FileInfo(first).Length, (long)files[FirebaseStorageHelper.FileNameOf(psd)]!["size"]!);
        Assert.All(files.Properties(), f => Assert.Equal(0, (int)f.Value["pass_count"]!));

        var panel = Unlocked();
        LocalStoreage.SetString("QA_PROBE", "kept");
        Press(panel.btnCheckMode);
        Press(panel.OperatorObjs[0]);
        Press(Ui.GetUI<UIConfirm>(UIID.UIConfirm)!.btnYes);
        StepUntil(() => Ui.GetUI(UIID.UIDebugMainView) is { Node.ActiveInHierarchy: true }, "no QA browser");
        Host!.Step(3);

        Assert.True(GameManager.Instance.IsCheckMode);
        Assert.True(FirebaseStorageHelper.Instance.isInitialized);
        Assert.Equal("", LocalStoreage.GetString("QA_PROBE", ""));
        // The shipped main-line database came through the cache under the service's generation, and the
        // browser lists its main-line levels, every one of them with an entry and none accepted yet.
        var shown = Ui.GetUI<UIDebugMainView>(UIID.UIDebugMainView)!.Shown.Select(l => l.psdID!).ToArray();
        // The expected list is built independently: main line first, then the pool, keeping ids
        // from 0 to 49999 that have an entry in the state file. An id that is no number reads as
        // 0, so it still needs such an entry.
        var mainLine = ConfigManager.Instance.GetMainLineDB().Concat(ConfigManager.Instance.GetLevelsPool())
            .Where(l => l.psdID.ToInt(0) is >= 0 and <= 49999 && files[FirebaseStorageHelper.FileNameOf(l.psdID)] != null).Select(l => l.psdID!).ToArray();
        // Guards the checks below, which would also hold for two empty lists.
        Assert.NotEmpty(shown);
        Assert.Equal(mainLine, shown);
        Assert.All(shown, id => Assert.Equal(0, FirebaseStorageHelper.Instance.GetLevelPassCount(id)));
    }

    [Fact]
    public void The_check_mode_question_names_the_tester_in_a_right_to_left_language_too()
    {
        Launch();
        var panel = Unlocked();
        // The language changes after the panel is unlocked, so only the question itself is built
        // in Arabic.
        ILUtil.ChangeLanguage("ar");
        Press(panel.btnCheckMode);
        Press(panel.OperatorObjs[0]);
        var question = Ui.GetUI<UIConfirm>(UIID.UIConfirm)!.txtContent!.Text;
        // The raw pattern is fetched without the right-to-left layout, because the name has to be
        // filled in before the layout is applied.
        var arabic = LocalizationPackage.Translate("debug_check_des", fixRightToLeft: false)!;
        // Filled in first, then laid out right to left: the name reads as it is.
        Assert.Equal(LocalizationPackage.FixRTL(string.Format(System.Globalization.CultureInfo.InvariantCulture, arabic, panel.OperatorObjs[0].Name)), question);
        Assert.Contains(panel.OperatorObjs[0].Name, question);
    }

    [Fact]
    public void The_user_properties_and_header_bidding_pages_open_and_close()
    {
        Launch();
        var panel = Unlocked();
        Press(panel.btnUserProperties);
        Assert.True(panel.propertiesPnl!.ActiveSelf);
        // No properties have been set in a fresh game, so the page shows its placeholder text.
        Assert.Equal(UIDebugViewPropertiesPanel.NoProperties, panel.propertiesPnl.FindDeep("txtContent")!.GetComponent<Label>()!.Text);
        Press(panel.propertiesPnl.FindDeep("btnClose"));
        Assert.False(panel.propertiesPnl.ActiveSelf);
        Press(panel.btnHbTest);
        Assert.True(panel.hbTestPanel!.ActiveSelf);
        Press(panel.hbTestPanel.FindDeep("btnHbClose"));
        Assert.False(panel.hbTestPanel.ActiveSelf);
    }

    [Fact]
    public void The_options_panel_switch_opens_the_debugger_now_and_at_the_next_start()
    {
        Launch();
        var panel = Unlocked();
        // The debugger belongs to the services, so the switch is pressed only once they are ready.
        Assert.True(Host!.StepUntil(() => PuzzleGame.Sdk.TuvoSDK.IsServiceReady, 600), "the services never got ready");
        Press(panel.btnOptionsPanel);
        Assert.Equal("1", LocalStoreage.GetString(UIDebugView.OptionsPanelKey, "0"));
        Assert.True(PuzzleGame.Sdk.TuvoSDK.Debugger.ViewRoot is { OptionsVisible: true }, "the debugger did not open");

        // The same player starts the game again.
        Host.Dispose();
        // Cleared at once, so that Dispose does not meet the old host if the second launch fails
        // early.
        Host = null;
        GameProcessState.Reset();
        FirebaseStorageHelper.ResetInstance();
        // Set again after the reset and before Launch, in the same order as in the constructor;
        // the folder stays, and with it the stored switch.
        DeveloperBuild.Enabled = true;
        Launch();
        // Comparing the worlds makes sure that the open debugger belongs to the new run and is not
        // the view left from the first.
        Assert.True(Host!.StepUntil(() => PuzzleGame.Sdk.TuvoSDK.Debugger.ViewRoot is { OptionsVisible: true } root && root.Node.World == Host.World, 600),
            "the debugger did not open at the start");
    }

    [Fact]
    public void A_release_build_has_no_panel_browser_or_developer_scenes()
    {
        // Turned off before Launch, since templates are registered during it; a later change would
        // not take them out again.
        DeveloperBuild.Enabled = false;
        Launch();
        var registry = Engine.Assets.TemplateRegistry.Of(Host!.World);
        var table = Defines.Initialize();
        Assert.False(registry.Has(table[UIID.UIDebugView].path));
        Assert.False(registry.Has(table[UIID.UIDebugMainView].path));
        Assert.All(TestSceneTemplates.Paths, p => Assert.False(registry.Has(p)));
        // Placing a scene that was not registered gives null and does not throw.
        Assert.Null(TestSceneTemplates.Place(Host.World, TestSceneTemplates.TestInfoPath));
    }
}
