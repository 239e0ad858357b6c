/*
 * Offers the two things a player can do with one level handed over by the opener: look at the
 * picture or play it. OnRefresh takes the level from the first parameter and settles the start
 * mode, which OnReplay later passes to GameManager, so it must run before a button is used. Both
 * game buttons start the game and then close at once, while cancel, close and back go through
 * BackFunc, which shrinks the popup and closes it from a timer.
 */
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Play;
using PuzzleGame.Sdk;

using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Menu;

/// <summary>A finished picture from the history: view it, or play it again ("Continue" while a replay is under way).</summary>
public sealed class UIChoice : UIPopup
{
    public const float CloseSeconds = 0.4f;

    public Button? btnView, btnReplay, btnCancel, btnClose;
    public Label? replayCaption;
    private ALevel? aLevel;
    private StartMode startMode = StartMode.Replay;
    /// <summary>
    /// Handle of the pending close timer; -1 means that no close is under way.
    /// </summary>
    private int _closeTimer = -1;

    public ALevel? Level => aLevel;
    public StartMode Mode => startMode;

    protected override void AddEvent()
    {
        AddButtonListenner(btnView, OnView, WindowSound.BtnSound);
        AddButtonListenner(btnReplay, OnReplay, WindowSound.BtnSound);
        AddButtonListenner(btnCancel, BackFunc, WindowSound.BtnSound);
        AddButtonListenner(btnClose, BackFunc, WindowSound.BtnSound);
    }

    protected override void OnRefresh()
    {
        aLevel = _param is { Length: > 0 } p ? p[0] as ALevel : null;
        var model = GameManager.HasInstance ? GameManager.Instance.GetModel() : new GameModel();
        var progress = aLevel == null ? 0 : model.GetLevelProgress(aLevel);
        // Progress of 0 or 100 counts as a fresh replay, so only 1 to 99 gives Continue: 45
        // continues, 100 restarts.
        var inProgress = progress > 0 && progress < 100;
        startMode = inProgress ? StartMode.Continue : StartMode.Replay;
        if (replayCaption is { } label)
            label.Text = ILUtil.Translate(inProgress ? "Continue" : "Restart");
    }

    private void OnView()
    {
        if (aLevel == null) { Close(); return; }
        var psd = aLevel.psdID ?? "";
        TuvoSDK.LogEvent(GameDefine.Analytics.VIEW_BTN_CLICK, new Dictionary<string, object> { ["psdID"] = psd });
        GameManager.Instance.StartGame(psd, StartMode.View, aLevel.type);
        Close();
    }

    private void OnReplay()
    {
        if (aLevel == null) { Close(); return; }
        var psd = aLevel.psdID ?? "";
        TuvoSDK.LogEvent(GameDefine.Analytics.REPLAY_BTN_CLICK, new Dictionary<string, object> { ["psdID"] = psd });
        GameManager.Instance.StartGame(psd, startMode, aLevel.type);
        Close();
    }

    /// <summary>Cancel, close and the back key: the popup folds away and closes shortly after.</summary>
    public override void BackFunc()
    {
        // A second press during the 0.4 seconds is ignored, so one timer at most is pending.
        if (_closeTimer != -1) return;
        if (root != null) root.ScaleTo(0.9f, CloseSeconds);
        _closeTimer = Timer.Instance.SetTimeout(CloseSeconds, () => { _closeTimer = -1; Close(); });
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The popup can be destroyed before the timer fires, and its callback would then call
        // Close on a destroyed window.
        if (_closeTimer != -1) Timer.Instance.Stop(_closeTimer);
        _closeTimer = -1;
    }
}
