using System.Globalization;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Devtools;

namespace PuzzleGame.Play;

/// <summary>
/// The check-mode marks of the level-complete screen: a tester marks the level passed or failed on the
/// level-metadata service and sees the level's pass count. Developer builds only.
/// </summary>
public sealed partial class UIGameWin
{
    public const string UaNeedsNoCheck = "UA关卡不需要验收";

    /// <summary>Check mode counts only in a developer build: a release build never shows the marks.</summary>
    private bool InCheckMode => DeveloperBuild.Enabled && model?.IsCheckMode == true;

    private void ShowCheckMarks()
    {
        var check = InCheckMode;
        btnTestPass?.SetActive(check);
        btnTestFail?.SetActive(check);
        txtPassCount?.SetActive(check);
        if (check) SetPassCount(FirebaseStorageHelper.Instance.GetLevelPassCount(_curLevel?.psdID));
    }

    private void AddCheckMarkEvents()
    {
        AddButtonListenner(btnTestPass, () => MarkLevel(1), WindowSound.BtnSound);
        AddButtonListenner(btnTestFail, () => MarkLevel(-1), WindowSound.BtnSound);
    }

    private void MarkLevel(int diff)
    {
        if (!InCheckMode || _curLevel?.psdID is not { } psdID) return;
        if (_curLevel.GetLevelTypeByPSDID() == LevelType.UA)
        {
            UIManager.Instance.Show(UIID.UIToast, [UaNeedsNoCheck]);
            return;
        }
        var generation = _curLevel.gameGeneration;
        Action confirm = () =>
        {
            var helper = FirebaseStorageHelper.Instance;
            // Before the level list arrived the client sends nothing, so no waiting window that nothing closes.
            if (!helper.isInitialized)
            {
                Log.W("UIGameWin: the level-metadata client is not initialised; the mark was not sent");
                return;
            }
            UIManager.Instance.Show(UIID.UILoading, [LoadingType.Waiting]);
            helper.ChangePassCountMeta(psdID, generation, diff, count =>
            {
                UIManager.Instance.Remove(UIID.UILoading);
                if (!IsWindowGone) SetPassCount(count);
            });
        };
        Action cancel = () => { };
        UIManager.Instance.Show(UIID.UIConfirm,
            ["确认", "是否标记 PSD ID: <color=red>" + psdID + "</color>", "", "", true, true, true, confirm, cancel]);
    }

    private void SetPassCount(int count)
    {
        var label = txtPassCount?.GetComponent<Label>();
        if (label == null) return;
        label.Text = string.Format(CultureInfo.InvariantCulture, "P-{0}", count);
        label.Color = count <= 0 ? FirebaseStorageHelper.Red : FirebaseStorageHelper.Green;
    }
}
