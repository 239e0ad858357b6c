/*
 * Shows a tutorial over another window by moving chosen nodes of that window under its own
 * highlight node and handing the caller an object that puts them back. The finger, tips box,
 * sub-panel, skip button and top button are shown by separate calls, in an order the caller
 * decides. One cancellation source, made in OnCreate and cancelled in OnDestroy, ties waits and
 * sub-panels to the window's life. Whoever lifts a node must restore it before the window is
 * removed. Scene parts may be null, and a call that needs a missing one does nothing or returns
 * null or false.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Play;

/// <summary>
/// The tutorial overlay: a dimming mask, objects of another window lifted above it, a pointing
/// finger, a tips box, a skip button and a button over everything that closes the last step.
/// </summary>
public sealed class UIGuide : UIBase
{
    /// <summary>An object lifted out of its window; <see cref="Restore"/> puts it back as it was.</summary>
    public sealed class Highlight(Node target, Action restore)
    {
        private Action? _restore = restore;
        public Node Target { get; } = target;

        public void Restore()
        {
            _restore?.Invoke();
            // Cleared after the first call, so restoring again has no effect and callers need not
            // track whether it was done.
            _restore = null;
        }
    }

    public Image? imgMask;
    public Node? btnSkip, objFinger, trSubRoot, btnTop, trHigh, objTips;
    /// <summary>The finger's tap, a flip-book on the finger.</summary>
    public FrameAnimation? fingerTap;
    public Label? txtTips;
    public Node? rtTips;
    private CancellationTokenSource? _cancellation;
    private SubUIBase? _subUIBase;

    public bool IsAlive => !IsDestroyed && !Node.IsDestroyed;
    public SubUIBase? SubPanel => _subUIBase;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Made with the window, not at its start: the tutorial runs from the open callback, before the first frame.
        _cancellation = new CancellationTokenSource();
    }

    protected override void AddEvent() { }

    protected override void OnRefresh() { }

    protected override void OnDestroy()
    {
        // Cancelling comes before disposal so that pending Wait calls end and return false. With
        // the field null, later calls to Wait and ShowSubUI give up too.
        _cancellation?.Cancel();
        _cancellation?.Dispose();
        _cancellation = null;
    }

    public void SetMaskAlpha(float alpha)
    {
        if (imgMask != null) imgMask.Color = imgMask.Color with { A = alpha };
    }

    public void SetRaycast(bool isRaycast)
    {
        if (imgMask != null) imgMask.RaycastTarget = isRaycast;
    }

    /// <summary>Waits in the overlay's time; false when the overlay went first.</summary>
    public async Task<bool> Wait(float seconds)
    {
        // With no source left, an already cancelled token is used, so a wait on a destroyed
        // overlay ends as cancelled.
        var token = _cancellation?.Token ?? new CancellationToken(true);
        try { await Timer.Instance.SetTimeoutAsync(seconds, token); }
        catch (OperationCanceledException) { return false; }
        return IsAlive;
    }

    /// <summary>
    /// Gives null when the path finds no node or there is no highlight node. With a null onClick
    /// the node is lifted without a listener.
    /// </summary>
    public Highlight? HighLightChild(UIBase uiBase, string childPath, Action? onClick, bool maskEvent)
    {
        var child = uiBase.Node.PartAt(childPath);
        if (child == null || trHigh == null) return null;
        // Parent and sibling index are noted before the move, because SetParent loses both and the
        // restore needs them.
        var parent = child.Parent!;
        var index = child.SiblingIndex;
        child.SetParent(trHigh, true);
        var button = child.GetComponent<Button>();
        if (onClick != null) button?.OnClick.AddListener(onClick);
        AlphaGroup? group = null;
        if (maskEvent)
        {
            // An existing group is reused. One added here stays on the node after the restore,
            // with BlocksRaycasts set to true.
            group = child.GetComponent<AlphaGroup>() ?? child.AddComponent<AlphaGroup>();
            group.BlocksRaycasts = false;
        }
        return new Highlight(child, () =>
        {
            if (group != null && !group.IsDestroyed) group.BlocksRaycasts = true;
            // The lifted node or its old window may be destroyed in the meantime, and then there
            // is no place to return to.
            if (child.IsDestroyed || parent.IsDestroyed) return;
            child.SetParent(parent, true);
            // The old parent may have fewer children by now, so the index is capped after the
            // child is back and counted. Index 5 in a parent that now has 4 children becomes 3.
            child.SiblingIndex = Math.Min(index, parent.ChildCount - 1);
            if (onClick != null) button?.OnClick.RemoveListener(onClick);
        });
    }

    public Node? ShowFinger(Vector3 pos, float angle)
    {
        if (objFinger == null) return null;
        objFinger.Rect.Position = pos;
        objFinger.Rect.LocalRotation = angle;
        objFinger.SetActive(true);
        var tweens = PlayTweens.Of(World!);
        // The previous loop is stopped before the rest position is read, so two loops never move
        // the finger at once.
        tweens.KillOf(objFinger);
        var from = objFinger.Rect.LocalPosition;
        // At k = 0.5 the sine is 1 and the finger is 18 units below its rest position. At 0 and 1
        // it is back there, so the loop repeats without a jump.
        tweens.Loop(0.8f, k => objFinger.Rect.LocalPosition = from + new Vector2(0, -18 * MathF.Sin(k * MathF.PI)), objFinger);
        fingerTap?.PlayAnimation();
        return objFinger;
    }

    public void HideFinger()
    {
        if (objFinger == null) return;
        // Stops the loop by the same owner that ShowFinger gave it, so no tween keeps moving a
        // hidden finger.
        PlayTweens.Of(World!).KillOf(objFinger);
        fingerTap?.StopTimer();
        objFinger.SetActive(false);
    }

    public void ShowTips(string term, float maxWidth, Node target, Vector3 offset, float offsetX)
    {
        if (objTips == null) return;
        var text = ILUtil.Translate(term);
        // A term without a translation is shown as it is, so the box is not left empty.
        if (txtTips != null) txtTips.Text = string.IsNullOrEmpty(text) ? term : text;
        if (rtTips != null)
        {
            // offsetX and maxWidth change only the inner box, while offset below moves the whole
            // tip.
            rtTips.Rect.LocalPosition = rtTips.Rect.LocalPosition with { X = offsetX };
            rtTips.Rect.SizeDelta = rtTips.Rect.SizeDelta with { X = maxWidth };
        }
        var at = target.Rect.Position;
        // The offset is applied in the units of the target's parent, so it scales with the layout:
        // (0, 85) puts the tip 85 parent units above the target. Without a parent or a conversion,
        // the tip sits on the target itself.
        if (target.Parent is { } parent && parent.Rect.ScreenToLocal(new Vector2(at.X, at.Y), out var local))
        {
            var p = parent.Rect.LocalToScreen(local + new Vector2(offset.X, offset.Y));
            at = new Vector3(p, at.Z);
        }
        objTips.Rect.Position = at;
        objTips.SetActive(true);
    }

    public void HideTips() => objTips?.SetActive(false);

    /// <summary>Shows a sub-panel built from its template under <see cref="trSubRoot"/>; false when the overlay went first.</summary>
    public Task<bool> ShowSubUI(string path, object?[]? param)
    {
        // The panel shown before goes first, even when the new one then cannot be built.
        HideSubUI();
        if (!IsAlive || trSubRoot == null || _cancellation is not { IsCancellationRequested: false }) return Task.FromResult(false);
        var panel = TemplateRegistry.Of(World!).TryInstantiate(path);
        // A path without a template also gives false, not only a closed overlay.
        if (panel == null) return Task.FromResult(false);
        panel.SetParent(trSubRoot, false);
        trSubRoot.SetActive(true);
        _subUIBase = panel.GetComponent<SubUIBase>();
        _subUIBase?.OnShow(param);
        return Task.FromResult(true);
    }

    public void HideSubUI()
    {
        if (_subUIBase == null) return;
        // OnHide runs while the panel's node still exists, then the node is destroyed.
        _subUIBase.OnHide();
        _subUIBase.Node.Destroy();
        _subUIBase = null;
    }

    public void ShowSkip(Action callback)
    {
        if (btnSkip?.GetComponent<Button>() is not { } b) return;
        // Drops the callback of an earlier step, so a tap runs only the latest one.
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(callback);
        btnSkip.SetActive(true);
    }

    public void HideSkip() => btnSkip?.SetActive(false);

    public void ShowTopBtn(Action callback)
    {
        if (btnTop?.GetComponent<Button>() is not { } b) return;
        // As with skip, one callback at a time: an old one would stop a timer or restore nodes of
        // a finished step.
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(callback);
        btnTop.SetActive(true);
    }
}
