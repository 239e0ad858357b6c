using System.Numerics;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Play;

namespace PuzzleGame.Menu;

/// <summary>
/// The store popups' closing flourish: the "+N" text rising and fading, a counter counting up, and N
/// pictures bursting around the popup's middle and flying to the counter.
/// </summary>
internal static class StoreCoinFlight
{
    /// <summary>Flies <paramref name="count"/> copies of the first child of <paramref name="animNode"/> to <paramref name="endPos"/> (a sibling of the node).</summary>
    public static void Fly(PlayTweens tweens, Node? animNode, Node? endPos, int count, float initScale)
    {
        if (animNode == null || animNode.ChildCount == 0) return;
        animNode.SetActive(true);
        foreach (var child in animNode.Children.ToList()) child.SetActive(false);
        var template = animNode.GetChild(0);
        var target = endPos == null ? Vector2.Zero : endPos.Rect.LocalPosition - animNode.Rect.LocalPosition;
        for (var i = 0; i < count; i++)
        {
            var coin = i < animNode.ChildCount ? animNode.GetChild(i) : template.Clone(animNode);
            coin.SetActive(false);
            coin.Rect.LocalScale = new Vector3(initScale, initScale, initScale);
            var random = Utility.Random;
            coin.Rect.LocalPosition = new Vector2(random.NextSingle() * 200 - 100, random.NextSingle() * 200 - 100);
            var rise = random.Next(0, 150);
            var graphic = coin.GetComponent<Graphic>();
            var c = coin;
            tweens.Value(0.1f + 0.05f * i, _ => { }, PlayEase.Linear, 0, c).Then(() =>
            {
                c.SetActive(true);
                if (graphic != null) { graphic.Alpha = 0; tweens.Alpha(graphic, 1, 0.3f); }
                tweens.MoveLocal(c, new Vector2(c.Rect.LocalPosition.X, c.Rect.LocalPosition.Y - rise), 0.3f);
                tweens.Scale(c, 1f, 0.3f).Then(() => tweens.MoveLocal(c, target, 0.6f).Then(() =>
                {
                    c.SetActive(false);
                    VibrationManager.Instance.Haptic(HapticType.LightImpact);
                }));
            });
        }
    }

    /// <summary>The "+N" text: shown, rising to y 200 after 0.2 s and fading out after 0.5 s, both over 1.5 s.</summary>
    public static void RiseText(PlayTweens tweens, Node? text, string caption)
    {
        if (text == null) return;
        text.SetActive(true);
        var label = text.GetComponent<Label>();
        if (label != null) { label.Text = caption; label.Alpha = 1; }
        tweens.MoveLocal(text, new Vector2(text.Rect.LocalPosition.X, 200), 1.5f, PlayEase.Linear, 0.2f);
        if (label != null) tweens.Alpha(label, 0, 1.5f, PlayEase.Linear, 0.5f);
    }

    /// <summary>Counts <paramref name="label"/> from one value to another after 0.8 s, over steps × 0.1 s.</summary>
    public static void CountUp(PlayTweens tweens, Label? label, int from, int to, int steps, Func<int, string> format)
    {
        if (label == null) return;
        label.Text = format(from);
        tweens.Value(Math.Max(steps, 1) * 0.1f, k => label.Text = format((int)(from + (to - from) * k)), PlayEase.Linear, 0.8f, label.Node);
    }
}
