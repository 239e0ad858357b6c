/*
 * Plays a coin reward: a "+n" label rises and fades, the balance label counts up, and scattered
 * coins fly to a target. Play first puts the change label back through FlyRestState, then starts
 * the label tweens and hands the coins one by one to FlyCoin, which builds a separate sequence for
 * each. The count starts from the stored balance minus the reward, so PlayerData must already
 * include the reward when Play is called. FlyRestState is also the snapshot and balance source for
 * FlyFxComp.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using PuzzleGame.Data;

namespace PuzzleGame.App;

/// <summary>Which balance a reward fly-in counts up.</summary>
public enum FlyAnimType
{
    Coin = 0,
    Star = 1,
}

/// <summary>What a fly-in changes on its labels and objects, taken before its first play and put back on every play.</summary>
internal sealed class FlyRestState
{
    private readonly List<(Node Node, Vector2 Local, Vector3 Scale, float Rotation)> _nodes = new();
    private readonly List<(Graphic Graphic, float Alpha)> _alphas = new();

    /// <summary>
    /// Records the values at the moment of the call, so it has to run before anything animates the
    /// node. Null is skipped, which lets callers chain optional references.
    /// </summary>
    public FlyRestState Node(Node? node)
    {
        if (node != null) _nodes.Add((node, node.Rect.LocalPosition, node.Rect.LocalScale, node.Rect.LocalRotation));
        return this;
    }

    public FlyRestState Alpha(Graphic? graphic)
    {
        if (graphic != null) _alphas.Add((graphic, graphic.Alpha));
        return this;
    }

    public void Restore()
    {
        foreach (var (node, local, scale, rotation) in _nodes)
        {
            if (node.IsDestroyed) continue;
            // Tweens are killed before the values are written, or one still running would
            // overwrite them on its next step.
            node.KillTweens();
            node.Rect.LocalPosition = local;
            node.Rect.LocalScale = scale;
            node.Rect.LocalRotation = rotation;
        }
        foreach (var (graphic, alpha) in _alphas)
        {
            if (graphic.IsDestroyed) continue;
            graphic.KillTweens();
            graphic.Alpha = alpha;
        }
    }

    internal static int Balance(FlyAnimType type) => type switch
    {
        FlyAnimType.Coin => PlayerData.Instance.UserCoins.Value,
        FlyAnimType.Star => PlayerData.Instance.UserStars.Value,
        _ => 0,
    };
}

/// <summary>
/// Coins burst out around the component, drop a little and fly to <see cref="endPos"/> one after the other
/// while the balance label counts up to the player's balance.
/// </summary>
public sealed class FlyAnimComp : Component
{
    public Node? endPos;
    public Label? txtChange;
    public Label? txtCurrent;
    public Node? animNode;
    private FlyRestState? _rest;

    public void Play(int changeVal, int animNum, FlyAnimType type)
    {
        Node.SetActive(true);
        // A second play starts from the labels as they were laid out, not from where the first one left them.
        _rest ??= new FlyRestState().Node(txtChange?.Node).Alpha(txtChange);
        _rest.Restore();

        if (txtChange != null)
        {
            txtChange.Node.SetActive(true);
            txtChange.Text = "+" + changeVal;
            txtChange.Node.MoveLocalYTo(200, 1.5f).SetDelay(0.2f);
            txtChange.FadeTo(0, 1.5f).SetDelay(0.2f);
        }

        var end = type is FlyAnimType.Coin or FlyAnimType.Star ? FlyRestState.Balance(type) : 0;
        // With a balance of 120 and a reward of 20 the label counts from 100 to 120.
        var start = type is FlyAnimType.Coin or FlyAnimType.Star ? end - changeVal : 0;
        if (txtCurrent != null)
        {
            var label = txtCurrent;
            label.KillTweens();
            label.Text = Utility.ShortNumber(start);
            float shown = start;
            // Timed to the coins: the first lands after 0.1 + 0.3 + 0.6 = 1 second, the delay used
            // here, and the others follow 0.05 seconds apart. Ten coins therefore give a count of
            // 9 * 0.05 = 0.45 seconds. Change these numbers together with those in FlyCoin.
            TweenRunner.Of(World!).To(() => shown, v => { shown = v; label.Text = Utility.ShortNumber((int)v); }, end,
                    Math.Max(0, animNum - 1) * 0.05f)
                .SetDelay(1).SetTarget(label);
        }

        if (animNode == null || animNode.ChildCount == 0) return;
        animNode.SetActive(true);
        // Hides children left from a larger burst too, since the loop below touches only the first
        // animNum of them.
        foreach (var child in animNode.Children) child.SetActive(false);
        var template = animNode.GetChild(0);
        for (var i = 0; i < animNum; i++)
        {
            // Existing children are reused and only the shortfall is cloned: with 3 children and 5
            // coins, indexes 3 and 4 are clones.
            var coin = i < animNode.ChildCount ? animNode.GetChild(i) : template.Clone(animNode);
            FlyCoin(coin, i);
        }
    }

    private void FlyCoin(Node coin, int i)
    {
        var random = TweenRunner.Of(World!).Random;
        coin.KillTweens();
        coin.SetActive(false);
        coin.Rect.LocalScale = new Vector3(0.8f, 0.8f, 1);
        // The upper bound is exclusive, so each offset lies between -100 and 100.
        coin.Rect.LocalPosition = new Vector2(random.Next(-100, 101), random.Next(-100, 101));
        // The drop starts from the coin's own scattered place, so it always falls a little below it.
        var dropTo = coin.Rect.LocalPosition.Y - random.Next(0, 150);

        var sequence = TweenRunner.Of(World!).Sequence();
        // Tied to the coin so that KillTweens at the start of a later burst can end this sequence
        // before the coin is placed again.
        sequence.SetTarget(coin);
        sequence.AppendInterval(0.1f + i * 0.05f);
        sequence.AppendCallback(() => coin.SetActive(true));
        sequence.Append(coin.ScaleTo(new Vector3(1, 1, 1), 0.3f));
        if (coin.GetComponent<Image>() is { } image) sequence.Join(image.FadeTo(1, 0.3f));
        sequence.Join(coin.MoveLocalYTo(dropTo, 0.3f));
        // The target's position is read now, while the sequence is being built, so a target that
        // moves later is not followed. Without a target the coin ends its run after the drop.
        if (endPos != null) sequence.Append(coin.MoveTo(endPos.Rect.Position, 0.6f));
        sequence.AppendCallback(() =>
        {
            Log.I("金币播放震动");
            VibrationManager.Instance.Haptic(HapticType.MediumImpact);
        });
        sequence.OnComplete(() => { if (!coin.IsDestroyed) coin.SetActive(false); });
    }

    protected override void RemapReferences(CloneMap map)
    {
        endPos = map.Remap(endPos);
        txtChange = map.Remap(txtChange);
        txtCurrent = map.Remap(txtCurrent);
        animNode = map.Remap(animNode);
    }

    protected override Component CloneComponent()
    {
        var copy = (FlyAnimComp)base.CloneComponent();
        // The snapshot holds the source's label, so the copy must take its own or its first play
        // would reset the source instead.
        copy._rest = null;
        return copy;
    }
}
