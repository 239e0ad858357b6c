/*
 * Plays a timed show for granted props: the backdrop fades in, the flagged items pop up, the
 * backdrop fades out and the items shrink as they fly to their targets. OnRefresh schedules it all
 * up front as delayed tweens, each phase timed from the one before. Each arrival dispatches
 * GAME_VIEW_PLAY_PROPS_FX with the prop id, and a final timer closes the window.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;

namespace PuzzleGame.Play;

/// <summary>At a level start with unlimited-use buffs: the granted props pop up in the middle and fly to their buttons.</summary>
public sealed class UIInfinitelyProps : UIBase
{
    public Image? imgBg;
    public Node? objMagicItem, objRegroupItem, objHintItem;
    private readonly List<PlayTween> _anims = new();

    protected override void AddEvent() { }

    private PlayTweens Tweens => PlayTweens.Of(World!);

    protected override void OnRefresh()
    {
        var p = GetParam() ?? [];
        // Parameters 1 to 3 are target positions and 4 to 6 the matching show flags, ordered
        // magic, regroup, hint. A missing or wrongly typed entry reads as zero or false.
        Vector3 At(int i) => p.Length > i && p[i] is Vector3 v ? v : Vector3.Zero;
        bool Flag(int i) => p.Length > i && p[i] is true;
        var items = new (Node? Item, Vector3 To, bool Shown, string Id)[]
        {
            (objMagicItem, At(1), Flag(4), GameDefine.Props.MAGIC_ID),
            (objRegroupItem, At(2), Flag(5), GameDefine.Props.REGROUP_ID),
            (objHintItem, At(3), Flag(6), GameDefine.Props.HINT_ID),
        };
        // Must be read before the loop below zeroes the scales, or several items would pop up to
        // size zero.
        var popScale = objMagicItem?.Rect.LocalScale.X ?? 1;
        foreach (var (item, _, shown, _) in items)
        {
            item?.SetActive(shown);
            if (item != null) item.Rect.LocalScale = new Vector3(0, 0, 1);
        }
        if (imgBg != null) imgBg.Alpha = 0;
        var shownItems = items.Where(i => i.Shown && i.Item != null).ToList();
        float popEnd;
        if (imgBg != null) Track(Tweens.Alpha(imgBg, 0.88f, 0.2f));
        if (shownItems.Count == 1)
        {
            var only = shownItems[0].Item!;
            Tweens.Sequence(() => Tweens.Scale(only, 1.1f, 0.2f), () => Tweens.Scale(only, 0.9f, 0.1f), () => Tweens.Scale(only, 1f, 0.1f));
            popEnd = 0.4f;
        }
        else
        {
            for (var k = 0; k < shownItems.Count; k++) Track(Tweens.Scale(shownItems[k].Item!, popScale, 0.1f, PlayEase.OutQuad, 0.1f * k));
            popEnd = MathF.Max(0.2f, 0.1f * shownItems.Count);
        }
        // With three items the pops end at 0.3 s, this fade starts at 1.1 s, the first flight at
        // 1.6 s and the other two together at 1.7 s, and the window closes at 2.4 s.
        var fadeOutAt = popEnd + 0.8f;
        if (imgBg != null) Track(Tweens.Alpha(imgBg, 0, 0.2f, PlayEase.Linear, fadeOutAt));
        var flyAt = fadeOutAt + 0.2f + 0.3f;
        var last = flyAt;
        for (var k = 0; k < shownItems.Count; k++)
        {
            var (item, to, _, id) = shownItems[k];
            var start = flyAt + (k == 0 ? 0 : 0.1f);
            last = MathF.Max(last, start + 0.7f);
            var node = item!;
            Vector2 from = default;
            var started = false;
            var target = to;
            Track(Tweens.Value(0.7f, t =>
            {
                // The start point is read on the first step of the flight, not when it is
                // scheduled, so it is where the item stands at take-off.
                if (!started)
                {
                    started = true;
                    from = new Vector2(node.Rect.Position.X, node.Rect.Position.Y);
                }
                node.Rect.Position = new Vector3(Vector2.Lerp(from, new Vector2(target.X, target.Y), t), 0);
                var s = 1 + (0.2f - 1) * t;
                node.Rect.LocalScale = new Vector3(s, s, 1);
            }, PlayEase.OutQuad, start, node).Then(() => EventManager.Dispatch(GameDefine.Event.GAME_VIEW_PLAY_PROPS_FX, new EventData<string>(id))));
        }
        // An empty tween used as a timer. With no items shown it still closes the window, at 1.5
        // s.
        Track(Tweens.Value(last, _ => { }, PlayEase.Linear, 0, Node).Then(Close));
    }

    private void Track(PlayTween t) => _anims.Add(t);

    protected override void OnDestroy()
    {
        foreach (var t in _anims) t.Kill();
        _anims.Clear();
    }
}
