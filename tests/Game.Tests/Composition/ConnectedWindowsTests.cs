using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Shared;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;

namespace Game.Tests.Composition;

/// <summary>
/// The game started as the desktop starts it, with nothing but the start options a host has: what the
/// windows hold and how they look comes from the subsystems the start-up connected.
/// </summary>
public sealed class ConnectedWindowsTests() : RoadGame("connected-windows")
{
    private HeadlessHost Launch(string? language = null) => LaunchGame(b => b.DeviceLanguage = language);

    private static IEnumerable<string> LevelBundles() =>
        AssetBundleManager.Instance.abname2CABObjdic.Keys.Where(k => k.StartsWith(AssetBundleManager.LevelPrefix, StringComparison.Ordinal));

    /// <summary>The first launch opens level 1; it is played to the win and the level-complete screen's home button is tapped.</summary>
    private UIMainView PlayTheFirstLevelAndGoHome(HeadlessHost host, Action<UIGameView>? whilePlaying = null, Action<UIGameWin>? onWin = null)
    {
        var win = WinLevelOne(whilePlaying);
        onWin?.Invoke(win);
        return GoHome(win);
    }

    /// <summary>The textures the level's package has made so far, the pictures the window holds for it.</summary>
    private static IReadOnlyList<Engine.Assets.Texture> LevelTextures()
    {
        var bundle = GameManager.Instance.GetCustomAssetBundle()?.Bundle;
        Assert.NotNull(bundle);
        return bundle!.LoadedTextures;
    }

    [Fact]
    public void Leaving_a_level_releases_its_bundle_and_its_pictures_so_playing_does_not_keep_every_level_loaded()
    {
        var host = Launch();
        var held = new HashSet<Engine.Assets.Texture>();
        var main = PlayTheFirstLevelAndGoHome(host, whilePlaying: _ =>
        {
            Assert.Contains(LevelBundles(), name => name.Contains("_10001", StringComparison.Ordinal));
            held.UnionWith(LevelTextures());
        }, onWin: _ => held.UnionWith(LevelTextures()));

        Assert.Null(UIManager.Instance.GetUI(UIID.UIGameView));
        Assert.Null(UIManager.Instance.GetUI(UIID.UIGameWin));
        Assert.Empty(LevelBundles());
        Assert.False(GameManager.Instance.GetCustomAssetBundle()?.IsLoaded ?? false);
        // The picture, its patches and outlines were loaded, and every one of them is given back.
        Assert.Contains(held, t => t.Name == "base");
        Assert.Contains(held, t => t.Name.StartsWith("patch_", StringComparison.Ordinal));
        Assert.All(held, t => Assert.True(t.Released, t.Name + " is still held after the level was left"));
        // What the main screen shows was not taken with them.
        var shown = main.Node.GetComponentsInChildren<Image>().Where(i => i.Node.ActiveInHierarchy && i.Sprite != null).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, i => Assert.False(i.Sprite!.Texture.Released, i.Node.Path + " shows a released picture"));
    }

    [Fact]
    public void The_loading_picture_is_given_back_when_its_window_goes_and_read_afresh_when_one_shows_again()
    {
        var host = Launch();
        var ui = UIManager.Instance;
        static Engine.Assets.Texture? Picture(UIBase? window) =>
            window?.Node.FindDeep("picture")?.GetComponent<Image>()?.Sprite?.Texture;

        Engine.Assets.Texture? entering = null;
        Assert.True(host.StepUntil(() => (entering = Picture(ui.GetUI(UIID.UIGameEnterLoading))) != null, 1200),
            "the first level's loading window never showed its picture:\n" + Recent());
        Assert.False(entering!.Released);
        Assert.True(host.StepUntil(() => ui.GetUI(UIID.UIGameView) != null && ui.GetUI(UIID.UIGameEnterLoading) == null, 2400),
            "level 1 did not open:\n" + Recent());
        Assert.True(entering.Released, "the loading picture is still held with the level open");

        ui.Show(UIID.UILoading, [LoadingType.Waiting]);
        host.Step(2);
        var again = Picture(ui.GetUI(UIID.UILoading));
        Assert.NotNull(again);
        Assert.NotSame(entering, again);
        Assert.False(again!.Released);
        Assert.NotNull(again.Png);
        ui.Remove(UIID.UILoading);
        Assert.True(again.Released);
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
    public void On_a_hindi_device_the_texts_of_the_windows_are_converted_only_for_a_legacy_hindi_font()
    {
        var host = Launch("hi-IN");
        var main = PlayTheFirstLevelAndGoHome(host);

        Assert.Equal(ILLanguage.Hindi, ILUtil.CurrentLanguage);
        var title = main.btnStart!.Node.FindDeep("txt_title_progress")!.GetComponent<Label>()!;
        // The machine's own Hindi font (or the default one) draws Unicode Devanagari as it is.
        foreach (var text in new[] { "किताब", "$0.99", "V1.0.0" })
        {
            title.Text = text;
            host.Step(2);
            Assert.Equal(text, title.Text);
        }
        // A face in the legacy encoding gets the converted codes, once.
        title.Font = new Engine.Text.FontFace("Kruti Dev 010", Engine.Text.FontLibrary.Default.TtfData);
        title.Text = "किताब";
        host.Step(2);
        Assert.Equal("fdrkc", title.Text);
        host.Step(2);
        Assert.Equal("fdrkc", title.Text);
    }
}
