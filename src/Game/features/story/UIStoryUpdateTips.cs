/*
 * Presents one story in a popup, given its id and optionally a queue task as parameters. OnRefresh
 * fills in the name and starts loading the thumbnail, with an empty frame shown until it arrives.
 * The close and confirm buttons share OnClose, which sends MAIN_STORY_ICON_ANIM with the story id
 * before closing. The task is completed in OnDestroy, so the queue continues however the popup
 * goes away.
 */
using Engine.Assets;
using Engine.Scene;
using Engine.Tasks;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;

namespace PuzzleGame.Features.Story;

/// <summary>Announces a new story with its cover thumbnail; ends its task when it goes.</summary>
public sealed class UIStoryUpdateTips : UIPopup
{
    public Button? btnClose, btnCloseBG, btnConfirm;
    public Image? imgIcon;
    public Node? objEmpty;
    public Label? txtTitle, txtName;

    private CancellationTokenSource? _cancellation;
    /// <summary>
    /// Set by the first tap on any of the three buttons and not reset, so quick repeated taps send
    /// the event just once.
    /// </summary>
    private bool _playing;
    private string _psdId = "";
    private TaskEntity? _entity;

    /// <summary>The announced story's id.</summary>
    public string StoryId => _psdId;

    protected override void OnCreate()
    {
        base.OnCreate();
    }

    protected override void OnBeforStart()
    {
        base.OnBeforStart();
        _shieldCloseAnim = true;
        _cancellation = new CancellationTokenSource();
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnClose, OnClose, WindowSound.BtnSound);
        AddButtonListenner(btnCloseBG, OnClose, WindowSound.BtnSound);
        AddButtonListenner(btnConfirm, OnClose, WindowSound.BtnSound);
    }

    protected override void OnRefresh()
    {
        // Without parameters the popup keeps the story and task it already has.
        if (_param is not { Length: > 0 } p) return;
        _psdId = p[0]?.ToString() ?? "";
        if (p.Length > 1) _entity = p[1] as TaskEntity;
        if (txtName != null) txtName.Text = StoryHelper.GetStoryName(_psdId);
        objEmpty?.SetActive(true);
        imgIcon?.Node.SetActive(false);
        LoadIcon().Forget("[Story] update picture " + _psdId);
    }

    private async Task LoadIcon()
    {
        Sprite? sprite;
        try { sprite = await StoryHelper.GetIconThumb(_psdId, GetTag(), _cancellation?.Token ?? CancellationToken.None); }
        catch (InvalidOperationException e)
        {
            Log.E("[Story] update picture of " + _psdId + ": " + e.Message);
            return;
        }
        if (IsDestroyed || sprite == null || imgIcon == null) return;
        objEmpty?.SetActive(false);
        imgIcon.Sprite = sprite;
        imgIcon.Node.SetActive(true);
    }

    private void OnClose()
    {
        if (_playing) return;
        _playing = true;
        EventManager.Dispatch(GameDefine.Event.MAIN_STORY_ICON_ANIM, new EventData<string>(_psdId));
        Close();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _cancellation?.Cancel();
        _cancellation?.Dispose();
        _cancellation = null;
        // The field is emptied before Complete runs, so the task cannot be completed a second time
        // from here.
        var entity = _entity;
        _entity = null;
        entity?.Complete(false);
    }
}
