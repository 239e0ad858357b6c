/*
 * Plays the reward animations in which coins or a star fly to a balance label, checking them at
 * chosen moments. The constructor gives the player fixed balances and in-memory preferences,
 * initialises vibration and seeds the tween randomness. Parts then lays out the nodes both
 * components need, and each test wires them up, calls Play and steps the host through launch,
 * landing and clean-up. The balance is expected to start at the player's total less the reward and
 * end at the total, so the reward counts as already paid when Play is called.
 */
using Engine.Scene;
using Engine.Storage;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Widgets;

public class FlyInTests : WidgetFixture
{
    /// <summary>
    /// The cast requires the recording player, so it fails if VibrationManager holds another one.
    /// </summary>
    private static int MediumHaptics => ((RecordedHaptics)VibrationManager.Instance.Player).Played.Count(p => p.Type == HapticType.MediumImpact);

    public FlyInTests()
    {
        PlayerData.ResetInstance();
        LocalStoreage.Preferences = new MemoryPreferences();
        // The expected labels follow from these totals: 500 - 100 = 400 coins, then 40 - 10 = 30
        // and 40 - 5 = 35 stars.
        PlayerData.Instance.UserCoins = 500;
        PlayerData.Instance.UserStars = 40;
        VibrationManager.Instance.Initialize();
        Engine.Tweens.TweenRunner.Of(Host.World).Random = new Random(2);
    }

    private (Node Effect, Node End, Label Change, Label Current, Node Anim) Parts(string name)
    {
        var effect = Child(name, size: new Vector2(400, 400));
        var end = Child("endPos", size: new Vector2(10, 10));
        end.Rect.AnchoredPosition = new Vector2(200, 400);
        var change = AddLabel(Child("txtChange", effect, new Vector2(200, 40)));
        var current = AddLabel(Child("txtCurrent", effect, new Vector2(200, 40)));
        var anim = Child("animNode", effect);
        return (effect, end, change, current, anim);
    }

    [Fact]
    public void Coins_fly_to_the_balance_which_counts_up_to_the_players_coins()
    {
        var (effect, end, change, current, anim) = Parts("fly");
        Child("coin", anim, new Vector2(20, 20)).AddComponent<Image>().Alpha = 0;
        var fly = effect.AddComponent<FlyAnimComp>();
        fly.endPos = end; fly.txtChange = change; fly.txtCurrent = current; fly.animNode = anim;

        fly.Play(100, 3, FlyAnimType.Coin);
        Assert.Equal("+100", change.Text);
        Assert.Equal("400", current.Text);
        Assert.Equal(3, anim.ChildCount);
        // Coins wait switched off until their own launch, so none is visible right after Play.
        Assert.All(anim.Children, c => Assert.False(c.ActiveSelf));

        Host.StepSeconds(0.6);
        Assert.Contains(anim.Children, c => c.ActiveSelf);
        Host.StepSeconds(1.5);
        Assert.Equal("500", current.Text);
        // One medium impact for each of the three coins, not one for the whole play.
        Assert.Equal(3, MediumHaptics);
        Assert.All(anim.Children, c => Assert.False(c.ActiveSelf));
        Assert.Equal(0, change.Alpha, 3);

        // A second play starts the change label from where it was laid out, visible.
        fly.Play(10, 1, FlyAnimType.Star);
        Assert.Equal(1, change.Alpha);
        Assert.Equal("30", current.Text);
    }

    [Fact]
    public void The_star_flies_along_its_curve_and_the_balance_jumps_when_it_lands()
    {
        var (effect, end, change, current, anim) = Parts("fx");
        var flying = Child("star", anim, new Vector2(40, 40));
        var icon = Child("objIcon", flying, new Vector2(40, 40));
        icon.AddComponent<Image>();
        var fxNode = Child("fx", effect);
        var centre = Child("centerPos", size: new Vector2(1, 1));
        centre.Rect.AnchoredPosition = new Vector2(-200, 200);
        var comp = effect.AddComponent<FlyFxComp>();
        comp.endPos = end; comp.txtChange = change; comp.txtCurrent = current; comp.animNode = anim;
        comp.objIcon = icon; comp.fx = fxNode; comp.centerPos = centre;
        // Read before Play, because the flight moves this node and both the path and the replay
        // are measured from the laid-out place.
        var restPlace = flying.Rect.Position;

        Assert.Equal(FlyFxComp.PlaySeconds, comp.Play(5, FlyAnimType.Star));
        Assert.Equal("35", current.Text);
        Assert.Equal(new Vector3(0, 0, 1), icon.Rect.LocalScale);
        Assert.False(fxNode.ActiveSelf);
        Assert.Equal(end.Rect.Position, comp.path[^1]);
        // Ten points from the rest place to the end. The centre only bends the curve, which does
        // not have to pass through it.
        Assert.Equal(CommonFunc.GetBezierPoints(restPlace, centre.Rect.Position, end.Rect.Position, 10), comp.path);

        // At 1.6 s the effect is showing but the star has not landed, so the balance still reads
        // 35. By 2.2 s it has jumped to 40 and the icon is hidden.
        Host.StepSeconds(1.6);
        Assert.True(fxNode.ActiveSelf);
        Assert.Equal("35", current.Text);
        Host.StepSeconds(0.6);
        Assert.Equal("40", current.Text);
        Assert.False(icon.ActiveSelf);
        Assert.Equal(1, MediumHaptics);
        Host.StepSeconds(2);
        Assert.False(flying.ActiveSelf);
        Assert.False(fxNode.ActiveSelf);

        // Played again, it flies from its laid-out place, not from where it landed.
        comp.Play(5, FlyAnimType.Star);
        Assert.Equal(restPlace, flying.Rect.Position);
        Assert.True(flying.ActiveSelf);
    }
}
