/*
 * Shows the popup for a finished story: it fades in the background, title, story name and picture,
 * and completes the caller's task when the window is destroyed. OnRefresh reads the story id and
 * the task from the parameters, then starts the picture load and the layer ordering without
 * waiting for them, and runs the tween sequence beside them. The two async methods share one
 * cancellation token and check IsDestroyed after waiting, because the window may close in the
 * meantime.
 */
using Engine.Assets;
using Engine.Scene;
using Engine.Tasks;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;

namespace PuzzleGame.Features.Story;

/// <summary>Celebrates a finished story with the picture of its last level; ends its task when it goes.</summary>
public sealed class UIStoryCompleteTips : UIBase
{
    public Image? imgIcon, bg;
    public Node? objEmpty, objMid;
    public Button? btnClose;
    public Label? txtTitle, txtDes, txtContinue;
    public AlphaGroup? cgMid;
    public ParticleEmitter? ps;
    public Canvas? csUI, csMid;

    private CancellationTokenSource? _cancellationToken;
    private TweenSequence? _sq;
    private TaskEntity? _taskEntity;

    public string StoryId { get; private set; } = "";
    public TweenSequence? Sequence => _sq;

    protected override void OnCreate()
    {
        base.OnCreate();
        csUI = Node.GetComponent<Canvas>();
        csMid = objMid?.GetComponent<Canvas>();
    }

    protected override void OnBeforStart()
    {
        base.OnBeforStart();
        _cancellationToken = new CancellationTokenSource();
    }

    protected override void AddEvent() => AddButtonListenner(btnClose, Close, WindowSound.BtnSound);

    protected override void OnRefresh()
    {
        LayerEffect().Forget("[Story] complete popup layers");
        // The placeholder stands in until LoadIcon has finished, so an earlier picture isn't shown
        // for the new story.
        imgIcon?.Node.SetActive(false);
        objEmpty?.SetActive(true);
        if (_param is { Length: > 0 } p)
        {
            StoryId = p[0]?.ToString() ?? "";
            // The task is optional: with one parameter, or a second of another type, it is null
            // and nobody is notified.
            _taskEntity = p.Length > 1 ? p[1] as TaskEntity : null;
            if (txtDes != null) txtDes.Text = StoryHelper.GetStoryName(StoryId);
            LoadIcon().Forget("[Story] complete picture " + StoryId);
        }
        Animate();
    }

    // The effect above the popup, the middle block above the effect.
    private async Task LayerEffect()
    {
        await PuzzleGame.App.Timer.Instance.WaitFrameAsync(_cancellationToken?.Token);
        if (IsDestroyed) return;
        // Read after the one-frame wait, so a base order of 10 at that moment gives 11 to the
        // effect and 12 to the middle block.
        var order = csUI?.SortOrder ?? 0;
        if (ps?.Node.GetComponent<Canvas>() is { } effect) { effect.OverrideSorting = true; effect.SortOrder = order + 1; }
        if (csMid != null) { csMid.OverrideSorting = true; csMid.SortOrder = order + 2; }
    }

    private async Task LoadIcon()
    {
        var sprite = await StoryHelper.GetOtherIcon(StoryId, GetTag(), _cancellationToken?.Token ?? CancellationToken.None);
        if (IsDestroyed || imgIcon == null) return;
        if (sprite != null) imgIcon.Sprite = sprite;
        imgIcon.Node.SetActive(true);
        objEmpty?.SetActive(false);
    }

    private void Animate()
    {
        // Stops the sequence of an earlier refresh, so that two don't drive the same nodes.
        _sq?.Kill();
        var runner = TweenRunner.Of(World!);
        var sq = runner.Sequence();
        if (bg != null) sq.Append(bg.FadeTo(0.92f, 0.5f));
        if (txtTitle != null)
        {
            sq.Append(txtTitle.FadeTo(1f, 0.1f));
            sq.Join(txtTitle.Node.ScaleTo(ReverseRoot.TextScale(txtTitle.Node, 0.8f), 0.2f));
            sq.Append(txtTitle.Node.ScaleTo(ReverseRoot.TextScale(txtTitle.Node, 1f), 0.1f));
        }
        if (txtDes != null) sq.Append(txtDes.FadeTo(0.7f, 0.2f));
        if (cgMid != null) sq.Append(cgMid.FadeTo(1f, 0.2f));
        // The template leaves the block inactive at scale 0.6; it appears here, grows to 1.2 and
        // settles at 1.
        sq.AppendCallback(() => objMid?.SetActive(true));
        if (objMid != null)
        {
            sq.Join(objMid.ScaleTo(1.2f, 0.2f));
            sq.Append(objMid.ScaleTo(1f, 0.2f));
        }
        sq.AppendCallback(() => ps?.Node.SetActive(true));
        sq.SetDelay(1f);
        if (txtContinue != null) sq.Append(txtContinue.FadeTo(0.6f, 0.2f));
        _sq = sq;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _cancellationToken?.Cancel();
        _cancellationToken?.Dispose();
        _cancellationToken = null;
        _sq?.Kill();
        _sq = null;
        // The field is emptied before Complete, so code that runs on completion can't meet the
        // same task here again.
        var task = _taskEntity;
        _taskEntity = null;
        task?.Complete(false);
    }
}
