/*
 * Lists passed levels in a recycled list, two cells to a row. OnBeforStart hands LoopCallBack to
 * the list, then OnRefresh rebuilds completedLevels and announces the row count; the list asks for
 * rows by index and LoopCallBack fills each from that shared list. LoadCell loads a thumbnail
 * asynchronously, under a token that OnDestroy cancels, and wires the cell to open the choice
 * popup with its level.
 */
using Engine.Scene;
using Engine.Tasks;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using PuzzleGame.Sdk;

namespace PuzzleGame.Menu;

/// <summary>The finished main-line and daily pictures, newest first, two to a row; a picture opens the choice popup.</summary>
public sealed class UIHistory : UIBase
{
    public const string ImageKey = "img";

    public Button? btnClose;
    public RecycleView? recycleView;
    public Node? nodeNone, content, line;
    public ScrollView? scrollRect;

    private readonly List<ALevel> completedLevels = new();
    private CancellationTokenSource? cancellationToken;
    private bool _showLine;

    public IReadOnlyList<ALevel> CompletedLevels => completedLevels;

    public override bool HasBanner() => true;

    protected override void OnBeforStart()
    {
        recycleView?.Init(LoopCallBack);
        cancellationToken = new CancellationTokenSource();
        line?.SetActive(false);
        // The list owns the scroll view's change listeners; the divider listens after it.
        scrollRect?.OnValueChanged.AddListener(_ => UpdateLine());
    }

    private void UpdateLine()
    {
        // How far the list has scrolled up from its rest at the top.
        var show = content != null && content.Rect.AnchoredPosition.Y > 10;
        // The handler runs on each scroll change, so the node is switched only when the state
        // flips: an offset of 10 still hides the divider, 11 shows it. The field starts false,
        // matching the line hidden in OnBeforStart.
        if (show == _showLine) return;
        _showLine = show;
        line?.SetActive(show);
    }

    protected override void AddEvent() => AddButtonListenner(btnClose, BackFunc, WindowSound.BtnSound);

    public override void BackFunc() => Close();

    protected override void OnRefresh()
    {
        completedLevels.Clear();
        completedLevels.AddRange(PassedPictures());
        var n = completedLevels.Count;
        // Rounds up so that an odd last picture gets its own row: 5 pictures give 3 rows, and row
        // 2 holds index 4 on the left and nothing on the right.
        if (n > 0) recycleView?.ShowList((n + 1) / 2);
        nodeNone?.SetActive(n == 0);
    }

    /// <summary>The passed main-line and daily levels the content still holds, most recently passed first.</summary>
    public static List<ALevel> PassedPictures()
    {
        var levels = new List<ALevel>();
        foreach (var name in PlayerData.Instance.GetPassPSDIDs())
        {
            var (psdID, type) = ConfigManager.GetPSDIDByLevelName(name);
            // Names that resolve to another level type or to no id are skipped, as are levels the
            // configuration no longer returns just below.
            if (type is not (LevelType.MainLine or LevelType.Daily) || string.IsNullOrEmpty(psdID)) continue;
            if (ConfigManager.Instance.GetLevel(psdID, type, "", false) is { } level) levels.Add(level);
        }
        // Newest first depends on GetPassPSDIDs returning names in the order they were passed.
        levels.Reverse();
        return levels;
    }

    public void LoopCallBack(Node row, int r)
    {
        row.SetActive(true);
        // Row r shows indexes 2r and 2r + 1, each checked against the count. Loads are started
        // without waiting, so a row appears before its pictures arrive.
        if (row.PartAt("pnl_left") is { } left && 2 * r < completedLevels.Count) LoadCell(left, completedLevels[2 * r]).Forget("[UIHistory] cell");
        var right = row.PartAt("pnl_right");
        if (right == null) return;
        if (2 * r + 1 < completedLevels.Count) LoadCell(right, completedLevels[2 * r + 1]).Forget("[UIHistory] cell");
        else right.SetActive(false);
    }

    public async Task LoadCell(Node cell, ALevel level)
    {
        cell.SetActive(true);
        var psd = level.psdID ?? "";
        var thumbnail = cell.PartAt("img_thumbnail");
        var image = thumbnail?.GetComponent<Image>();
        var recorder = thumbnail?.GetOrAddComponent<Recorder>();
        // Marks which picture the cell now wants. The check after the await compares against this
        // mark, since the cell may have been given another level by then.
        recorder?.SetKeyValue(ImageKey, psd);
        if (image != null) image.Enabled = false;
        cell.PartAt("img_empty")?.SetActive(true);
        AddButtonListenner(cell.GetOrAddComponent<Button>(), () =>
        {
            TuvoSDK.LogEvent(GameDefine.Analytics.HISTORY_OPEN_LEVEL, new Dictionary<string, object> { ["psdID"] = psd });
            UIManager.Instance.Show(UIID.UIChoice, [level]);
        }, WindowSound.BtnSound);
        var model = GameManager.HasInstance ? GameManager.Instance.GetModel() : new GameModel();
        var tag = GetTag();
        try
        {
            var cab = await UIItemCell.PictureBundle(model.GetThumbanilAbPath(level, true), tag, ContentRoot(), cancellationToken?.Token ?? CancellationToken.None);
            // After the wait the window may be gone, the image destroyed or the cell reused; in
            // each case the late result is dropped. If it passes but no sprite can be read, the
            // empty placeholder stays visible.
            if (IsWindowGone || image == null || image.IsDestroyed || recorder?.GetValue(ImageKey) != psd) return;
            if (UIItemCell.Picture(UIItemCell.FinishPath(psd), cab, tag) is not { } sprite) return;
            image.Sprite = sprite;
            image.Enabled = true;
            cell.PartAt("img_empty")?.SetActive(false);
        }
        catch (OperationCanceledException)
        {
            Log.I("[UIHistory] thumbnail of " + psd + " cancelled with the window");
        }
    }

    private static string ContentRoot()
    {
        try { return ZQCDNConfig.GetContentDownloadRoot(); }
        catch (InvalidOperationException) { return ""; }
    }

    protected override void OnDestroy()
    {
        // Cancelling first ends the waiting thumbnail loads, which LoadCell logs quietly instead
        // of reporting as failures.
        cancellationToken?.Cancel();
        cancellationToken?.Dispose();
        cancellationToken = null;
    }
}
