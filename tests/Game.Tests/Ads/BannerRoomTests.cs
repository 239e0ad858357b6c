using Engine.Scene;
using Game.Tests.PlayUi;
using Game.Tests.Shared;
using PuzzleGame.App;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Services.Ads;

namespace Game.Tests.Ads;

/// <summary>
/// A player past the level the banner starts at, with a network whose banner always fills: the windows
/// that share the screen with the banner leave it room at every window size, so no button is under it.
/// </summary>
public sealed class BannerRoomTests() : RoadGame("banner-room")
{
    private SimulatedAdNetwork? _network;

    private void Start(int width, int height)
    {
        LaunchGame(b =>
        {
            _network = new SimulatedAdNetwork(_host!.World, new SimulatedAdSettings { Seed = 5, FillRate = 1, CloseByItself = true });
            // Only the banner fills, so no full-screen ad stands over the windows looked at.
            foreach (var format in new[] { AdFormat.Interstitial, AdFormat.Rewarded })
                _network.Script(format, Enumerable.Repeat(SimulatedAdOutcome.Silent, 1000).ToArray());
            b.Sdk = new SdkStartOptions { LogToFile = false, AdNetwork = _network };
        }, width, height);
    }

    /// <summary>The banner strip's rectangle on the screen, once it shows.</summary>
    private Engine.UI.RectF? Banner()
    {
        if (_network?.Banner is not { Shown: true } strip || strip.Node.Find("Strip") is not { ActiveInHierarchy: true } box) return null;
        var r = box.Rect.LocalRect;
        var a = box.Rect.LocalToScreen(new System.Numerics.Vector2(r.X, r.Y));
        var b = box.Rect.LocalToScreen(new System.Numerics.Vector2(r.XMax, r.YMax));
        return new Engine.UI.RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static IEnumerable<Node> ShownButtons(Node node)
    {
        if (!node.ActiveInHierarchy) yield break;
        if (node.GetComponent<Engine.UI.Controls.Button>() is { IsInteractable: true }) yield return node;
        var list = node.GetComponent<Engine.UI.Controls.ScrollView>()?.Content;
        foreach (var child in node.Children)
        {
            if (list != null && (child == list || list.IsDescendantOf(child))) continue;
            foreach (var b in ShownButtons(child)) yield return b;
        }
    }

    private void AssertNothingUnder(Engine.UI.RectF banner, UIBase window)
    {
        var under = ShownButtons(window.Node).Where(b =>
        {
            var r = b.Rect.LocalRect;
            return banner.Contains(b.Rect.LocalToScreen(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)));
        }).Select(b => b.Path).ToList();
        Assert.True(under.Count == 0, window.GetType().Name + ": under the banner: " + string.Join(", ", under));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1600)]
    [InlineData(900, 1200)]
    public void No_button_of_the_level_complete_screen_or_the_main_screen_is_under_the_banner(int width, int height)
    {
        Start(width, height);
        var host = _host!;
        Assert.True(host.StepUntil(() => UIManager.HasInstance && UIManager.Instance.GetUI(UIID.UIGameView) != null, 2400), "level 1 did not open:\n" + Recent());
        host.Run(() => PuzzleGame.Data.PlayerData.Instance.UpdatePlayMaxLevel(6, LevelType.MainLine));
        var win = WinLevelOne();
        Engine.UI.RectF? banner = null;
        Assert.True(host.StepUntil(() => (banner = Banner()) != null, 600), "the banner never showed over the level-complete screen:\n" + Recent());
        host.Step(5);
        AssertNothingUnder(banner!.Value, win);
        // The way on without an ad is there to be tapped.
        Assert.NotNull(WinHome.Of(win));

        // The rating popup a player of this level is asked with stands over it first; it leaves the room too.
        if (UIManager.Instance.GetUI(UIID.UIRateView) is { } rate)
        {
            AssertNothingUnder(banner.Value, rate);
            host.Run(() => UIManager.Instance.Remove(UIID.UIRateView));
            host.Step(3);
        }
        var main = GoHome(win);
        Assert.True(host.StepUntil(() => (banner = Banner()) != null, 600), "the banner never showed over the main screen");
        host.Step(5);
        AssertNothingUnder(banner!.Value, main);
    }
}
