/*
 * Runs the tutorials of the magic and regroup props on top of the puzzle screen. A start method
 * checks the saved completion flag, opens the overlay window if it is not up, then launches an
 * async body that drives the overlay through its steps. The bodies share _uiGuide, which must be
 * set before they run, and they end through Close, which forgets it and removes the window. Nodes
 * lifted out of the puzzle screen have to be restored before that. A completion flag is saved once
 * the player taps the prop, skips, or reaches the second magic step, so a tutorial cut short
 * earlier can start again.
 */
using System.Numerics;
using PuzzleGame.App;
using PuzzleGame.Data;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Play;

/// <summary>
/// Runs the prop tutorials in the overlay window: the magic (two steps and a closing tip) and the
/// regroup, each in its tutorial picture. While the overlay is up, ads and the welcome-back popup wait.
/// </summary>
public sealed class GuideMgr : Singleton<GuideMgr>
{
    public const string UnlockNodePath = "Prefabs/UI/Guide/UnlockNode.prefab";
    private const string MagicButton = "root/PropsNode/Props_Magic";
    private const string RegroupButton = "root/PropsNode/Props_Regroup";

    private UIGuide? _uiGuide;
    private readonly float _tipsOffsetY = 85;

    /// <summary>
    /// A destroyed window counts as none, so callers don't reach a dead overlay through the kept
    /// reference.
    /// </summary>
    public UIGuide? Overlay => _uiGuide is { IsAlive: true } g ? g : null;

    public bool HasGuide() => UIManager.HasInstance && UIManager.Instance.ContainsUI(UIID.UIGuide) && Overlay != null;

    public bool StartMagicGuide(UIGameView? uiGameView) =>
        Start(uiGameView, PlayerData.Instance.MagicGuideComplete, v => _ = MagicGuide(v));

    public bool StartRegroupGuide(UIGameView? uiGameView) =>
        Start(uiGameView, PlayerData.Instance.RegroupGuideComplete, v => _ = RegroupGuide(v));

    public bool StartMagicGuideStep2(UIGameView? uiGameView) =>
        Start(uiGameView, PlayerData.Instance.MagicGuideCompleteStep2, v => _ = MagicGuideStep2(v));

    /// <summary>
    /// True means the tutorial was launched, not finished, because the body's task is not awaited.
    /// A missing view or a saved flag gives false and opens nothing.
    /// </summary>
    private bool Start(UIGameView? view, bool complete, Action<UIGameView> body)
    {
        if (view == null || complete) return false;
        // An overlay that is still up is reused, and the body runs in it at once.
        if (Overlay != null)
        {
            body(view);
            return true;
        }
        UIManager.Instance.Show(UIID.UIGuide, null, w =>
        {
            // Set before the body runs, because each body reads Overlay first and returns without
            // doing anything when it is null.
            _uiGuide = w as UIGuide;
            body(view);
        });
        return true;
    }

    /// <summary>
    /// Cleans up as well as checks: when the puzzle screen is gone the overlay is closed here, so
    /// the caller only has to return.
    /// </summary>
    public bool CheckGameView(UIGameView? uiGameView)
    {
        if (uiGameView is { IsViewAlive: true }) return true;
        Close();
        return false;
    }

    private void Close()
    {
        // Dropped first, so Overlay and HasGuide already report no tutorial while the window is
        // being removed.
        _uiGuide = null;
        if (UIManager.HasInstance) UIManager.Instance.Remove(UIID.UIGuide);
    }

    private Vector3 TipsOffset => new(0, _tipsOffsetY, 0);

    /// <summary>The object's world position moved by fractions of its size, up and right in its own space.</summary>
    private static Vector3 Raised(Engine.Scene.Node target, float fx, float fy)
    {
        var at = target.Rect.Position;
        if (!target.Rect.ScreenToLocal(new Vector2(at.X, at.Y), out var local)) return at;
        // The shift is made in the target's own space, so its scale counts. For a target 200 by
        // 100, fractions 0 and 0.1 move the point by 0 and 10 local units. A point that cannot be
        // converted is returned unmoved.
        var s = target.Rect.Size;
        return new Vector3(target.Rect.LocalToScreen(local + new Vector2(fx * s.X, fy * s.Y)), at.Z);
    }

    public async Task MagicGuide(UIGameView uiGameView)
    {
        if (!CheckGameView(uiGameView) || Overlay is not { } guide) return;
        guide.SetMaskAlpha(0.9f);
        guide.SetRaycast(true);
        if (!await guide.ShowSubUI(UnlockNodePath, [GameDefine.Props.MAGIC_ID])) return;
        // The overlay can be closed during the wait, so a false result ends the tutorial before it
        // touches the window again.
        if (!await guide.Wait(2.5f)) return;
        guide.HideSubUI();
        guide.SetMaskAlpha(0.7f);
        UIGuide.Highlight? panel = guide.HighLightChild(uiGameView, "root/pnl_puzzle", null, false);
        UIGuide.Highlight? button = null;
        void Restore()
        {
            button?.Restore();
            panel?.Restore();
            button = panel = null;
        }
        void OnMagic()
        {
            // Saved on the tap, before the closing tip, so leaving during that tip still counts as
            // completed.
            PlayerData.Instance.MagicGuideComplete = true;
            guide.HideSkip();
            guide.HideFinger();
            // Read before Restore, which clears button. The next tip then points at the button
            // back in its own window.
            var target = button?.Target;
            Restore();
            if (target != null) guide.ShowTips("magic_new_steps_2", 550, target, TipsOffset, 0);
            guide.SetMaskAlpha(0);
            // The timeout and a tap both close the overlay. The tap stops the timer, so a late
            // Close cannot remove an overlay opened since.
            var timeout = Timer.Instance.SetTimeout(2f, Close);
            guide.ShowTopBtn(() =>
            {
                Timer.Instance.Stop(timeout);
                Close();
            });
        }
        // The handler is added beside the listeners the button already has, and Restore takes it
        // off again.
        button = guide.HighLightChild(uiGameView, MagicButton, OnMagic, false);
        if (button != null)
        {
            guide.ShowTips("magic_new_steps_1", 550, button.Target, TipsOffset, 0);
            guide.ShowFinger(Raised(button.Target, 0, 0.1f), 0);
        }
        guide.ShowSkip(() =>
        {
            // The lifted nodes still hang under the overlay that Close removes, so they go back
            // first.
            Restore();
            Close();
            PlayerData.Instance.MagicGuideComplete = true;
        });
    }

    public async Task MagicGuideStep2(UIGameView uiGameView)
    {
        if (!CheckGameView(uiGameView) || Overlay is not { } guide) return;
        // Nothing is dimmed or lifted in this step and the mask takes no pointer hits, so Close
        // needs no restore before it.
        guide.SetMaskAlpha(0);
        guide.SetRaycast(false);
        if (!await guide.Wait(0.01f)) return;
        var target = uiGameView.Node.PartAt(MagicButton);
        if (target != null) guide.ShowTips("magic_new_steps_3", 500, target, TipsOffset, 0);
        // Saved as soon as the tip is due, whether or not the button was found, so this step is
        // not started twice.
        PlayerData.Instance.MagicGuideCompleteStep2 = true;
        var timeout = Timer.Instance.SetTimeout(2f, Close);
        guide.ShowTopBtn(() =>
        {
            Timer.Instance.Stop(timeout);
            Close();
        });
    }

    public async Task RegroupGuide(UIGameView uiGameView)
    {
        if (!CheckGameView(uiGameView) || Overlay is not { } guide) return;
        guide.SetMaskAlpha(0.9f);
        guide.SetRaycast(true);
        if (!await guide.ShowSubUI(UnlockNodePath, [GameDefine.Props.REGROUP_ID])) return;
        if (!await guide.Wait(2.5f)) return;
        guide.HideSubUI();
        guide.SetMaskAlpha(0.7f);
        var r2 = guide.HighLightChild(uiGameView, "root/patch_bg_node/img_patch_bg", null, false);
        // The patch list is lifted for show only: the last argument stops it from taking pointer
        // hits until it is restored.
        var r3 = guide.HighLightChild(uiGameView, "root/sv_patches", null, true);
        // Declared before OnRegroup because the handler captures it, while its value comes only
        // from the HighLightChild call that takes the handler.
        UIGuide.Highlight? r1 = null;
        void OnRegroup()
        {
            PlayerData.Instance.RegroupGuideComplete = true;
            guide.HideSkip();
            guide.HideFinger();
            // Only the button goes back now. The tray background and the list stay lifted for the
            // second tip, until the top button is tapped; no timeout closes this step.
            r1?.Restore();
            if (r2 != null) guide.ShowTips("Regroup_new_steps_2", 658, r2.Target, new Vector3(0, 245, 0), 0);
            guide.ShowTopBtn(() =>
            {
                _uiGuide = null;
                r2?.Restore();
                r3?.Restore();
                Close();
            });
        }
        r1 = guide.HighLightChild(uiGameView, RegroupButton, OnRegroup, false);
        if (r1 != null)
        {
            guide.ShowTips("Regroup_new_steps_1", 590, r1.Target, TipsOffset, -45);
            guide.ShowFinger(Raised(r1.Target, 0.08f, 0.08f), 0);
        }
        guide.ShowSkip(() =>
        {
            _uiGuide = null;
            r1?.Restore();
            r2?.Restore();
            r3?.Restore();
            Close();
            PlayerData.Instance.RegroupGuideComplete = true;
        });
    }
}
