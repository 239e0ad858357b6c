/*
 * Checks the activity list window against scenes that fix a date, a history and stored progress,
 * and follows the list as that state changes while it is open. Open does the common work: it moves
 * the clock, refreshes the current activity, marks history, progress and completion, and then
 * shows the window, since the first build reads what is set by then. Later changes reach the rows
 * through a rebuild, which the tests trigger by assigning Schedule.MainEntryActivity and stepping
 * frames. The rows are compared both through ShownCells and through the active children of the
 * content node, so a leftover row would be noticed.
 */
using Engine.Assets;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;

namespace Game.Tests.Activity;

/// <summary>The activity list: which sections show, the order of the past activities, and what each row says.</summary>
public sealed class ActivityListWindowTests : ActivityFixture
{
    /// <summary>
    /// The ids deliberately do not run in date order (90002 is January, 90004 February, 90001
    /// March, 90003 May), so sorting by id or by load order would not give the expected rows.
    /// </summary>
    private static readonly ActivityRow March = new("90001", Utc(2019, 3, 10), Utc(2019, 3, 15));
    private static readonly ActivityRow January = new("90002", Utc(2019, 1, 1), Utc(2019, 1, 5));
    private static readonly ActivityRow May = new("90003", Utc(2019, 5, 1), Utc(2019, 5, 5));
    private static readonly ActivityRow February = new("90004", Utc(2019, 2, 1), Utc(2019, 2, 3));

    public ActivityListWindowTests()
    {
        ActivityWindowTemplates.Register(TemplateRegistry.Of(Host.World));
        Load(March, January, May, February);
    }

    /// <summary>A list scene: the date, the activities in the history, stored progress (cur, total) and the complete ones.</summary>
    public sealed record Scene(string Name, DateTime At, string[] Opened, (string Id, int Cur, int Total)[] Progress, string[] Complete,
        bool None, string? Current, bool HistoryTitle, string[] Rows)
    {
        /// <summary>
        /// Keeps the label of a theory case down to the scene's name instead of the record's full
        /// member listing.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The history title is expected only where a current activity and a history appear together.
    /// In the sorted scene 90004 stands at 1 of 5 and leads, 90002 is complete at 8 of 8 and
    /// follows, and 90003 has no progress and comes last although May is the latest start.
    /// </summary>
    private static readonly Scene[] AllScenes =
    [
        new("nothing running, no history", Utc(2026, 8, 1), [], [], [], None: true, Current: null, HistoryTitle: false, Rows: []),
        new("current only", Utc(2026, 3, 12, 12), [], [], [], None: false, Current: "90001", HistoryTitle: false, Rows: []),
        new("history only", Utc(2026, 8, 1), ["90002", "90003"], [], [], None: false, Current: null, HistoryTitle: false,
            Rows: ["90003", "90002"]),
        // Started before unstarted, incomplete before complete among the started, then the later start.
        new("current and a sorted history", Utc(2026, 3, 12, 12), ["90002", "90003", "90004"],
            [("90002", 8, 8), ("90004", 1, 5)], ["90002"], None: false, Current: "90001", HistoryTitle: true,
            Rows: ["90004", "90002", "90003"]),
        new("two unstarted: the later start first", Utc(2026, 8, 1), ["90002", "90004"], [], [], None: false, Current: null,
            HistoryTitle: false, Rows: ["90004", "90002"]),
    ];

    public static TheoryData<Scene> Scenes() => new(AllScenes);

    /// <summary>
    /// Single throws when a name is missing or used twice, so a renamed scene fails loudly.
    /// </summary>
    private static Scene Named(string name) => AllScenes.Single(s => s.Name == name);

    private UIActivityList Open(Scene scene)
    {
        At(scene.At);
        Schedule.RefreshCurActivity();
        // The alreadyOpened flag is what puts an activity into the history; being in the database
        // is not enough, as the first scene shows with four loaded and no rows.
        foreach (var id in scene.Opened) Activity(id).alreadyOpened = true;
        foreach (var (id, cur, total) in scene.Progress) Schedule.SaveActivityProgress(cur, total, id);
        // Completion is a flag of its own beside the stored progress, so a finished activity in a
        // scene sets both.
        foreach (var id in scene.Complete) Activity(id).isComplete = true;
        UIManager.Instance.Show(UIID.UIActivityList);
        Step(5);
        return UIManager.Instance.GetUI<UIActivityList>(UIID.UIActivityList) ?? throw new InvalidOperationException("no list");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_list_shows_its_sections_and_the_past_activities_in_order(Scene scene)
    {
        var list = Open(scene);
        Assert.Equal(scene.None, list.objNone!.ActiveSelf);
        Assert.Equal(!scene.None, list.scrollRect!.Node.ActiveSelf);
        // With no activity running CurActivity is null, and the null-conditional read makes that
        // match a scene whose Current is null.
        Assert.Equal(scene.Current, list.CurActivity?.psdId);
        var hasCur = scene.Current != null;
        Assert.Equal(hasCur, list.curCell!.Node.ActiveSelf);
        Assert.Equal(hasCur, list.objCurTitle!.ActiveSelf);
        Assert.Equal(hasCur, list.objCurLine!.ActiveSelf);
        Assert.Equal(scene.HistoryTitle, list.objHisTitle!.ActiveSelf);
        Assert.Equal(scene.Rows, list.ShownCells.Select(c => c.recordId));
        // The rows are what the list shows: active, under the list, in order after the template.
        var shown = list.content!.Children.Where(n => n.ActiveSelf && n.GetComponent<ItemActivityView>() is { } v && v != list.curCell)
            .Select(n => n.GetComponent<ItemActivityView>()!.recordId);
        Assert.Equal(scene.Rows, shown);
    }

    [Fact]
    public void Each_row_shows_its_progress_completion_and_countdown_and_a_refresh_reuses_the_rows()
    {
        var list = Open(Named("current and a sorted history"));
        var rows = list.ShownCells.ToDictionary(c => c.recordId);

        // Stored progress as text and bar; none stored: neither.
        Assert.Equal("1/5", rows["90004"].txtProgress!.Text);
        Assert.True(rows["90004"].txtProgress!.Node.ActiveSelf);
        // 1 of 5 steps gives a bar value of 0.2.
        Assert.Equal(0.2f, rows["90004"].sldProgress!.Value, 3);
        Assert.False(rows["90003"].txtProgress!.Node.ActiveSelf);
        Assert.False(rows["90003"].sldProgress!.Node.ActiveSelf);
        Assert.True(rows["90002"].objComplete!.ActiveSelf);
        Assert.False(rows["90004"].objComplete!.ActiveSelf);
        Assert.All(rows.Values, r => Assert.False(r.objPrice!.ActiveSelf));
        // Past activities are not running: no countdown and no play button.
        Assert.All(rows.Values, r => Assert.False(r.objTimeNode!.ActiveSelf || r.btnPlay!.Node.ActiveSelf));
        Assert.Equal(Schedule.GetActivityName("90004"), rows["90004"].txtName!.Text);

        // The running one counts down; on its last day each second turns the clock hand a quarter.
        var cur = list.curCell!;
        Assert.True(cur.objTimeNode!.ActiveSelf && cur.btnPlay!.Node.ActiveSelf);
        Assert.Equal(PuzzleGame.Features.Activity.ConvertTime(Schedule.CurTime), cur.txtTime!.Text);
        var turn = cur.trTimeArrow!.Rect.LocalRotation;
        // Setting CurTime updates the cell at once, with no frame stepped in between: 3600 seconds
        // read as 01:00:00 and the hand has moved by one quarter turn.
        Schedule.CurTime = 3600;
        Assert.Equal("01:00:00", cur.txtTime.Text);
        Assert.Equal(turn - 90, cur.trTimeArrow.Rect.LocalRotation);

        // A change of the current activity rebuilds the list from the same pooled rows.
        var before = list.ShownCells.Select(c => c.Node).ToHashSet();
        // May now moves from unstarted to complete with 3 of 3, which should lift it above January
        // but leave it below the incomplete February.
        Activity("90003").isComplete = true;
        Schedule.SaveActivityProgress(3, 3, "90003");
        // Assigning the value it already holds is enough to have the list rebuilt; the call is
        // made for that effect and must come after the two changes above.
        Schedule.MainEntryActivity = Schedule.MainEntryActivity;
        Step(2);
        // Both complete now: the later start first.
        Assert.Equal(["90004", "90003", "90002"], list.ShownCells.Select(c => c.recordId));
        Assert.True(list.ShownCells.All(c => before.Contains(c.Node)));
        // Counts the active rows under the content apart from the current cell, so an old row left
        // visible by the rebuild would make it more than three.
        Assert.Equal(3, list.content!.Children.Count(n => n.ActiveSelf && n.GetComponent<ItemActivityView>() != null && n != list.curCell!.Node));
    }

    [Fact]
    public void A_history_longer_than_the_row_pool_is_listed_once_after_every_rebuild()
    {
        // Twelve past activities, two more than the pool keeps.
        var rows = Enumerable.Range(0, 12).Select(i => new ActivityRow((90010 + i).ToString(System.Globalization.CultureInfo.InvariantCulture),
            Utc(2019, 1 + i % 12, 1), Utc(2019, 1 + i % 12, 2))).ToArray();
        Load(rows);
        // The first scene opens with an empty history; the flags are set afterwards, so the rows
        // first appear in the rebuilds below.
        var list = Open(AllScenes[0]);
        foreach (var r in rows) Activity(r.PsdId).alreadyOpened = true;
        for (var rebuild = 0; rebuild < 3; rebuild++)
        {
            // With no current activity all twelve belong to the history, even 90017, whose window
            // begins on this scene's own date, 1 August.
            Schedule.MainEntryActivity = null;
            Step(2);
            var shown = list.content!.Children.Where(n => n.ActiveSelf && n.GetComponent<ItemActivityView>() != null && n != list.curCell!.Node).ToList();
            Assert.Equal(12, shown.Count);
            // The count above finds rows left over from an earlier rebuild; the distinct ids find
            // one activity shown twice in place of another.
            Assert.Equal(12, shown.Select(n => n.GetComponent<ItemActivityView>()!.recordId).Distinct().Count());
        }
    }

    [Fact]
    public void Coins_and_stars_follow_the_balance_and_large_coin_counts_are_shortened()
    {
        var list = Open(AllScenes[0]);
        // The balances change after the window is open, so the labels must follow them. 12,345
        // coins are 12.345 thousand, shown with two decimals as 12.35K.
        Player.UserCoins = new EInt(12_345);
        Player.UserStars = new EInt(77);
        Step(1);
        Assert.Equal("12.35K", list.txtCoinCount!.Text);
        Assert.Equal("77", list.txtStarCount!.Text);
    }
}
