using Game.Tests.Shared;
using Engine.Scene;
using Game.Tests.App;
using Game.Tests.PlayUi;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;

namespace Game.Tests.Menu;

/// <summary>The game started as the desktop starts it: the rating prompt after a win, the settings' mail from the main screen.</summary>
public sealed class LaunchedMenuTests : AppFixture
{
    private void Tap(Node node)
    {
        Assert.True(node.ActiveInHierarchy, node.Path + " is not shown");
        Host.Click(node.Rect.LocalToScreen(node.Rect.LocalRect.Center));
        Host.Step(3);
    }

    [Fact]
    public void A_due_rating_opens_after_the_win_and_the_settings_mail_goes_to_the_platform_opener()
    {
        StartGame();
        var ui = UIManager.Instance;
        UIGameView? view = null;
        Assert.True(Host.StepUntil(() => (view = ui.GetUI<UIGameView>(UIID.UIGameView)) != null, 2400), "level 1 did not open");
        // An old answer far below the coming level makes the prompt due at this win.
        PlayerData.Instance.AddRateLocalData(3, -10);
        GameDefine.Mail.ADDRESS = "help@example.com";

        PuzzleDriver.PlayToTheEnd(Host, view!);
        // The patches were felt through the haptics the game was started with, the stage's last one harder.
        Assert.True(Haptics.Initialized);
        Assert.Contains(Haptics.Played, p => p.Type == HapticType.LightImpact);
        Assert.Contains(Haptics.Played, p => p.Type == HapticType.MediumImpact);
        Assert.True(Host.StepUntil(() => ui.GetUI(UIID.UIRateView) != null, 900), "no rating prompt after the win");
        var rate = ui.GetUI<UIRateView>(UIID.UIRateView)!;
        Host.Step(30);
        Tap(rate.btnCloseEnter!.Node);
        Assert.Equal(0, PlayerData.Instance.rateLocalDatas[^1].starCount);

        var win = ui.GetUI<UIGameWin>(UIID.UIGameWin)!;
        // A win that paid coins rests on the coin panel, whose "no, thanks" leads home.
        Assert.True(Host.StepUntil(() => WinHome.Of(win) != null, 900), "the home button never showed: " + win.Phase);
        Tap(WinHome.Of(win)!);
        UIMainView? main = null;
        Assert.True(Host.StepUntil(() => (main = ui.GetUI<UIMainView>(UIID.UIMainView)) is { Node.ActiveInHierarchy: true }, 300));
        // The queue's reward animations and welcome back run first; the invitation is closed.
        Assert.True(Host.StepUntil(() => ui.GetUI(UIID.UIWelcomeBack) != null, 600), "no welcome back");
        Host.Step(30);
        Tap(ui.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack)!.btnClose!.Node);
        Assert.True(Host.StepUntil(() => !TaskMgr.Instance.MainViewTaskQueue.IsRunning, 300));

        Tap(main!.btnSetting!.Node);
        var settings = ui.GetUI<UISettings>(UIID.UISettings);
        Assert.NotNull(settings);
        Tap(settings!.btnContactUs!.Node);
        var mail = Assert.Single(UrlOpener.Opened);
        Assert.StartsWith("mailto:help@example.com?subject=Orvenna%20-%20ContactUs&body=", mail);
        Assert.Contains("Platform%3AAndroid", mail);
    }
}
