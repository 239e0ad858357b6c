/*
 * Runs the game headless against a MetaDataServer on loopback and checks both the metadata client
 * and the QA browser that a successful start opens. In both classes the constructor resets
 * process-wide state and starts the service, a launch helper starts the game with the service's
 * address, and Dispose takes it down again. Requests are answered on background tasks, so tests
 * step the host until a callback, flag or window shows that the reply has arrived. The service
 * records what it received, which lets a test check the exact query or that nothing was sent. Some
 * client tests skip the network and put a list straight into the helper through Loaded.
 */
using Engine.Hosting;
using Engine.Storage;
using Game.Tests.Shared;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Devtools;
using PuzzleGame.Play;

namespace Game.Tests.Devtools;

/// <summary>The level-metadata client in the running game against a loopback service, with each fault.</summary>
// Turns on the build's developer switch, which the whole process shares.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class MetaDataClientTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case its own
    /// data folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "game-qa-" + Guid.NewGuid().ToString("N"));
    private readonly MetaDataServer _server;
    private HeadlessHost? _host;

    /// <summary>
    /// The game's singletons are static and outlive a test, so they are reset before anything is
    /// started. The folder has to exist before the server is built, because the server's
    /// constructor writes its state file there.
    /// </summary>
    public MetaDataClientTests()
    {
        GameProcessState.Reset();
        FirebaseStorageHelper.ResetInstance();
        DeveloperBuild.Enabled = true;
        Directory.CreateDirectory(_root);
        _server = new MetaDataServer(_root);
    }

    /// <summary>
    /// Starts the game and returns the client, which has sent nothing for the test yet. A host
    /// argument replaces the service's address; with null the running service is used.
    /// </summary>
    private FirebaseStorageHelper Launch(string? host = null)
    {
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        GameComposition.Launch(_host, new DataFolder(_root), b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            b.QaTools = new QaToolSettings { MetaDataHost = host ?? _server.Origin };
        });
        // The first launch opens level 1.
        Assert.True(_host.StepUntil(() => GameManager.HasInstance && UIManager.Instance.ContainsUI(UIID.UIGameView), 2400), "the game never started");
        return FirebaseStorageHelper.Instance;
    }

    /// <summary>
    /// Null when no toast window exists, so comparing it with an expected text also fails if no
    /// toast was shown.
    /// </summary>
    private string? LastToast() => UIManager.Instance.GetUI<UIToast>(UIID.UIToast)?.Message;

    /// <summary>
    /// Replies come from the service's own tasks and not from game time, so a fixed number of steps
    /// would be a race; the wait ends on the condition instead.
    /// </summary>
    private void StepUntil(Func<bool> done) => Assert.True(_host!.StepUntilReply(done), "timed out");

    /// <summary>
    /// Binding to port 0 lets the system choose a free port, and stopping the probe leaves nobody
    /// listening there, so a connection to it is refused.
    /// </summary>
    private static string ClosedPort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port;
    }

    /// <summary>
    /// The rows fail at different stages: no connection, an error code in a valid envelope, a body
    /// that does not parse, a list with an unusable generation, and a good list whose level
    /// database cannot be obtained. The toast tells them apart, except that not_json and 500 share
    /// one, as do the two bad generations.
    /// </summary>
    [Theory]
    [InlineData("refused", "Operation Fail")]
    [InlineData("err_code", "Operation Fail: 1")]
    [InlineData("not_json", "数据解析错误")]
    [InlineData("500", "数据解析错误")]
    [InlineData("empty_generation", "数据错误")]
    [InlineData("unsafe_generation", "数据错误")]
    [InlineData("no_database", "关卡配置下载失败")]
    public void A_list_request_that_fails_closes_the_waiting_window_with_its_toast(string fault, string toast)
    {
        var helper = Launch(fault == "refused" ? ClosedPort() : null);
        _server.AddFile("1", 1);
        // Three of the rows are faults the service can produce itself. The others leave it
        // answering normally, and the failure comes from the address or from the state edited
        // below.
        _server.Fault = fault switch { "err_code" => MetaFault.ErrCode, "not_json" => MetaFault.NotJson, "500" => MetaFault.Status500, _ => MetaFault.None };
        if (fault == "empty_generation") _server.Edit(s => s["generation"] = "");
        if (fault == "unsafe_generation") _server.Edit(s => s["generation"] = "../../escape");
        // This generation has an acceptable form, but no database for it is in the cache, so the
        // start gets past the list and fails at the download.
        if (fault == "no_database") _server.Edit(s => s["generation"] = "9999999999999999");
        helper.Initialize();
        // Checked before the first step: Initialize opens the waiting window in the call itself.
        Assert.True(UIManager.Instance.ContainsUI(UIID.UILoading));
        StepUntil(() => !helper.IsInitializing);
        // The flag can fall before the windows have caught up, so a few more steps are run before
        // they are checked.
        _host!.Step(3);
        Assert.False(helper.isInitialized);
        Assert.False(UIManager.Instance.ContainsUI(UIID.UILoading));
        Assert.False(UIManager.Instance.ContainsUI(UIID.UIDebugMainView));
        Assert.Equal(toast, LastToast());
        // A list that was received is kept, but nothing reads it before a successful start.
        Assert.Equal(int.MinValue, helper.GetLevelPassCount("1"));
        Assert.False(helper.HasEntry("1"));
        // In the refused row the client was pointed at another port, so the service has no query
        // to look at.
        if (fault != "refused") Assert.Contains("act=get_list&platform=Android&op_type=all", _server.Queries[0]);
    }

    [Fact]
    public void A_second_Initialize_while_one_runs_sends_nothing()
    {
        var helper = Launch();
        // The slow fault holds the reply for 400 ms, which keeps the first start pending when the
        // second call is made.
        _server.Fault = MetaFault.Slow;
        helper.Initialize();
        helper.Initialize();
        StepUntil(() => !helper.IsInitializing);
        Assert.Single(_server.Queries);
    }

    /// <summary>
    /// A slow reply must give the same result as a prompt one. The three real faults still call
    /// back, so a caller waiting for the generations is not left hanging.
    /// </summary>
    [Theory]
    [InlineData(MetaFault.None, "1700000000000002", "1700000000000003")]
    [InlineData(MetaFault.Slow, "1700000000000002", "1700000000000003")]
    [InlineData(MetaFault.ErrCode, "", "")]
    [InlineData(MetaFault.NotJson, "", "")]
    [InlineData(MetaFault.Status500, "", "")]
    public void The_generations_request_names_Android_twice_acted_and_reports_what_it_got(MetaFault fault, string activity, string language)
    {
        var helper = Launch();
        _server.Fault = fault;
        (string, string)? got = null;
        helper.GetActivityDB((a, l) => got = (a, l));
        StepUntil(() => got != null);
        Assert.Equal((activity, language), got);
        // Compared as raw text, including the question mark and the repeated act. The service
        // accepts a repeated act as long as the values are equal.
        Assert.Equal("?act=get_activitydb&platform=Android&act=get_activitydb", _server.Queries.Single());
    }

    [Fact]
    public void A_refused_generations_request_calls_back_empty_then_toasts()
    {
        var helper = Launch(ClosedPort());
        (string, string)? got = null;
        helper.GetActivityDB((a, l) => got = (a, l));
        StepUntil(() => got != null);
        // The callback runs before the toast is up, so the toast is read two steps later.
        _host!.Step(2);
        Assert.Equal(("", ""), got);
        Assert.Equal("下载配置失败，请重试", LastToast());
    }

    /// <summary>
    /// Puts the client into the state of a successful start without a request. Entries are keyed by
    /// bundle file name, as in the service's list, and the update time is t followed by the level
    /// id, so level 2 has t2. Setting isInitialized matters as much as the list, because lookups
    /// give nothing before a successful start.
    /// </summary>
    private static void Loaded(FirebaseStorageHelper helper, params (string psd, int count, long size, long limit)[] files)
    {
        helper.allLevelsData = new GetListAck
        {
            generation = "1",
            data = files.ToDictionary(f => FirebaseStorageHelper.FileNameOf(f.psd),
                f => new MetaData { pass_count = f.count, size = f.size, size_threshold = f.limit, updated = "t" + f.psd }),
        };
        helper.isInitialized = true;
    }

    [Fact]
    public void A_pass_count_change_posts_escaped_values_and_updates_the_cached_entry()
    {
        var helper = Launch();
        // The service gets the same count of 2 that the client's cached entry receives below, so
        // both sides start level.
        _server.AddFile("7", 2);
        Loaded(helper, ("7", 2, 10, 10));
        // The name contains a space, an ampersand and an equals sign. Sent unescaped, the
        // ampersand would end the operator value after Ann and start another parameter.
        GameManager.Instance.Operator = "Ann & Bo=1";
        int? count = null;
        helper.ChangePassCountMeta("7", "gen 1&x", 1, c => count = c);
        StepUntil(() => count != null);
        // The count goes from 2 to 3, and the callback and the cached entry have to agree on it.
        Assert.Equal(3, count);
        Assert.Equal(3, helper.GetLevelPassCount("7"));
        Assert.Equal("POST", _server.Methods.Single());
        Assert.Contains("pass_coun_diff_num=1", _server.Queries[0]);
        Assert.Contains("operator=Ann%20%26%20Bo%3D1", _server.Queries[0]);
        Assert.Contains("generation=gen%201%26x", _server.Queries[0]);
        // The service stores the decoded parameter, so finding the original name here proves that
        // the escaping survives the round trip.
        Assert.Equal("Ann & Bo=1", (string?)_server.State["files"]!["330_assets_bundles_levels_7.ab"]!["operator"]);

        helper.ChangePassCountMeta("7", "g", -1, c => count = c);
        // The variable still holds 3 from the first change, so waiting for 2 cannot be satisfied
        // by the earlier reply.
        StepUntil(() => count == 2);
        Assert.Equal(2, (int)_server.State["files"]!["330_assets_bundles_levels_7.ab"]!["pass_count"]!);
    }

    [Theory]
    [InlineData(MetaFault.ErrCode)]
    [InlineData(MetaFault.NotJson)]
    [InlineData(MetaFault.Status500)]
    public void A_failed_pass_count_change_never_calls_back_and_keeps_the_count(MetaFault fault)
    {
        var helper = Launch();
        Loaded(helper, ("7", 2, 10, 10));
        _server.Fault = fault;
        var called = false;
        helper.ChangePassCountMeta("7", "g", 1, _ => called = true);
        // The service records a query before it answers, so the extra 30 steps give the failed
        // reply time to arrive and a wrong callback time to show itself.
        StepUntil(() => _server.Queries.Count == 1);
        _host!.Step(30);
        Assert.False(called);
        Assert.Equal(2, helper.GetLevelPassCount("7"));
    }

    /// <summary>
    /// Two separate guards are covered: the first call has no list loaded, and the second has one
    /// but asks for a change of 5. The service itself takes only +1 and -1.
    /// </summary>
    [Fact]
    public void A_pass_count_change_before_a_list_or_out_of_range_sends_nothing()
    {
        var helper = Launch();
        var called = false;
        helper.ChangePassCountMeta("7", "g", 1, _ => called = true);
        Loaded(helper, ("7", 2, 10, 10));
        helper.ChangePassCountMeta("7", "g", 5, _ => called = true);
        _host!.Step(20);
        Assert.False(called);
        Assert.Empty(_server.Queries);
    }

    [Fact]
    public void The_lookups_answer_from_the_loaded_list_only()
    {
        var helper = Launch();
        // The lookups mark a missing answer with int.MinValue and not with -1, because -1 is a
        // pass count a level can really have.
        Assert.Equal(int.MinValue, helper.GetLevelPassCount("1"));
        Assert.Equal("获取失败", helper.GetLevelUpdatedTime("1"));
        Assert.Equal((-1f, FirebaseStorageHelper.Yellow), helper.GetLevelABSize("1"));
        // Level 1 has 1,572,864 bytes, which is 1.5 times 1,048,576, and sits exactly on its
        // limit: still green. Level 2 is one byte over the same limit and turns red.
        Loaded(helper, ("1", 0, 1_572_864, 1_572_864), ("2", 4, 1_572_865, 1_572_864));
        Assert.Equal((1.5f, FirebaseStorageHelper.Green), helper.GetLevelABSize("1"));
        Assert.Equal(FirebaseStorageHelper.Red, helper.GetLevelABSize("2").Color);
        Assert.Equal("t2", helper.GetLevelUpdatedTime("2"));
        // A level that is absent from a loaded list gets the same answers as before loading.
        Assert.Equal(int.MinValue, helper.GetLevelPassCount("3"));
        Assert.Equal("获取失败", helper.GetLevelUpdatedTime("3"));
    }

    /// <summary>
    /// The service and the host are stopped before the folder is deleted, since both work in it. A
    /// file still in use must not fail the test, so deletion errors are swallowed.
    /// </summary>
    public void Dispose()
    {
        _server.Dispose();
        _host?.Dispose();
        GameProcessState.Reset();
        FirebaseStorageHelper.ResetInstance();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The QA browser opened by a successful start of the metadata client, driven with the pointer.</summary>
// Turns on the build's developer switch, which the whole process shares.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class QaBrowserRoadTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "game-qa-browser-" + Guid.NewGuid().ToString("N"));
    private readonly MetaDataServer _server;
    private HeadlessHost? _host;

    public QaBrowserRoadTests()
    {
        GameProcessState.Reset();
        FirebaseStorageHelper.ResetInstance();
        DeveloperBuild.Enabled = true;
        Directory.CreateDirectory(_root);
        _server = new MetaDataServer(_root);
    }

    /// <summary>
    /// Launches the game, prepares a level database and a service list that agree, and returns the
    /// browser once its window is active. The cache file and the service's entries must be in place
    /// before Initialize, which reads them on its way to opening the browser.
    /// </summary>
    private UIDebugMainView OpenBrowser()
    {
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        GameComposition.Launch(_host, new DataFolder(_root), b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            b.QaTools = new QaToolSettings { MetaDataHost = _server.Origin };
        });
        Assert.True(_host.StepUntil(() => GameManager.HasInstance && UIManager.Instance.ContainsUI(UIID.UIGameView), 2400), "the game never started");
        UIManager.Instance.Remove(UIID.UIGameView);
        GameManager.Instance.IsCheckMode = true;
        // The service's generation of the main-line database, already in the cache.
        const string db = """[["7","1","1","1","h",""],["8","1","1","1","h","daily"],["50001","1","1","1","h",""],["999001","1","1","1","h",""],["100002","1","1","1","h",""],["9","1","1","1","h",""]]""";
        // The path is built from the generation that a new MetaDataServer reports. If the two
        // differed, the client would look for another file and try to download it.
        var path = PuzzleGame.Data.PathTools.GetSavePath(PuzzleGame.Data.ConfigManager.Instance.GetMainLineDBJSONPath("1700000000000001"));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, db);
        // The counts choose the filter a level falls under: 7 with 1 and 999001 with 2 are
        // checked, 8 with 0 and 50001 with -1 are unchecked. Levels 100002 and 9 are in the
        // database but get no entry here.
        _server.AddFile("7", 1);
        _server.AddFile("8", 0);
        _server.AddFile("50001", -1);
        _server.AddFile("999001", 2);
        FirebaseStorageHelper.Instance.Initialize();
        UIDebugMainView? view = null;
        // The condition also captures the view, and asks for an active node because the window may
        // exist before it is shown.
        Assert.True(_host.StepUntilReply(() => (view = UIManager.Instance.GetUI<UIDebugMainView>(UIID.UIDebugMainView)) is { Node.ActiveInHierarchy: true }),
            "no browser");
        _host.Step(3);
        Assert.True(FirebaseStorageHelper.Instance.isInitialized);
        return view!;
    }

    /// <summary>
    /// One step runs before the rectangle is read, so the click lands where the node is now and not
    /// where it was before the last change. Two more let the press take effect.
    /// </summary>
    private void Tap(Engine.Scene.Node? node)
    {
        Assert.NotNull(node);
        _host!.Step();
        _host.Click(node.Rect.WorldBounds.Center);
        _host.Step(2);
    }

    private static string[] Shown(UIDebugMainView v) => v.Shown.Select(l => l.psdID!).ToArray();

    [Fact]
    public void The_buttons_switch_kind_and_state_and_levels_the_service_does_not_list_stay_hidden()
    {
        var view = OpenBrowser();
        // Level 9 is in the database too, but without a service entry it stays out of the list.
        Assert.Equal(["7", "8"], Shown(view));
        // The button carries the number of checked levels of the current kind: of 7 and 8, only 7
        // counts.
        Assert.EndsWith("\n(1)", view.btnChecked!.FindDeep("txt")!.GetComponent<Engine.UI.Label>()!.Text);
        Tap(view.btnUnchecked);
        Assert.Equal(["8"], Shown(view));
        Tap(view.btnStory);
        Assert.Equal(["50001"], Shown(view));
        // Changing the kind keeps the chosen state, which is why Story showed its unchecked level
        // straight away.
        Assert.Equal(QaLevelFilter.Unchecked, view.CheckState);
        Tap(view.btnChecked);
        Assert.Empty(Shown(view));
        Tap(view.btnUA);
        Assert.Equal(["999001"], Shown(view));
        Tap(view.btnActivity);
        Tap(view.btnAll);
        // 100002 has no entry in the service list.
        Assert.Empty(Shown(view));
        Tap(view.btnDaily);
        // Level 8 is marked daily in the database and is listed under the main kind as well as
        // here.
        Assert.Equal(["8"], Shown(view));
        Assert.Equal(PuzzleGame.Devtools.UIDebugMainView.Chosen, view.btnDaily!.GetComponent<Engine.UI.Graphic>()!.Color);

        Tap(view.btnMain);
        var cell = view.recycleView!.content!.Children.Where(r => r.ActiveInHierarchy).Select(r => r.Find("pnl_left")!)
            .Single(c => c.FindDeep("txt_psdid")!.GetComponent<Engine.UI.Label>()!.Text == "PSD: 7");
        Assert.Equal("P-1", cell.FindDeep("txt_test")!.GetComponent<Engine.UI.Label>()!.Text);
        // The service's default size is 1,572,864 bytes; divided by 1,048,576 that is 1.5, written
        // with two decimals.
        Assert.Equal("1.50MB", cell.FindDeep("txt_ab_size")!.GetComponent<Engine.UI.Label>()!.Text);
    }

    [Fact]
    public void While_pressed_the_header_rides_with_the_list_up_to_its_travel()
    {
        var view = OpenBrowser();
        var header = view.pnlTopTrans!;
        var content = view.srlContentTrans!;
        // Both resting positions are taken before the press, since the expected header positions
        // are offsets from them.
        var origin = header.Rect.LocalPosition;
        var list = content.Rect.LocalPosition;
        _host!.PointerDown(view.recycleView!.Node.Rect.WorldBounds.Center);
        _host.Step();
        // The list moves by 100 (as a drag would move it): the header goes with it.
        content.Rect.LocalPosition = list + new System.Numerics.Vector2(0, 100);
        _host.Step();
        Assert.Equal(origin.Y + 100, header.Rect.LocalPosition.Y, 0.01f);
        // Far up, it stops at its travel; down past where it began, it stays at its place.
        content.Rect.LocalPosition = list + new System.Numerics.Vector2(0, 900);
        _host.Step();
        // The header's offset is the list's offset held between 0 and HeaderTravel: 100 stays 100,
        // 900 is cut to the travel, and -300 becomes 0.
        Assert.Equal(origin.Y + UIDebugMainView.HeaderTravel, header.Rect.LocalPosition.Y, 0.01f);
        content.Rect.LocalPosition = list - new System.Numerics.Vector2(0, 300);
        _host.Step();
        Assert.Equal(origin.Y, header.Rect.LocalPosition.Y, 0.01f);
        // Released, the header no longer follows.
        content.Rect.LocalPosition = list + new System.Numerics.Vector2(0, 200);
        _host.Step();
        _host.PointerUp(view.recycleView.Node.Rect.WorldBounds.Center);
        _host.Step();
        // Read after the release with the list still moved up, so returning the list afterwards
        // would shift a header that was still following.
        var held = header.Rect.LocalPosition;
        content.Rect.LocalPosition = list;
        _host.Step(2);
        Assert.Equal(held, header.Rect.LocalPosition);
    }

    [Fact]
    public void Entering_a_psdID_trims_it_and_an_unknown_one_toasts()
    {
        var view = OpenBrowser();
        view.ifPsdID!.Text = "  nope ";
        Tap(view.btnEnterPsdID);
        // The trimmed text is written back into the input field, not just used for the search.
        Assert.Equal("nope", view.ifPsdID.Text);
        Assert.Equal(UIDebugMainView.NotFound, UIManager.Instance.GetUI<UIToast>(UIID.UIToast)?.Message);
    }

    [Fact]
    public void Deleting_all_saves_asks_first()
    {
        var view = OpenBrowser();
        // A stored value serves as the probe: it must survive the button press and go only after
        // the confirmation is accepted.
        PuzzleGame.Data.LocalStoreage.SetString("QA_PROBE", "kept");
        Tap(view.btnDelSave);
        var confirm = UIManager.Instance.GetUI<UIConfirm>(UIID.UIConfirm);
        Assert.NotNull(confirm);
        Assert.Equal("kept", PuzzleGame.Data.LocalStoreage.GetString("QA_PROBE", ""));
        Tap(confirm.btnYes);
        Assert.Equal("", PuzzleGame.Data.LocalStoreage.GetString("QA_PROBE", ""));
    }

    /// <summary>
    /// The same order as above: stop the service and the host, clear the statics for the next test,
    /// then try to delete the folder.
    /// </summary>
    public void Dispose()
    {
        _server.Dispose();
        _host?.Dispose();
        GameProcessState.Reset();
        FirebaseStorageHelper.ResetInstance();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
