/*
 * Checks the window manager: opening, stacking, hiding, closing and the fallback to the main
 * screen, as well as the window table and the clean-up of a closed window. Most stacking cases are
 * named entries in Scenarios, each run by one theory on its own UiFixture, whose probe windows
 * record the hooks called on them. Show and Remove change the manager's list within the call,
 * while Settle lets the start hooks run, so checks placed before and after it look at different
 * stages. Canvas orders are the layer's base plus the window's place within that layer.
 */
using Engine.Assets;
using Engine.Logging;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Ui;

public class UIManagerTests
{
    /// <summary>
    /// Each key is both the test case's name and the way to find its body. Keys must be unique:
    /// with this initializer syntax a repeated key silently replaces the earlier scenario.
    /// </summary>
    private static readonly Dictionary<string, Action<UiFixture>> Scenarios = new()
    {
        ["showing an open window again re-shows it with the new parameters"] = f =>
        {
            // The main view opens at 101 and the store at 102. Showing the main view again reuses
            // the instance, runs its callback within the call, refreshes it a second time and
            // moves it to the top at 102. IsBack stays false because it was shown, not uncovered.
            f.Manager.Show(UIID.UIMainView, ["first"]);
            f.Settle();
            f.Manager.Show(UIID.UIStore);
            f.Settle();
            var main = f.Probe(UIID.UIMainView)!;
            UIBase? finished = null;
            f.Manager.Show(UIID.UIMainView, ["second"], w => finished = w);
            Assert.Same(main, finished);
            Assert.Same(main, f.Manager.GetCurrentUI());
            Assert.Equal(["second"], main.GetParam());
            Assert.False(main.IsBack);
            Assert.Equal(2, main.Refreshes);
            Assert.Single(f.Host.World.FindAll<ProbeWindow>(true), w => w.GetUIID() == UIID.UIMainView);
            Assert.False(f.Visible(UIID.UIStore));
            Assert.Equal(102, f.CanvasOrder(UIID.UIMainView));
        },
        ["a window of the same layer hides the one below, and closing it brings that one back"] = f =>
        {
            // The main view returns inside Remove, without a Settle. It keeps its first
            // parameters, is refreshed again, and IsBack tells it that it was uncovered rather
            // than shown.
            f.Manager.Show(UIID.UIMainView, ["main"]);
            f.Settle();
            var main = f.Probe(UIID.UIMainView)!;
            f.Manager.Show(UIID.UIStore);
            f.Settle();
            Assert.False(f.Visible(UIID.UIMainView));
            Assert.True(f.Visible(UIID.UIStore));
            f.Manager.Remove(UIID.UIStore);
            Assert.True(f.Visible(UIID.UIMainView));
            Assert.True(main.IsBack);
            Assert.Equal(["main"], main.GetParam());
            Assert.Equal(2, main.Refreshes);
        },
        ["windows of other layers stay visible and each layer numbers its own canvases"] = f =>
        {
            // The store is shown last of all yet gets 102, since only the main view precedes it in
            // its layer; the windows at 501, 701 and 901 do not count. Hiding is per layer too, so
            // the confirm window and toast stay visible.
            f.Manager.Show(UIID.UIMainView);
            f.Manager.Show(UIID.UIConfirm, new object?[9]);
            f.Manager.Show(UIID.UILoading, [LoadingType.Waiting]);
            f.Manager.Show(UIID.UIToast, ["hello"]);
            f.Manager.Show(UIID.UIStore);
            f.Settle();
            Assert.Equal(101, f.CanvasOrder(UIID.UIMainView));
            Assert.Equal(102, f.CanvasOrder(UIID.UIStore));
            Assert.Equal(501, f.CanvasOrder(UIID.UIConfirm));
            Assert.Equal(701, f.CanvasOrder(UIID.UILoading));
            Assert.Equal(901, f.CanvasOrder(UIID.UIToast));
            Assert.True(f.Visible(UIID.UIConfirm));
            Assert.True(f.Visible(UIID.UIToast));
            Assert.False(f.Visible(UIID.UIMainView));
            f.Manager.Remove(UIID.UIMainView); // a hidden window: nothing visible changes, nothing is renumbered
            Assert.True(f.Visible(UIID.UIStore));
            Assert.Equal(102, f.CanvasOrder(UIID.UIStore));
            Assert.False(f.Manager.ContainsUI(UIID.UIMainView));
        },
        ["closing the last window opens the main screen"] = f =>
        {
            // The main screen is registered inside Remove, but its probe is read only after
            // Settle. It was opened by the manager, not by a caller, so its parameter is null.
            // Closing it as the last window creates a new instance.
            f.Manager.Show(UIID.UIStore);
            f.Settle();
            f.Manager.Remove(UIID.UIStore);
            Assert.True(f.Manager.ContainsUI(UIID.UIMainView));
            f.Settle();
            var main = f.Probe(UIID.UIMainView)!;
            Assert.Null(main.GetParam());
            f.Manager.Remove(UIID.UIMainView); // the main screen closing itself comes straight back
            f.Settle();
            Assert.NotNull(f.Probe(UIID.UIMainView));
            Assert.NotSame(main, f.Probe(UIID.UIMainView));
        },
        ["the back key goes to the topmost visible window"] = f =>
        {
            f.Manager.Show(UIID.UIMainView);
            f.Manager.Show(UIID.UIStore);
            f.Manager.Show(UIID.UIChoice);
            f.Settle();
            // Both probes are fetched before any closing, so their recorded calls can still be
            // read once a window is gone.
            var main = f.Probe(UIID.UIMainView)!;
            var store = f.Probe(UIID.UIStore)!;
            f.Back(); // the choice window is last in the list and visible
            Assert.False(f.Manager.ContainsUI(UIID.UIChoice));
            f.Back(); // then the store, which lets the main screen come back
            Assert.False(f.Manager.ContainsUI(UIID.UIStore));
            Assert.Contains("BackFunc", store.Calls);
            Assert.DoesNotContain("BackFunc", main.Calls);
            Assert.True(f.Visible(UIID.UIMainView));
        },
        ["every show and close is reported with the window's name"] = f =>
        {
            // Showing an open window is reported again, but removing a window that is already
            // closed is not: three shows and two removes give four events.
            f.Manager.Show(UIID.UIMainView);
            f.Manager.Show(UIID.UIMainView);
            f.Settle();
            f.Manager.Show(UIID.UIStore);
            f.Settle();
            f.Manager.Remove(UIID.UIStore);
            f.Manager.Remove(UIID.UIStore);
            Assert.Equal(
                [("OPEN_UI", "UIMainView"), ("OPEN_UI", "UIMainView"), ("OPEN_UI", "UIStore"), ("CLOSE_UI", "UIStore")],
                f.Events);
        },
        ["finish callbacks run before the start hooks, which run in slot order before the opened event"] = f =>
        {
            // The listener writes into the window's own Calls list, so the event's place among the
            // hooks can be checked in one sequence.
            EventManager.AddListenner(GameDefine.Event.UI_OPENED, d =>
            {
                if (d is EventData<UIBase> { Data: ProbeWindow p }) p.Calls.Add("UI_OPENED");
            });
            // Starting at -1 tells a callback that never ran from one that ran before any hook,
            // which gives 0.
            var callsAtFinish = -1;
            f.Manager.Show(UIID.UIStore, ["p"], w => callsAtFinish = ((ProbeWindow)w).Calls.Count);
            f.Settle();
            Assert.Equal(0, callsAtFinish);
            Assert.Equal(["OnBeforStart", "AddEvent", "OnRefresh", "UI_OPENED"], f.Probe(UIID.UIStore)!.Calls);
        },
    };

    /// <summary>
    /// Only the name is passed as test data; Scenario looks the body up, so a new dictionary entry
    /// becomes a test by itself.
    /// </summary>
    public static IEnumerable<object[]> ScenarioCases() => Scenarios.Keys.Select(name => new object[] { name });

    [Theory]
    [MemberData(nameof(ScenarioCases))]
    public void Scenario(string name)
    {
        using var f = new UiFixture();
        Scenarios[name](f);
    }

    /// <summary>
    /// A new window changes the count of 41 and must follow the naming rule: the file is called
    /// after its id, because the reported screen name is taken from the path. Rows compare by
    /// value, and each Initialize call builds a new table.
    /// </summary>
    [Fact]
    public void Window_table_has_every_row_with_its_layer_and_path()
    {
        var table = Defines.Initialize();
        Assert.Equal(41, table.Count);
        Assert.DoesNotContain(UIID.UITest, table.Keys);
        Assert.All(table.Values, row => Assert.StartsWith("Prefabs/UI/", row.path));
        Assert.All(table.Values, row => Assert.EndsWith(".prefab", row.path));
        Assert.Equal(new UIConfig(OrderType.Base, "Prefabs/UI/Main/UIMainView.prefab"), table[UIID.UIMainView]);
        Assert.Equal(new UIConfig(OrderType.Notity, "Prefabs/UI/Common/UIToast.prefab"), table[UIID.UIToast]);
        Assert.Equal(new UIConfig(OrderType.Top, "Prefabs/UI/Game/UIGameEnterLoading.prefab"), table[UIID.UIGameEnterLoading]);
        Assert.Equal(new UIConfig(OrderType.Popup, "Prefabs/UI/WeekTask/WeekTaskPopup.prefab"), table[UIID.WeekTaskPopup]);
        Assert.Equal(new UIConfig(OrderType.Top, "Prefabs/UI/Activity/UIActivityWillEndTips.prefab"), table[UIID.UIActivityWillEndTips]);
        Assert.DoesNotContain(table.Values, row => row.orderType == OrderType.Middle);
        // Every window's file name is its id's name, so the screen names reported match the ids.
        Assert.All(table, kv => Assert.EndsWith("/" + kv.Key + ".prefab", kv.Value.path));
        Assert.NotSame(table, Defines.Initialize());
    }

    /// <summary>
    /// The open event is sent before the table lookup throws, so it is reported even though no
    /// window is registered.
    /// </summary>
    [Fact]
    public void Showing_an_id_without_a_row_fails_before_anything_is_registered()
    {
        using var f = new UiFixture();
        Assert.Throws<KeyNotFoundException>(() => f.Manager.Show(UIID.UITest));
        Assert.False(f.Manager.ContainsUI(UIID.UITest));
        Assert.Equal([("OPEN_UI", "UITest")], f.Events);
    }

    /// <summary>
    /// With its template gone the main screen fails inside Show, and a toast and an error line take
    /// its place. When the toast closes no window is left, which would normally open the main
    /// screen; after the failure it is left closed and a log line says so.
    /// </summary>
    [Fact]
    public void A_missing_template_fails_the_open_at_once_and_a_broken_main_screen_is_not_retried_in_a_loop()
    {
        using var f = new UiFixture();
        TemplateRegistry.Of(f.Host.World).Unregister(UiFixture.Path(UIID.UIMainView));
        f.Manager.Show(UIID.UIMainView);
        Assert.False(f.Manager.ContainsUI(UIID.UIMainView));
        Assert.True(f.Manager.ContainsUI(UIID.UIToast));
        Assert.Contains(f.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("UIMainView could not be opened"));
        f.Host.StepSeconds(3); // the toast closes; with the main screen broken the fallback stays quiet
        Assert.False(f.Manager.ContainsUI(UIID.UIToast));
        Assert.False(f.Manager.ContainsUI(UIID.UIMainView));
        Assert.True(f.LogSink.Contains("the main screen is not reopened"));
    }

    /// <summary>
    /// UIDaily has a row in the window table, or Show would throw as it does for UITest. Only its
    /// template is unknown, and that ends in a toast instead of an exception.
    /// </summary>
    [Fact]
    public void The_template_registry_answers_inside_the_call_and_unknown_paths_fail_cleanly()
    {
        using var f = new UiFixture();
        f.Manager.Show(UIID.UIStore);
        Assert.NotNull(f.Manager.GetUI(UIID.UIStore)); // answered inside the call
        f.Manager.Show(UIID.UIDaily); // nobody registered this one here
        Assert.False(f.Manager.ContainsUI(UIID.UIDaily));
        Assert.True(f.Manager.ContainsUI(UIID.UIToast));
    }

    [Fact]
    public void Closing_releases_the_window_tag_and_destroys_it_at_once()
    {
        using var f = new UiFixture();
        var bundles = AssetBundleManager.Instance;
        // Builds a small bundle in memory, tags it and enters it in the manager's dictionary by
        // name, so that closing a window has something to release.
        CustomAssetBundle Loaded(string name, string tag)
        {
            var handle = new CustomAssetBundle(Bundle.Open(new BundleWriter(name).AddText("Assets/a.txt", name).ToArray(), name), tag);
            bundles.abname2CABObjdic[name] = handle;
            return handle;
        }
        f.Manager.Show(UIID.UIStore);
        f.Settle();
        var store = f.Probe(UIID.UIStore)!;
        // A window's tag is its template path; bundles loaded for the window carry the same tag
        // and are released through it.
        Assert.Equal(UiFixture.Path(UIID.UIStore), store.GetTag());
        var art = Loaded("store_art", store.GetTag());
        var shared = Loaded("shared_art", store.GetTag());
        // With two tags the bundle survives the loss of the store's; store_art has only that one,
        // so it is unloaded and leaves the dictionary.
        shared.AddTag("another window");
        f.Manager.Remove(store);
        Assert.True(store.Node.IsDestroyed);
        Assert.Contains("OnDestroy", store.Calls);
        // The window's own bundle is gone; one another window still holds stays.
        Assert.False(art.IsLoaded);
        Assert.True(shared.IsLoaded);
        Assert.Equal(["shared_art"], bundles.abname2CABObjdic.Keys);
    }

    /// <summary>
    /// The popup overshoots to about 1.03 of its size at 0.2 seconds and rests at 1 by 0.45.
    /// Removing it runs the close hook within the call. The second popup is a new instance with its
    /// counters at 0, and the shield keeps its close count there.
    /// </summary>
    [Fact]
    public void Popups_bounce_open_and_a_shielded_popup_closes_without_its_close_hook()
    {
        using var f = new UiFixture();
        f.Manager.Show(UIID.UIWelcomeBack);
        var popup = (ProbePopup)f.Manager.GetUI(UIID.UIWelcomeBack)!;
        f.Host.StepSeconds(0.2);
        Assert.InRange(popup.root!.Rect.LocalScale.X, 1.02f, 1.031f);
        f.Host.StepSeconds(0.25);
        Assert.Equal(1f, popup.root.Rect.LocalScale.X, 3);
        Assert.Equal(1, popup.OpenAnimCompletes);

        f.Manager.Remove(UIID.UIWelcomeBack);
        Assert.Equal(1, popup.CloseAnimCompletes);
        f.Manager.Show(UIID.UIWelcomeBack);
        var shielded = (ProbePopup)f.Manager.GetUI(UIID.UIWelcomeBack)!;
        shielded.SetShieldCloseAnim(true);
        f.Manager.Remove(UIID.UIWelcomeBack);
        Assert.Equal(0, shielded.CloseAnimCompletes);
    }

    /// <summary>
    /// The folders go first, then everything from the first dot: Prefabs/UI/Common/UIToast.prefab
    /// becomes UIToast.prefab, then UIToast. A path without slash or dot is returned whole.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/UI/Common/UIToast.prefab", "UIToast")]
    [InlineData("Prefabs/UI/Main/UIMainView.prefab", "UIMainView")]
    [InlineData("NoFolder", "NoFolder")]
    [InlineData("", "")]
    public void Screen_name_is_the_file_name_up_to_its_first_dot(string path, string expected)
    {
        using var f = new UiFixture();
        f.Manager.Show(UIID.UIStore);
        var store = f.Manager.GetUI(UIID.UIStore)!;
        // The name is worked out from the config's path, so giving an open store another config is
        // enough; the windows named in the rows need not be opened.
        store.SetUIConfig(new UIConfig(OrderType.Base, path));
        Assert.Equal(expected, store.GetScreenName());
    }
}
