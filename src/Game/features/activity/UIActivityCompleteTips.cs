/*
 * Shows the finished picture of an activity while the window's parts are revealed step by step.
 * Each refresh plans a canvas sort for a frame later, starts the picture load when an activity was
 * passed, and rebuilds the reveal sequence. The three run independently, so the picture may arrive
 * before, during or after the reveal. OnDestroy cancels the load's token and stops the frame timer
 * and the sequence before it sends the event for the activity list hint.
 */
using Engine.Scene;
using Engine.Tasks;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Features;

/// <summary>
/// The celebration once an activity map is complete: the finished picture, a staged reveal with a
/// particle effect drawn between the window and its middle part, and the hint towards the activity list
/// when it closes.
/// </summary>
public sealed class UIActivityCompleteTips : UIPopup
{
    public const string TitleTerm = "activity_complete_title";
    public const string DesTerm = "activity_complete_des";
    public const string ContinueTerm = "activity_tap_continue";

    public Button? btnClose;
    public Image? imgIcon, bg;
    public Node? objEmpty, objMid, fx;
    public Label? txtTitle, txtDes, txtContinue;
    public AlphaGroup? cgMid;
    public Canvas? csUI, csMid, csFx;

    /// <summary>
    /// Exists from OnBeforStart to OnDestroy; without it a load gets CancellationToken.None and
    /// cannot be cancelled.
    /// </summary>
    private CancellationTokenSource? _cancellation;
    private TweenSequence? _sequence;
    private int _frameTimer = -1;

    public Task? PictureLoad { get; private set; }

    /// <summary>The reveal of the last refresh.</summary>
    public TweenSequence? Sequence => _sequence;

    protected override void OnBeforStart()
    {
        base.OnBeforStart();
        _cancellation = new CancellationTokenSource();
        csUI = Node.GetComponent<Canvas>();
    }

    protected override void AddEvent() => AddButtonListenner(btnClose, Close, WindowSound.BtnSound);

    protected override void OnRefresh()
    {
        // A second refresh within the same frame replaces the waiting sort, so one callback at
        // most is pending; -1 means none is.
        if (_frameTimer != -1) Timer.Instance.Stop(_frameTimer);
        _frameTimer = Timer.Instance.WaitFrame(() =>
        {
            _frameTimer = -1;
            SortEffect();
        });
        if (txtTitle != null) txtTitle.Text = ILUtil.Translate(TitleTerm);
        if (txtDes != null) txtDes.Text = ILUtil.Translate(DesTerm);
        if (txtContinue != null) txtContinue.Text = ILUtil.Translate(ContinueTerm);
        imgIcon?.Node.SetActive(false);
        objEmpty?.SetActive(true);
        var p = _param ?? [];
        // Without an activity as first parameter no load starts: the icon stays hidden and the
        // placeholder visible, but the reveal still plays.
        if (p.Length > 0 && p[0] is AActivity activity)
        {
            PictureLoad = LoadFinished(activity, _cancellation?.Token ?? CancellationToken.None);
            PictureLoad.Forget("UIActivityCompleteTips picture");
        }
        PlayReveal();
    }

    // The effect draws over the window and under its middle part.
    private void SortEffect()
    {
        // With the window at order 100 the effect gets 101 and the middle part 102. If the
        // window's node has no canvas of its own, the nearest canvas found through its parents
        // counts, and 0 if there is none.
        var order = (csUI ?? Node.GetComponentInParent<Canvas>())?.EffectiveSortOrder ?? 0;
        if (csFx != null) { csFx.OverrideSorting = true; csFx.SortOrder = order + 1; }
        if (csMid != null) { csMid.OverrideSorting = true; csMid.SortOrder = order + 2; }
    }

    /// <summary>
    /// Cancellation is rethrown, so the task ends as cancelled; other failures are logged and
    /// swallowed, so the task still completes and the placeholder remains.
    /// </summary>
    private async Task LoadFinished(AActivity activity, CancellationToken token)
    {
        try
        {
            var sprite = await ActivityPictures.LoadAsync(activity.FinishABName(), "Textures/thumbnail_" + activity.psdId + "_finish.png", _tag, token);
            // The icon may have been destroyed during the await, so it is tested again here and
            // not only before the load.
            if (sprite == null || imgIcon is not { IsDestroyed: false }) return;
            ActivityPictures.Show(imgIcon, sprite);
            imgIcon.Node.SetActive(true);
            objEmpty?.SetActive(false);
        }
        catch (OperationCanceledException) { throw; }
        catch (Exception e)
        {
            // The placeholder stays.
            Log.E("[Activity] finished picture of " + activity.psdId + " did not load: " + e.Message);
        }
    }

    private void PlayReveal()
    {
        // The old sequence has to stop before the values are reset, or it would go on writing to
        // the same alphas and scales.
        _sequence?.Kill();
        if (bg != null) bg.Alpha = 0;
        if (txtTitle != null) { txtTitle.Alpha = 0; txtTitle.Node.Rect.LocalScale = ReverseRoot.TextScale(txtTitle.Node, 1.5f); }
        if (txtDes != null) txtDes.Alpha = 0;
        if (txtContinue != null) txtContinue.Alpha = 0;
        if (cgMid != null) cgMid.Alpha = 0;
        objMid?.SetActive(false);
        fx?.SetActive(false);

        var s = TweenRunner.Of(World!).Sequence();
        s.SetTarget(Node);
        s.SetDelay(1f);
        if (bg != null) s.Append(bg.FadeTo(0.92f, 0.5f));
        if (txtTitle != null)
        {
            // The title shrinks from 1.5 past its final size to 0.8, then grows to 1. Every step
            // goes through ReverseRoot.TextScale, so start, undershoot and rest are mapped alike.
            s.Append(txtTitle.FadeTo(1, 0.1f)).Join(txtTitle.Node.ScaleTo(ReverseRoot.TextScale(txtTitle.Node, 0.8f), 0.2f));
            s.Append(txtTitle.Node.ScaleTo(ReverseRoot.TextScale(txtTitle.Node, 1f), 0.1f));
        }
        if (txtDes != null) s.Append(txtDes.FadeTo(0.7f, 0.2f));
        if (cgMid != null) s.Append(cgMid.FadeTo(1, 0.2f));
        if (objMid != null)
        {
            var mid = objMid;
            // The middle part is activated only when its turn comes, right before the pulse to 1.2
            // and back to 1. With all parts present the steps after the delay take 1.8 seconds.
            s.AppendCallback(() => mid.SetActive(true));
            s.Append(mid.ScaleTo(1.2f, 0.2f)).Append(mid.ScaleTo(1f, 0.2f));
        }
        if (fx != null)
        {
            var effect = fx;
            s.AppendCallback(() => effect.SetActive(true));
        }
        if (txtContinue != null) s.Append(txtContinue.FadeTo(0.6f, 0.2f));
        _sequence = s;
    }

    public override void BackFunc() => Close();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Cancel comes before Dispose, so a load still holding the token learns that the window is
        // gone.
        _cancellation?.Cancel();
        _cancellation?.Dispose();
        _cancellation = null;
        if (_frameTimer != -1) Timer.Instance.Stop(_frameTimer);
        _frameTimer = -1;
        _sequence?.Kill();
        _sequence = null;
        EventManager.Dispatch(GameDefine.Event.SHOW_ACTIVITY_LIST_TIPS);
    }
}
