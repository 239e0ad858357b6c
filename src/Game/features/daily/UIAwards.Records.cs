/*
 * Shows the finished stories and activities of the awards gallery in rows of three cells. A
 * refresh tells the grid how many rows there are, and the grid calls back with a row node and its
 * index, from which FillRow works out the records. Names and times appear at once, while each
 * picture loads in the background and is shown only if its cell still holds the same record.
 */
using Engine.Assets;
using Engine.Scene;
using PuzzleGame.App;

namespace PuzzleGame.Features.Daily;

public sealed partial class UIAwards
{
    /// <summary>One finished story or activity as a gallery cell shows it.</summary>
    public sealed record CompletedRecord(string Id, string Name, string Time, Func<CancellationToken, Task<Sprite?>> Picture);

    /// <summary>
    /// Replaced as a whole by RefreshStoryData, which must run before RefreshStoryView.
    /// </summary>
    private List<CompletedRecord> _storyData = new();
    private List<CompletedRecord> _activityData = new();

    public IReadOnlyList<CompletedRecord> StoryData => _storyData;
    public IReadOnlyList<CompletedRecord> ActivityData => _activityData;

    public void RefreshStoryView() => ShowRows(recycleView, objNone, _storyData.Count);

    public void RefreshActivityView() => ShowRows(activityRV, objActivityNone, _activityData.Count);

    /// <summary>Rows of three.</summary>
    public static int RowCount(int items) => (items + 2) / 3;

    private static void ShowRows(Menu.RecycleView? grid, Node? none, int items)
    {
        // Rounds up: 7 records give (7 + 2) / 3 = 3 rows, and 0 give none, which shows the empty
        // message.
        var rows = RowCount(items);
        grid?.ShowList(rows);
        none?.SetActive(rows == 0);
    }

    /// <summary>
    /// Reads the field at each call, so a row filled after a refresh uses the new list.
    /// </summary>
    private void OnStoryRow(Node row, int index) => FillRow(row, index, _storyData);

    private void OnActivityRow(Node row, int index) => FillRow(row, index, _activityData);

    private void FillRow(Node row, int r, List<CompletedRecord> data)
    {
        row.SetActive(true);
        string[] names = ["pnl_left", "pnl_mid", "pnl_right"];
        var cells = names.Select(n => row.PartAt(n)).ToArray();
        // A row may have shown other records before, and the last one may be only partly full, so
        // all cells are hidden first and just the used ones shown again.
        foreach (var c in cells) c?.SetActive(false);
        for (var k = 0; k < 3; k++)
        {
            // Row 2 covers records 6, 7 and 8; with 7 records only its left cell is filled.
            var i = 3 * r + k;
            if (i >= data.Count || cells[k] == null) continue;
            FillCell(cells[k]!, data[i]);
        }
    }

    private void FillCell(Node cell, CompletedRecord record)
    {
        cell.SetActive(true);
        var item = cell.GetComponent<ItemAwardsStory>();
        if (item == null) return;
        // Set before the load starts, because LoadPicture compares it with its record once the
        // picture arrives.
        item.recordId = record.Id;
        item.imgIcon?.Node.SetActive(false);
        item.objEmpty?.SetActive(true);
        if (item.txtName != null) UIExtension.SetTextWithEllipsis(item.txtName, record.Name);
        if (item.txtTime != null) item.txtTime.Text = record.Time;
        _ = LoadPicture(item, record);
    }

    /// <summary>
    /// Nobody awaits this task, so it handles its own failures: a cancelled load ends quietly, any
    /// other error is logged, and the placeholder stays in both cases.
    /// </summary>
    private async Task LoadPicture(ItemAwardsStory item, CompletedRecord record)
    {
        // Taken before the wait, since OnDisable cancels the source and clears the field.
        var token = _cancellationToken?.Token ?? CancellationToken.None;
        Sprite? sprite;
        try { sprite = await record.Picture(token); }
        catch (OperationCanceledException) { return; }
        catch (Exception e)
        {
            Log.E(e);
            return;
        }
        // During the wait the window may have been disabled, the cell destroyed or the row reused
        // for another record, so all of this is checked again before the cell is touched.
        if (sprite == null || token.IsCancellationRequested || item.IsDestroyed || item.recordId != record.Id || item.imgIcon == null) return;
        item.imgIcon.Sprite = sprite;
        item.imgIcon.Node.SetActive(true);
        item.objEmpty?.SetActive(false);
    }
}
