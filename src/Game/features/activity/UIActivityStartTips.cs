using Engine.Assets;
using Engine.Scene;
using Engine.Tasks;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using Ev = PuzzleGame.App.GameDefine.Event;

namespace PuzzleGame.Features;

/// <summary>
/// The popup that announces the current activity with its countdown and leads into its map. It shows
/// the schedule's current activity, not the one its task carried: by the time it opens that may have
/// changed. It completes its task once, when destroyed, as interrupted when the player entered the map.
/// </summary>
public class UIActivityStartTips : UIPopup
{
    public const string PlayTerm = "activity_tips_play";
    public const string TimeLeftTerm = "activity_tips_time_left";

    public Button? btnClose, btnCloseBG, btnStart;
    public Image? imgBG;
    public Label? txtTitle, txtTime, txtTimeTitle;
    public Node? trTimeArrow;
    /// <summary>The start button's caption.</summary>
    public Label? startCaption;

    protected CancellationTokenSource? _cancellation;
    protected TaskEntity? _task;
    protected bool _isEnterActivity;

    /// <summary>The activity on show, or null once the window found none.</summary>
    public AActivity? Shown { get; private set; }

    /// <summary>The picture load of the last refresh (tests wait for it).</summary>
    public Task? PictureLoad { get; private set; }

    protected override void OnBeforStart()
    {
        base.OnBeforStart();
        _cancellation = new CancellationTokenSource();
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnClose, OnClose, WindowSound.BtnSound);
        AddButtonListenner(btnCloseBG, OnClose, WindowSound.BtnSound);
        AddButtonListenner(btnStart, OnEnter, WindowSound.BtnSound);
        EventManager.AddListenner(Ev.ACTIVITY_CUR_TIME_UPDATE, OnTimeUpdate);
    }

    protected override void OnRefresh()
    {
        var p = _param ?? [];
        _task = p.Length > 1 ? p[1] as TaskEntity : null;
        var activity = Activity.Instance.MainEntryActivity;
        Shown = activity;
        if (activity == null)
        {
            Close();
            return;
        }
        if (txtTitle != null) txtTitle.Text = Activity.Instance.GetActivityName(activity.psdId);
        if (startCaption is { } play) play.Text = ILUtil.Translate(PlayTerm);
        if (txtTimeTitle != null) txtTimeTitle.Text = ILUtil.Translate(TimeLeftTerm);
        PictureLoad = LoadPicture(activity, _cancellation?.Token ?? CancellationToken.None);
        PictureLoad.Forget(GetType().Name + " picture");
        ShowTime();
        AfterTimeShown();
    }

    /// <summary>The picture of the popup from its bundle; a failure ends only this load, the popup stays usable.</summary>
    protected virtual async Task LoadPicture(AActivity activity, CancellationToken token)
    {
        var sprite = await ActivityPictures.LoadAsync(activity.StartBGABName(), activity.StartBGPath(), _tag, token);
        ActivityPictures.Show(imgBG, sprite);
    }

    protected virtual void AfterTimeShown() { }

    private void OnTimeUpdate(IEventData? data) => ShowTime();

    /// <summary>The countdown; on the last day the clock hand ticks a quarter turn with every second shown.</summary>
    protected void ShowTime()
    {
        var left = Activity.Instance.CurTime;
        if (txtTime != null) txtTime.Text = Activity.ConvertTime(left);
        if (left <= 86400 && trTimeArrow != null) trTimeArrow.Rect.LocalRotation -= 90;
    }

    private void OnClose()
    {
        _isEnterActivity = false;
        Close();
    }

    private void OnEnter()
    {
        _isEnterActivity = true;
        UIManager.Instance.Remove(UIID.UIMainView);
        Activity.Instance.EnterActivity(Activity.Instance.MainEntryActivity, false);
        Close();
    }

    public override void BackFunc() => OnClose();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _cancellation?.Cancel();
        _cancellation?.Dispose();
        _cancellation = null;
        EventManager.RemoveListenner(Ev.ACTIVITY_CUR_TIME_UPDATE, OnTimeUpdate);
        var task = _task;
        _task = null;
        task?.Complete(_isEnterActivity);
    }
}
