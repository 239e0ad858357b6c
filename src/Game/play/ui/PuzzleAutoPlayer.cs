using System.Numerics;
using Engine.Input;
using Engine.Scene;
using PuzzleGame.Ads;
using PuzzleGame.App;

namespace PuzzleGame.Play;

/// <summary>
/// Plays the open puzzle screen by itself through the pointer, as a player would: presses a tray patch
/// of the current stage, pulls it up out of the tray, drags it onto its place and lets go, one pointer
/// event per frame. For unattended runs of the desktop build (a play-through in CI); it never touches the
/// level's bookkeeping, so what it proves is what a player can do.
/// </summary>
public sealed class PuzzleAutoPlayer : Component
{
    private readonly Queue<RawPointerEvent> _gesture = new();
    private Node? _dragged;
    private Node? _scrolledTo;

    /// <summary>Frames the tray is given to settle between scrolling to a patch and pressing it.</summary>
    public const int SettleFrames = 36;
    private int _idleFrames;

    /// <summary>Patches this player has placed.</summary>
    public int Placed { get; private set; }

    /// <summary>Gestures that ended without their patch in place (a fault of the screen if it ever happens).</summary>
    public int Missed { get; private set; }

    /// <summary>The level-complete screen has opened after a level this player played.</summary>
    public bool Won { get; private set; }

    /// <summary>Frames it waits between gestures, so effects can be seen in a window.</summary>
    public int PauseFrames { get; set; } = 10;

    public static PuzzleAutoPlayer Attach(World world) =>
        world.CreateRoot("PuzzleAutoPlayer").AddComponent<PuzzleAutoPlayer>();

    protected override void OnUpdate()
    {
        if (!UIManager.HasInstance) return;
        if (UIManager.Instance.GetUI(UIID.UIGameWin) != null && Placed > 0) Won = true;
        var input = World!.GetOrAddService(_ => new RawInputQueue());
        if (_gesture.Count > 0)
        {
            input.Push(_gesture.Dequeue());
            if (_gesture.Count == 0) _idleFrames = -2;
            return;
        }
        if (_dragged != null && _idleFrames == -1)
        {
            var p = _dragged.GetComponent<Patche>();
            if (p is { isMatch: true }) Placed++; else Missed++;
            _dragged = null;
        }
        if (_idleFrames < 0) { _idleFrames++; return; }
        if (++_idleFrames < PauseFrames) return;

        // A new player answers the platform's first-start prompts: the consent form saved as it stands,
        // notifications allowed.
        if (PlatformPrompt(World) is { } answer)
        {
            foreach (var e in PlanClick(answer)) _gesture.Enqueue(e);
            _idleFrames = 0;
            return;
        }

        // A player faced with a prop tutorial skips it (or taps its last step away) once it lets them.
        if (GuideMgr.Instance.HasGuide())
        {
            if (GuideButton() is { } dismiss)
            {
                foreach (var e in PlanClick(dismiss)) _gesture.Enqueue(e);
                _idleFrames = 0;
            }
            return;
        }
        var view = UIManager.Instance.GetUI<UIGameView>(UIID.UIGameView);
        var run = GameManager.Instance;
        if (view == null || run == null || !run._canDragging || run.IsGameWin()) return;
        // A player waits while an ad or the waiting window before it covers the screen.
        if (UIManager.Instance.GetUI(UIID.UILoading) != null || ADManager.Instance.IsShowing) return;
        var node = view.OriginPatchObjs.FirstOrDefault(n => n.GetComponent<Patche>()?.GetData().stage == run.GetModel().GetCurrentStage());
        if (node == null) return;
        if (_scrolledTo != node)
        {
            // Scroll first and let the tray settle (it may glide to its own resting place); the press is
            // planned from where the patch then is, as a player looks before pressing.
            BringIntoView(view, node);
            _scrolledTo = node;
            _idleFrames = PauseFrames - SettleFrames;
            return;
        }
        _scrolledTo = null;
        foreach (var e in PlanDrag(view, node)) _gesture.Enqueue(e);
        _dragged = node;
        _idleFrames = 0;
    }

    /// <summary>The button a player taps on a shown platform prompt (the consent form's save, the notification dialog's allow); null when none shows.</summary>
    public static Node? PlatformPrompt(World world)
    {
        var roots = world.Roots.Where(r => !r.IsDestroyed).ToList();
        var consent = roots.Select(r => r.GetComponent<Services.Consent.ConsentFormWindow>()?.SaveButton);
        var notification = roots.Select(r => r.GetComponent<Services.Notifications.PermissionDialog>()?.AllowButton);
        return consent.Concat(notification).FirstOrDefault(b => b is { ActiveInHierarchy: true, IsDestroyed: false });
    }

    /// <summary>The tutorial overlay's way out that shows now (its skip button, else its top button); null when none.</summary>
    public static Node? GuideButton()
    {
        var guide = GuideMgr.Instance.Overlay;
        if (guide == null) return null;
        if (guide.btnSkip is { ActiveInHierarchy: true } skip) return skip;
        return guide.btnTop is { ActiveInHierarchy: true } top ? top : null;
    }

    /// <summary>A tap on the middle of a button, in screen pixels.</summary>
    public static List<RawPointerEvent> PlanClick(Node button)
    {
        var at = new Vector2(button.Rect.Position.X, button.Rect.Position.Y);
        if (button.Rect.ScreenToLocal(at, out var local))
        {
            var r = button.Rect.LocalRect;
            at = button.Rect.LocalToScreen(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        }
        return [new RawPointerEvent(RawPointerKind.Down, at), new RawPointerEvent(RawPointerKind.Up, at)];
    }

    /// <summary>Scrolls the tray so the patch's slot is on screen (what a player's sideways swipe does).</summary>
    public static void BringIntoView(UIGameView view, Node node)
    {
        var content = view.patchesPool.Parent;
        if (content == null) return;
        var slot = UIGameView.SlotPosition(view.OriginPatchObjs.IndexOf(node), view.MaxPatchSize).X;
        var x = Math.Min(0, 300 - slot);
        if (content.Rect.AnchoredPosition.X != x) content.Rect.AnchoredPosition = content.Rect.AnchoredPosition with { X = x };
    }

    /// <summary>
    /// The pointer events of one placing gesture, in screen pixels: press on the patch, six moves straight
    /// up past the lift distance, then the moves that bring the amplified follow onto the patch's place, and release.
    /// </summary>
    public static List<RawPointerEvent> PlanDrag(UIGameView view, Node node)
    {
        var patche = node.GetComponent<Patche>()!;
        var events = new List<RawPointerEvent>();
        var press = new Vector2(node.Rect.Position.X, node.Rect.Position.Y);
        // The lift needs more than 50 screen pixels upwards; a layout unit may be smaller than a pixel.
        var lift = new Vector2(0, MathF.Max(60, 60 * view.puzzleBaseImg.Rect.LossyScale.Y));
        events.Add(new RawPointerEvent(RawPointerKind.Down, press));
        for (var i = 1; i <= 6; i++) events.Add(new RawPointerEvent(RawPointerKind.Move, press + lift * i / 6));

        var basis = view.puzzleBaseImg.Rect;
        basis.ScreenToLocal(press + lift, out var origin);
        var target = patche.GetConvertedTargetPos();
        var finger = new Vector2(
            origin.X + (target.X - origin.X) / patche.dragDXScale,
            origin.Y + (target.Y - origin.Y - patche.SizeDelta.Y / 2 - view.PlayConfig.patch_offset) / patche.dragDYScale);
        var screenFinger = basis.LocalToScreen(finger);
        var from = press + lift;
        for (var i = 1; i <= 18; i++) events.Add(new RawPointerEvent(RawPointerKind.Move, Vector2.Lerp(from, screenFinger, i / 18f)));
        events.Add(new RawPointerEvent(RawPointerKind.Up, screenFinger));
        return events;
    }
}
