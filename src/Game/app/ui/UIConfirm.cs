/*
 * Fills a confirm dialog from one positional parameter list and routes its buttons to the caller's
 * actions. OnRefresh reads the list and stores the two actions in fields; the listeners added in
 * AddEvent read those fields only at the click, so showing the open dialog again swaps the actions
 * without new listeners. A missing or short list leaves just the close button active.
 */
using Engine.Scene;
using Engine.UI;

namespace PuzzleGame.App;

/// <summary>A yes/cancel dialog with a title, a text, up to three buttons and an action per button.</summary>
public sealed class UIConfirm : UIBase
{
    public const int ParameterCount = 9;

    public Node? btnCancle;
    public Node? btnYes;
    public Node? btnClose;
    public Label? txtContent;
    /// <summary>The captions of the yes and cancel buttons.</summary>
    public Label? yesCaption, cancleCaption;
    public Label? txtTitle;
    public Action? OnYesCallback;
    public Action? OnCancleCallback;

    protected override void AddEvent()
    {
        // The action runs before Close, so it still finds the dialog open; an action that throws
        // skips Close.
        AddButtonListenner(btnYes, () => { OnYesCallback?.Invoke(); Close(); }, WindowSound.BtnSound);
        AddButtonListenner(btnCancle, () => { OnCancleCallback?.Invoke(); Close(); }, WindowSound.BtnSound);
        AddButtonListenner(btnClose, Close, WindowSound.BtnSound);
    }

    /// <summary>
    /// Back closes without calling OnCancleCallback, just as the close button does.
    /// </summary>
    public override void BackFunc() => Close();

    protected override void OnRefresh()
    {
        if (_param is not { Length: >= ParameterCount } p)
        {
            // Without the full list there is nothing to confirm; keep only the way out.
            Log.E($"[UI] UIConfirm needs {ParameterCount} parameters, got {_param?.Length ?? 0}.");
            OnYesCallback = OnCancleCallback = null;
            SetYesActive(false);
            SetCancleActive(false);
            SetCloseActive(true);
            return;
        }
        // A value that is not an Action becomes null here, and its button then only closes the
        // dialog.
        OnYesCallback = p[7] as Action;
        OnCancleCallback = p[8] as Action;
        SetContent(p[1] as string);
        SetTitle(p[0] as string);
        SetYesText(p[2] as string);
        SetCancleText(p[3] as string);
        // Only an explicit false hides a button: null or a non-bool in p[4] yields true.
        SetYesActive(p[4] is not bool yes || yes);
        SetCancleActive(p[5] is not bool cancel || cancel);
        SetCloseActive(p[6] is not bool close || close);
    }

    public void SetTitle(string? title) { if (txtTitle != null) txtTitle.Text = title ?? ""; }
    public void SetContent(string? content) { if (txtContent != null) txtContent.Text = content ?? ""; }
    public void SetYesText(string? label) => SetCaption(yesCaption, label);
    public void SetCancleText(string? label) => SetCaption(cancleCaption, label);
    public void SetYesActive(bool active) => btnYes?.SetActive(active);
    public void SetCancleActive(bool active) => btnCancle?.SetActive(active);
    public void SetCloseActive(bool active) => btnClose?.SetActive(active);

    private static void SetCaption(Label? caption, string? label)
    {
        // An empty label keeps the caption already shown, whereas a null title or content blanks
        // its label.
        if (string.IsNullOrEmpty(label) || caption == null) return;
        caption.Text = label;
    }
}
