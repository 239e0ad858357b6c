using Game.Tests.Shared;
using PuzzleGame.App;

namespace Game.Tests.Ui;

/// <summary>The plain loading window on the game as the desktop starts it.</summary>
public sealed class UILoginTests() : RoadGame("login-window")
{
    [Theory]
    [InlineData("en", "Loading")]
    [InlineData("ja", "読み込み中")]
    public void Its_text_gains_a_dot_every_half_second_up_to_three_and_its_timer_ends_with_it(string language, string word)
    {
        using var errors = GameErrors.Watch();
        var host = LaunchGame(b => b.DeviceLanguage = language);
        Assert.True(host.StepUntil(() => _game!.StartupCompleted, 2400), "start-up did not finish:\n" + Recent());
        var ui = UIManager.Instance;
        host.Run(() => ui.Show(UIID.UILogin));
        UILogin? login = null;
        Assert.True(host.StepUntil(() => (login = ui.GetUI<UILogin>(UIID.UILogin)) != null, 300), "the window did not open:\n" + Recent());
        Assert.Same(login!.loading, login.Node.Part<Engine.UI.Label>("loading"));

        // Every change of the text over 3.2 s, with the frame it came on.
        var changes = new List<(int Frame, string Text)> { (0, login.loading!.Text) };
        for (var frame = 1; frame <= 192; frame++)
        {
            host.Step();
            if (login.loading.Text != changes[^1].Text) changes.Add((frame, login.loading.Text));
        }
        Assert.Equal([word, word + ".", word + "..", word + "...", word, word + "."], changes.Select(c => c.Text));
        // Half a second (30 frames) apart; the first tick writes the bare word again, so the first dot comes at the second.
        Assert.All(changes.Skip(2).Zip(changes.Skip(1)), p => Assert.InRange(p.First.Frame - p.Second.Frame, 29, 31));

        var timer = login.TimerId;
        Assert.True(PuzzleGame.App.Timer.Instance.IsRunning(timer));
        host.Run(() => login.Close());
        host.Step(2);
        Assert.Null(ui.GetUI(UIID.UILogin));
        Assert.False(PuzzleGame.App.Timer.Instance.IsRunning(timer));
        Assert.True(errors.Errors.Count == 0, string.Join(" | ", errors.Errors.Take(5)));
    }
}
