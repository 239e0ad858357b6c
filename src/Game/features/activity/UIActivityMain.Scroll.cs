using System.Numerics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;

namespace PuzzleGame.Features;

/// <summary>Which end of the map an arrow scrolls to.</summary>
public enum ArrowType { Left, Right, Up, Down }

/// <summary>The map's scrolling: what the activity's lock type lets the player scroll, the arrows towards the hidden parts, the automatic scroll.</summary>
public sealed partial class UIActivityMain
{
    /// <summary>How far each arrow bounces towards the edge it points away from.</summary>
    private const float ArrowBounce = 15;

    private float _gotoSpeed = 800;
    private Tween? _gotoTweener;
    private readonly List<TweenSequence> _arrowSq = new();
    private bool _lockPatchEntry;
    private RectF _srRect;

    /// <summary>While on, entries, the guide and the store ignore taps and the map does not scroll.</summary>
    public bool LockPatchEntry
    {
        get => _lockPatchEntry;
        set
        {
            _lockPatchEntry = value;
            UnLockScroll(!value);
        }
    }

    public bool IsWidthLess => _isWidthLess;
    public bool IsHeightLess => _isHeightLess;

    private int LockType => _curActivity?.lockType ?? 3;

    private bool ScrollsAcross => LockType is not (0 or 1);

    private bool ScrollsDown => LockType is not (0 or 2);

    /// <summary>Scrolling on or off, along the axes the activity's lock type allows.</summary>
    public void UnLockScroll(bool unlock)
    {
        if (srPuzzle == null) return;
        srPuzzle.Horizontal = unlock && ScrollsAcross;
        srPuzzle.Vertical = unlock && ScrollsDown;
        if (!unlock) srPuzzle.StopMovement();
    }

    private void InitArrows()
    {
        foreach (var sq in _arrowSq) sq.Kill();
        _arrowSq.Clear();
        (Engine.UI.Controls.Button? Arrow, Vector2 Towards)[] arrows =
        [
            (btnLeft, new Vector2(ArrowBounce, 0)), (btnRight, new Vector2(-ArrowBounce, 0)),
            (btnUp, new Vector2(0, -ArrowBounce)), (btnDown, new Vector2(0, ArrowBounce)),
        ];
        foreach (var (arrow, towards) in arrows)
        {
            if (arrow == null) continue;
            var node = arrow.Node;
            node.SetActive(false);
            var home = node.Rect.AnchoredPosition;
            var sq = TweenRunner.Of(World!).Sequence();
            sq.Append(node.MoveAnchoredTo(home + towards, 0.5f)).Append(node.MoveAnchoredTo(home, 0.5f));
            sq.SetLoops(-1);
            sq.SetTarget(node);
            _arrowSq.Add(sq);
        }
    }

    /// <summary>Shows the arrows towards the parts of the map still hidden, along the axes that scroll.</summary>
    private void OnScrollChanged(Vector2 position)
    {
        if (LockType is 2 or 3)
        {
            var wide = !_isWidthLess;
            if (position.X > 0.7f && wide) SetArrows(btnLeft, btnRight);
            else if (position.X < 0.3f && wide) SetArrows(btnRight, btnLeft);
            else if (!(position.X > 0.7f || position.X < 0.3f)) SetArrows(null, btnLeft, btnRight);
        }
        if (LockType is 1 or 3)
        {
            var tall = !_isHeightLess;
            if (position.Y > 0.7f && tall) SetArrows(btnDown, btnUp);
            else if (position.Y < 0.3f && tall) SetArrows(btnUp, btnDown);
            else if (!(position.Y > 0.7f || position.Y < 0.3f)) SetArrows(null, btnUp, btnDown);
        }
    }

    private static void SetArrows(Engine.UI.Controls.Button? on, params Engine.UI.Controls.Button?[] off)
    {
        if (on != null && !on.Node.ActiveSelf) on.Node.SetActive(true);
        foreach (var arrow in off)
            if (arrow != null && arrow.Node.ActiveSelf) arrow.Node.SetActive(false);
    }

    /// <summary>Scrolls the map to the end an arrow points to, at the screen's scroll speed.</summary>
    public void GotoMap(ArrowType arrow)
    {
        if (_lockPatchEntry || srPuzzle == null) return;
        StopGotoMap();
        var across = arrow is ArrowType.Left or ArrowType.Right;
        var end = arrow is ArrowType.Right or ArrowType.Up ? 1f : 0f;
        var scroll = srPuzzle;
        var start = across ? scroll.HorizontalNormalizedPosition : scroll.VerticalNormalizedPosition;
        var hidden = across ? _mapWidth * MapScale - _srRect.Width : _mapHeight * MapScale - _srRect.Height;
        var duration = MathF.Abs(end - start) * MathF.Max(0, hidden) / _gotoSpeed;
        _gotoTweener = across
            ? TweenRunner.Of(World!).To(() => scroll.HorizontalNormalizedPosition, v => scroll.HorizontalNormalizedPosition = v, end, duration)
            : TweenRunner.Of(World!).To(() => scroll.VerticalNormalizedPosition, v => scroll.VerticalNormalizedPosition = v, end, duration);
        _gotoTweener.SetEase(Ease.Linear).SetTarget(scroll);
    }

    public void StopGotoMap()
    {
        _gotoTweener?.Kill();
        _gotoTweener = null;
    }

    public bool IsGoingToMap => _gotoTweener is { IsActive: true };
}
