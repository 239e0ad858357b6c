/*
 * Tells the player that an activity has ended and shows its cover, which is loaded after the texts
 * are set. Each button and the back function lead to Close, and OnDestroy then cancels the cover
 * load and completes the caller's task, so a caller waiting on that task goes on however the
 * window went away.
 */
using Engine.Tasks;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace PuzzleGame.Features;

/// <summary>The note that an activity has ended, with its cover; every button just closes it.</summary>
public sealed class UIActivityEndTips : UIPopup
{
    public const string TitleTerm = "activity_end_title";
    public const string DesTerm = "activity_end_des";
    public const string ConfirmTerm = "activity_ok";

    public Button? btnClose, btnCloseBG, btnConfirm;
    public Image? imgIcon;
    public Label? txtTitle, txtDes;
    /// <summary>The confirm button's caption.</summary>
    public Label? confirmCaption;

    private CancellationTokenSource? _cancellation;
    private TaskEntity? _task;

    public Task? PictureLoad { get; private set; }

    protected override void OnBeforStart()
    {
        base.OnBeforStart();
        _cancellation = new CancellationTokenSource();
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnClose, Close, WindowSound.BtnSound);
        AddButtonListenner(btnCloseBG, Close, WindowSound.BtnSound);
        AddButtonListenner(btnConfirm, Close, WindowSound.BtnSound);
    }

    protected override void OnRefresh()
    {
        var p = _param ?? [];
        // The parameters are the activity first and the caller's task second; with fewer than two,
        // a task from an earlier refresh is kept.
        if (p.Length >= 2) _task = p[1] as TaskEntity;
        if (txtTitle != null) txtTitle.Text = ILUtil.Translate(TitleTerm);
        if (txtDes != null) txtDes.Text = ILUtil.Translate(DesTerm);
        if (confirmCaption is { } ok) ok.Text = ILUtil.Translate(ConfirmTerm);
        if (p.Length > 0 && p[0] is AActivity activity)
        {
            // The token ties the load to this window: OnDestroy cancels it, and the stored task
            // lets others await the result.
            PictureLoad = LoadCover(activity.psdId, _cancellation?.Token ?? CancellationToken.None);
            PictureLoad.Forget("UIActivityEndTips cover");
        }
    }

    private async Task LoadCover(string? psdId, CancellationToken token)
    {
        var sprite = await Activity.Instance.GetCover(psdId, _tag, token);
        ActivityPictures.Show(imgIcon, sprite);
    }

    public override void BackFunc() => Close();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _cancellation?.Cancel();
        _cancellation?.Dispose();
        _cancellation = null;
        // The field is emptied before Complete runs, so code triggered by the completion finds no
        // task here to complete again.
        var task = _task;
        _task = null;
        task?.Complete(false);
    }
}
