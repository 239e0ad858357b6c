using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;
using Game.Tests.PlayUi;
using Game.Tests.Shared;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;

namespace Game.Tests.Composition;

/// <summary>
/// The game started as the desktop starts it, with nothing but the start options a host has: what the
/// windows hold and how they look comes from the subsystems the start-up connected.
/// </summary>
public sealed class ConnectedWindowsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "connected-windows-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private HeadlessHost? _host;

    public ConnectedWindowsTests()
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

    private HeadlessHost Launch(string? language = null)
    {
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root, Width = 1080, Height = 1920 });
        GameComposition.Launch(_host, new DataFolder(_root), b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
            b.DeviceLanguage = language;
        });
        return _host;
    }

    private static IEnumerable<string> LevelBundles() =>
        AssetBundleManager.Instance.abname2CABObjdic.Keys.Where(k => k.StartsWith(AssetBundleManager.LevelPrefix, StringComparison.Ordinal));

    /// <summary>The first launch opens level 1; it is played to the win and the level-complete screen's home button is tapped.</summary>
    private UIMainView PlayTheFirstLevelAndGoHome(HeadlessHost host, Action<UIGameView>? whilePlaying = null, Action<UIGameWin>? onWin = null)
    {
        var ui = UIManager.Instance;
        UIGameView? view = null;
        Assert.True(host.StepUntil(() => (view = ui.GetUI<UIGameView>(UIID.UIGameView)) != null, 2400), "level 1 did not open:\n" + Recent());
        Assert.True(host.StepUntil(() => GameManager.Instance._canDragging, 600), "level 1 never let a patch be dragged:\n" + Recent());
        whilePlaying?.Invoke(view!);
        PuzzleDriver.PlayToTheEnd(host, view!);
        UIGameWin? win = null;
        Assert.True(host.StepUntil(() => (win = ui.GetUI<UIGameWin>(UIID.UIGameWin)) != null, 600), "no level-complete screen:\n" + Recent());
        Assert.True(host.StepUntil(() => WinHome.Of(win!) != null, 900), "the home button never showed: " + win!.Phase);
        onWin?.Invoke(win!);
        var home = WinHome.Of(win)!;
        host.Click(home.Rect.LocalToScreen(home.Rect.LocalRect.Center));
        UIMainView? main = null;
        Assert.True(host.StepUntil(() => (main = ui.GetUI<UIMainView>(UIID.UIMainView)) is { Node.ActiveInHierarchy: true }, 300), "no main screen:\n" + Recent());
        host.Step(5);
        return main!;
    }

    [Fact]
    public void Leaving_a_level_releases_its_bundle_so_playing_does_not_keep_every_level_loaded()
    {
        var host = Launch();
        PlayTheFirstLevelAndGoHome(host, whilePlaying: _ =>
            Assert.Contains(LevelBundles(), name => name.Contains("_10001", StringComparison.Ordinal)));

        Assert.Null(UIManager.Instance.GetUI(UIID.UIGameView));
        Assert.Null(UIManager.Instance.GetUI(UIID.UIGameWin));
        Assert.Empty(LevelBundles());
        Assert.False(GameManager.Instance.GetCustomAssetBundle()?.IsLoaded ?? false);
    }

    [Fact]
    public void An_arabic_device_starts_in_arabic_and_the_windows_are_mirrored()
    {
        var host = Launch("ar-SA");
        static void Mirrored(UIBase window)
        {
            var reverse = window.GetComponent<ReverseRoot>();
            Assert.NotNull(reverse);
            Assert.True(reverse!.IsReversed, window.Node.Name + " is not mirrored");
            Assert.True(window.Node.Rect.LocalScale.X < 0);
        }
        var main = PlayTheFirstLevelAndGoHome(host, onWin: Mirrored);

        Assert.Equal(ILLanguage.Arabic, ILUtil.CurrentLanguage);
        Mirrored(main);
        // Under the mirrored root the texts are flipped back, so they read left to right.
        var title = main.btnStart!.Node.FindDeep("txt_title_progress")!;
        Assert.True(title.Rect.LocalScale.X < 0);
        Assert.True(title.Rect.LossyScale.X > 0);
    }

    [Fact]
    public void An_english_device_keeps_the_windows_as_designed()
    {
        var host = Launch("en-US");
        var main = PlayTheFirstLevelAndGoHome(host);
        Assert.False(main.GetComponent<ReverseRoot>()!.IsReversed);
        Assert.True(main.Node.Rect.LocalScale.X > 0);
    }

    [Fact]
    public void On_a_hindi_device_the_texts_of_the_windows_are_converted_for_the_hindi_font()
    {
        var host = Launch("hi-IN");
        var main = PlayTheFirstLevelAndGoHome(host);

        Assert.Equal(ILLanguage.Hindi, ILUtil.CurrentLanguage);
        var title = main.btnStart!.Node.FindDeep("txt_title_progress")!.GetComponent<Label>()!;
        title.Text = "किताब";
        host.Step(2);
        Assert.Equal("fdrkc", title.Text);
        // Converted once: the converted text is not run through the table again.
        host.Step(2);
        Assert.Equal("fdrkc", title.Text);
    }
}
