using Game.Tests.Shared;
using PuzzleGame.App;
using PuzzleGame.Features.Mission;
using PuzzleGame.Play;

namespace Game.Tests.Composition;

/// <summary>
/// The popups with no back action of their own: on the game as the desktop starts it, the back key
/// closes each of them the way its close button does, and goes no further.
/// </summary>
public sealed class PopupBackKeyTests : RoadGame
{
    public PopupBackKeyTests() : base("popup-back-key") { }

    /// <summary>Each popup with the parameters the game opens it with.</summary>
    public static TheoryData<UIID, object?[]?> Popups => new()
    {
        { UIID.UIHintConfirm, [GameDefine.Props.HINT_ID] },
        { UIID.UIStoreHintTips, [GameDefine.Props.MAGIC_ID] },
        { UIID.UIWelcomeBack, ["10002", LevelType.MainLine, false] },
        { UIID.WeekTaskPopup, [WeekTaskPopupState.Intro, null, "BarClick"] },
        { UIID.UIUnlockStoryTips, ["2", null] },
        { UIID.UIStoryUpdateTips, ["2", null] },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void The_back_key_closes_the_popup_through_its_close_button(UIID id, object?[]? param)
    {
        using var errors = GameErrors.Watch();
        var host = LaunchGame();
        var ui = UIManager.Instance;
        Assert.True(host.StepUntil(() => _game!.StartupCompleted && ui.ContainsUI(UIID.UIGameView), 2400), "level 1 did not open:\n" + Recent());
        host.Step(30);

        ui.Show(id, param);
        UIBase? popup = null;
        Assert.True(host.StepUntil(() => (popup = ui.GetUI(id)) is { Node.ActiveInHierarchy: true }, 300), id + " did not open:\n" + Recent());
        host.Step(40);
        Assert.True(popup!.HasBackAction, id + " does not take the back key");

        host.Key(Engine.Input.KeyCode.Escape);
        host.Step(3);
        Assert.False(ui.ContainsUI(id), "the back key left " + id + " open");
        Assert.True(ui.GetUI(UIID.UIGameView) is { Node.ActiveInHierarchy: true }, "the back key went on past " + id);
        Assert.True(errors.Errors.Count == 0, string.Join("\n", errors.Errors.Take(10)));
    }
}
