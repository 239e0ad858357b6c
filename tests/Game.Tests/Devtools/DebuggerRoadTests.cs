/*
 * Drives the game's composition on a headless host and checks what the SDK's debugger pages, ad
 * status monitor and console show and log. The constructor resets process state, turns the
 * developer switch on and attaches a log sink; every test then calls Launch, which starts the game
 * and steps frames until the SDK services are ready. From there a test acts through SDK calls or
 * simulated pointer and key input, steps the host so the effect is drawn, and reads the view tree
 * or the captured log. Dispose undoes the setup, so a test must not rely on state from another.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Storage;
using Game.Tests.Shared;
using PuzzleGame;
using PuzzleGame.Ads;
using PuzzleGame.Devtools;
using PuzzleGame.Sdk;
using Services.Device;

namespace Game.Tests.Devtools;

/// <summary>The debugger, its monitor and the console in the game as the desktop starts it, headless.</summary>
// Turns on the build's developer switch and sets the SDK's log level, which the whole process shares.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class DebuggerRoadTests : IDisposable
{
    /// <summary>
    /// A const, because the InlineData attributes below need a compile-time value.
    /// </summary>
    private const string BundleId = "com.tuvo.puzzle.desktop";
    /// <summary>
    /// xUnit builds a new instance for every test case, so each case gets its own data folder and
    /// starts without saved data from another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "game-debugger-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Stays null until Launch has built the host; Tap needs it set, while Dispose copes with null.
    /// </summary>
    private HeadlessHost? _host;

    public DebuggerRoadTests()
    {
        // Comes before the switch and the sink are set, so that whatever it resets cannot undo
        // them.
        GameProcessState.Reset();
        // These runs are of a developer build whatever the configuration the tests were built in.
        DeveloperBuild.Enabled = true;
        Directory.CreateDirectory(_root);
        // Attached before any launch, because some tests look for messages written while the game
        // starts.
        Logger.AddSink(_log);
    }

    /// <summary>
    /// Starts the game with the given pairs as its debug system properties; with no arguments there
    /// are none. Anything that must hold at startup, such as the developer switch, has to be set
    /// before this call.
    /// </summary>
    private HeadlessHost Launch(params (string Key, string Value)[] props)
    {
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root });
        var sysprops = new CommandLineSystemProperties(props.Select(p => new KeyValuePair<string, string>(p.Key, p.Value)));
        GameComposition.Launch(_host, new DataFolder(_root), b => b.Sdk = new SdkStartOptions { SystemProperties = sysprops });
        // Arguments are evaluated left to right, so Recent() reads the log after the stepping has
        // ended and a timeout reports the latest warnings.
        Assert.True(_host.StepUntil(() => TuvoSDK.IsServiceReady, 1500), "the services never became ready: " + Recent());
        return _host;
    }

    /// <summary>
    /// The first step lets a node that was just created or moved be laid out before its bounds are
    /// read, and the last two let the click be handled and the result drawn. Call it only after
    /// Launch.
    /// </summary>
    private void Tap(Engine.Scene.Node node)
    {
        _host!.Step();
        _host.Click(node.Rect.WorldBounds.Center);
        _host.Step(2);
    }

    [Fact]
    public void The_info_page_the_analytics_and_settings_show_one_app_identity()
    {
        Launch();
        Assert.True(TuvoSDK.ShowDebugger());
        _host!.Step(2);
        // ToDictionary throws on a repeated key, so this also requires the labels of the Info page
        // to be unique.
        var rows = TuvoDebugger.Instance.ViewRoot!.DisplayedOptions.ToDictionary(o => o.Label, o => o.Content);
        Assert.Equal("Picture Puzzle", rows["Name"]);
        Assert.Equal(BundleId, rows["Bundle Id"]);
        var settings = PuzzleGame.App.Game.Settings;
        // The same two settings are formatted in two ways: version 1.2 with build code 34 would
        // read "1.2 (34)" here and "V1.2-34" in the settings line below.
        Assert.Equal(settings.AppVersion + " (" + settings.AppBuildCode + ")", rows["Version"]);
        Assert.Equal("V" + settings.AppVersion + "-" + settings.AppBuildCode,
            PuzzleGame.Menu.UISettings.VersionLine("", settings.AppVersion, settings.AppBuildCode, false));
        Assert.Equal(BundleId, VRXConfig.VRX_APP_PACKAGE_NAME);
        Assert.Equal(settings.AppBuildCode, TuvoSDK.GetVersionCodeStr());
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("Load TuvoAppVersion Failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pages_open_on_Info_and_their_tabs_buttons_and_close_work_with_the_pointer()
    {
        var host = Launch();
        var displayed = new List<bool>();
        TuvoSDK.Callbacks.SDK.OnDebuggerDisplayed += displayed.Add;
        Assert.True(TuvoSDK.ShowDebugger());
        host.Step(2);
        var view = TuvoDebugger.Instance.ViewRoot!;
        Assert.True(view.OptionsVisible);
        // The order matters further down, where tabs are tapped by index: 0 is Info, 1 Ads, 3
        // Remote and 4 Vibration.
        Assert.Equal(["Info", "Ads", "Console", "Remote", "Vibration"], view.DisplayedTabs.Select(t => t.Label));
        Assert.Equal(16, view.DisplayedOptions.Count);
        Assert.Equal(GlobalVars.Colors.Gray, view.DisplayedOptions[0].Background);
        Assert.Equal(GlobalVars.Colors.Gray2, view.DisplayedOptions[1].Background);
        // Solid rows: nothing behind the panel shows through them.
        Assert.All(view.DisplayedOptions, o => Assert.Equal(1f, o.Background.A));
        Assert.Equal([true], displayed);

        // The id shown is the one the debug system properties are compared with.
        Assert.Equal("com.tuvo.puzzle.desktop", TuvoSDK.AppBundleId);
        Assert.Equal(TuvoSDK.AppBundleId, view.DisplayedOptions.Single(o => o.Label == "Bundle Id").Content);

        // Copy puts exactly the shown text on the clipboard.
        var uid = view.DisplayedOptions.Single(o => o.Label == "Uid");
        // Single() throws unless the row has exactly one child, here the copy button.
        Tap(uid.Children.Single());
        Assert.Equal(uid.Content, host.World.GetService<IClipboard>().Text);
        // A token shows masked.
        VRXConfig.FIREBASE_PUSH_TOKEN = "push-token-0123456789";
        // Tapping the Info tab again redraws the page, so the row is built from the token assigned
        // just above.
        Tap(view.DisplayedTabs[0].Button!.Node);
        Assert.DoesNotContain("push-token", view.DisplayedOptions.Single(o => o.Label == "Push Token").Content);

        // A tab tap draws that tab, highlighted; the Vibration page of a desktop has no presets.
        Tap(view.DisplayedTabs[4].Button!.Node);
        Assert.Equal("Vibration", TuvoDebugger.Instance.CurrentTab);
        Assert.Equal(GlobalVars.Colors.LightGreen, view.DisplayedTabs[4].Button!.Color);
        Assert.Equal(GlobalVars.Colors.Gray, view.DisplayedTabs[0].Button!.Color);
        Assert.Equal(6, view.DisplayedOptions.Count);
        Tap(view.DisplayedTabs[3].Button!.Node);
        Assert.Equal("Fetch", view.DisplayedOptions[0].Label);
        // Row 0 is the Fetch button, so the check of the two-line labels starts at the row after
        // it.
        Assert.All(view.DisplayedOptions.Skip(1), o => Assert.Contains("\n<size=10><color=", o.Label));
        // The Ads rows that are one button show their caption, not their title.
        Tap(view.DisplayedTabs[1].Button!.Node);
        Assert.True(view.DisplayedOptions[0].Clickable);
        Assert.False(view.DisplayedOptions[0].TitleVisible);

        // Closing collapses into the monitor and tells once; a tap on the monitor opens the first tab.
        Tap(view.CloseButton!.Node);
        Assert.False(view.OptionsVisible);
        Assert.True(view.AdStatusMonitor!.Active);
        Tap(view.AdStatusMonitor.Node);
        Assert.True(view.OptionsVisible);
        Assert.Equal("Info", TuvoDebugger.Instance.CurrentTab);
        TuvoDebugger.Instance.Close();
        // Four actions lie behind these two entries: show, collapse, reopen from the monitor, and
        // Close. Reopening adds no second true, and the two closings together add a single false.
        Assert.Equal([true, false], displayed);
    }

    [Fact]
    public void With_the_log_output_off_the_Console_page_offers_to_switch_it_on()
    {
        var host = Launch();
        // Lowered after the launch, so that startup runs with logging on and the page is built
        // with it off.
        Logger.MinLevel = LogLevel.None;
        try
        {
            Assert.True(TuvoSDK.ShowDebugger());
            TuvoDebugger.Show("Console");
            host.Step(2);
            var rows = TuvoDebugger.Instance.ViewRoot!.DisplayedOptions;
            Assert.Equal(10, rows.Count);
            Assert.Equal("Log", rows[0].Label);
            Tap(rows[0].Children.Single());
            Assert.True(TuvoSDK.EngineLogEnabled);
            TuvoDebugger.Show("Console");
            host.Step();
            Assert.Equal("Log", TuvoDebugger.Instance.ViewRoot!.DisplayedOptions[0].Label);
        }
        finally { SdkLog.Level = SdkLog.LogLevel.Max; }
    }

    [Fact]
    public void The_option_table_drops_repeats_without_widgets_deletes_and_keeps_a_rebuilt_tab_in_place()
    {
        Launch();
        var d = TuvoSDK.Debugger;
        d.AddOption("Zed/Name", "a");
        d.AddOption("Zed/Name", "b");
        d.AddOption("Zed/Uid", "1").AddCopyButton();
        d.AddOption("Zed/Uid", "1").AddCopyButton();
        // Four adds leave three entries: the second plain Name is dropped, while both Uid rows
        // stay because they carry a copy button. Deleting "Zed/Uid" then removes one of the two,
        // which leaves a count of 2.
        Assert.Equal(["Name", "Uid", "Uid"], d.GetTab("Zed")!.Select(l => l.optName));
        Assert.True(d.DeleteOption("Zed/Uid"));
        Assert.False(d.DeleteOption("Zed/Nope"));
        Assert.False(d.DeleteTable("Nope"));
        Assert.Equal(2, d.GetTab("Zed")!.Count);

        // ToList takes a snapshot, so the delete and the add that follow cannot change the
        // expected order.
        var before = d.TabNames.ToList();
        Assert.True(d.DeleteTable("Remote"));
        d.AddOption("Remote/Fetch", "x");
        Assert.Equal(before, d.TabNames);

        var rendered = new List<string>();
        TuvoDebugger.BeforeTabPageRender += rendered.Add;
        d.ShowPage("");
        d.ShowPage("Missing");
        // An empty name falls back to the first tab, Info. The event fires before the lookup, so
        // an unknown tab is announced too, although it draws no rows and logs a message.
        Assert.Equal(["Info", "Missing"], rendered);
        Assert.Empty(d.ViewRoot!.DisplayedOptions);
        Assert.Contains(_log.Lines, l => l.Message.Contains("Tab [Missing] not found!"));
    }

    [Fact]
    public void The_monitor_follows_the_ad_service_and_the_test_revenue_counts_in_a_developer_build()
    {
        var host = Launch();
        Assert.True(TuvoSDK.ShowAdStatus());
        var monitor = TuvoDebugger.Instance.ViewRoot!.AdStatusMonitor!;
        // The monitor's text is read again on each check, and the failure message shows its last
        // value.
        Assert.True(host.StepUntil(() => monitor.Text.Contains("RADS: <color=#88FF00>loaded</color>", StringComparison.Ordinal), 1200), monitor.Text);
        Assert.Contains("Tch-001: <color=cyan>", monitor.Text);

        // Dragged, it moves with the pointer without opening the panel, and fades back 5 seconds after.
        var start = monitor.Node.Rect.AnchoredPosition;
        var at = monitor.Node.Rect.WorldBounds.Center;
        host.Drag(at, at + new System.Numerics.Vector2(120, -200));
        host.Step(2);
        Assert.NotEqual(start, monitor.Node.Rect.AnchoredPosition);
        Assert.False(TuvoDebugger.Instance.ViewRoot!.OptionsVisible);
        Assert.Equal(1f, monitor.Alpha);
        // Four seconds fall short of the 5 second delay, so the monitor is still opaque; another
        // 1.5 make 5.5, by which time the fade has ended.
        host.StepSeconds(4);
        Assert.Equal(1f, monitor.Alpha);
        host.StepSeconds(1.5);
        Assert.Equal(AdStatusConsts.MonitorStartAlpha, monitor.Alpha, 3);
        var model = AdStatus.Presenter!.Model!;
        Assert.True(model.rewardedSuccessCount >= 1);
        Assert.Equal(model.rewardedTotalCount, model.rewardedSuccessCount + model.rewardedFailCount);

        // Counts afresh on each call. The total before sending is the baseline, since the launch
        // may have logged such lines already.
        int Sums() => _log.Lines.Count(l => l.Message.Contains("<tch_ad_rev_roas_0", StringComparison.Ordinal) && l.Message.Contains("with value"));
        var before = Sums();
        TuvoSDK.DebugSendTch001Event();
        TuvoSDK.DebugSendTch02Event();
        Assert.Equal(before + 2, Sums());
        // Switched off while the game is running: the send methods and ShowDebugger check the
        // switch when called, so the count stays at before + 2.
        DeveloperBuild.Enabled = false;
        TuvoSDK.DebugSendTch02Event();
        TuvoSDK.DebugSendTch001Event();
        Assert.Equal(before + 2, Sums());
        Assert.False(TuvoSDK.ShowDebugger());
    }

    /// <summary>
    /// The debugger property decides the monitor and the console property the console,
    /// independently of each other. The second row shows that the comparison is case-sensitive and
    /// that an empty value matches nothing; the last has both ids right but the developer switch
    /// off.
    /// </summary>
    [Theory]
    [InlineData(true, BundleId, BundleId, true, true)]
    [InlineData(true, "COM.TUVO.PUZZLE.DESKTOP", "", false, false)]
    [InlineData(true, "", BundleId, false, true)]
    [InlineData(false, BundleId, BundleId, false, false)]
    public void The_debug_properties_switch_tools_on_only_for_the_bundle_id_and_only_in_a_developer_build(
        bool developer, string debugger, string console, bool monitorShown, bool consoleShown)
    {
        // Replaces the value set by the constructor, and must precede Launch because the
        // properties are acted on during startup.
        DeveloperBuild.Enabled = developer;
        Launch((AndroidSystemPropHelper.DebuggerKey, debugger), (AndroidSystemPropHelper.ConsoleKey, console),
            (AndroidSystemPropHelper.WatermarkKey, BundleId));
        _host!.Step(2);
        var root = _host.World.Roots.FirstOrDefault(r => r.Name == DebuggerViewRoot.InstanceName && !r.IsDestroyed);
        // True only when the monitor is active and the options panel is not, meaning the debugger
        // came up collapsed. Without a root the null-conditional calls yield null, which is not
        // equal to true, so the result is false.
        Assert.Equal(monitorShown, root?.Find("ads_status")?.ActiveSelf == true && root.Find("options")?.ActiveSelf == false);
        Assert.Equal(consoleShown, TuvoDebugConsole.Instance.IsConsoleActive);
        // The watermark property holds the right id in all four cases, which leaves the developer
        // switch to decide.
        Assert.Equal(developer, _log.Lines.Any(l => l.Message.Contains("[SDK][Debug]--- Show Watermark")));
        // The SDK's commands come with the pages: a console opened alone has none of them.
        if (consoleShown) Assert.Equal(monitorShown, TuvoDebugConsole.Instance.Console!.Commands.Has("tuvo"));
    }

    [Fact]
    public void The_backquote_opens_the_console_whose_command_line_runs_typed_commands()
    {
        var host = Launch();
        host.Key(KeyCode.Backquote);
        host.Step(2);
        var console = TuvoDebugConsole.Instance.Console!;
        Assert.True(TuvoDebugConsole.Instance.IsConsoleActive);
        _ = TuvoSDK.Debugger; // the pages bring the SDK's commands
        host.Input.PushText("tuvo`");
        host.Step();
        // The text pushed was "tuvo`": the backquote that toggles the console is kept out of the
        // command line.
        Assert.Equal("tuvo", console.CommandText);
        host.Key(KeyCode.Enter);
        host.Step(2);
        // The command works by setting the console's search text, which narrows the shown lines to
        // those with the tag in any letter case.
        Assert.Equal("[Tuvo]", console.SearchText);
        Assert.All(console.ShownLines, l => Assert.Contains("[tuvo]", l, StringComparison.OrdinalIgnoreCase));

        host.Input.PushText("nosuch 1");
        host.Step();
        host.Key(KeyCode.Enter);
        host.Step(2);
        Assert.Contains(_log.Lines, l => l.Message.Contains("Unknown command 'nosuch'"));

        TuvoSDK.PrintSystemInfoOnConsole();
        host.Step(2);
        // Printing the system info clears the search left by the earlier command, which would
        // otherwise still filter the lines, and leaves the console open.
        Assert.Equal("", console.SearchText);
        Assert.True(TuvoDebugConsole.Instance.IsConsoleActive, "inactive");
        Assert.Contains(_log.Lines, l => l.Message.Contains("[Console] OS:"));
        host.Key(KeyCode.Backquote);
        host.Step(2);
        Assert.False(TuvoDebugConsole.Instance.IsConsoleActive);
    }

    /// <summary>
    /// Gives failure messages some context: the last ten entries of level Warning or higher, oldest
    /// first.
    /// </summary>
    private string Recent() => string.Join(" | ", _log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).TakeLast(10));

    /// <summary>
    /// xUnit calls this after a failed test as well. The host is disposed before its data folder is
    /// deleted, so that files it holds open do not block the delete. A folder that still cannot be
    /// removed does not fail the test, and its unique name keeps it out of later runs.
    /// </summary>
    public void Dispose()
    {
        Logger.RemoveSink(_log);
        _host?.Dispose();
        GameProcessState.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
