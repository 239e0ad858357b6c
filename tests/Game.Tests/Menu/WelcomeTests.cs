/*
 * Checks what the welcome popup shows and what its buttons set off. Most tests prepare player
 * progress, saved level progress, buffs or translations, then open the popup with OpenWelcome and
 * read its nodes and the recorded analytics events; the preparation must come first for the popup
 * to open with it. The queue tests open the popup as a task of a TaskQueue instead, through the
 * TASK_ENTITY_FIRE event, to prove that each way out lets the queue finish. StandingGameView plays
 * the live puzzle screen for the welcome-back case.
 */
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using An = PuzzleGame.App.GameDefine.Analytics;
using TaskName = PuzzleGame.App.GameDefine.Task;

namespace Game.Tests.Menu;

/// <summary>A puzzle screen that is only there: registered with the level run, alive and shown.</summary>
internal sealed class StandingGameView : IPuzzleGameView
{
    /// <summary>
    /// Both flags are true so that the level run sees a live, visible puzzle screen. The loading
    /// methods return completed tasks, so no caller is held up waiting for them.
    /// </summary>
    public bool IsViewAlive => true;
    public bool IsViewActive => true;
    public Task LoadBg() => Task.CompletedTask;
    public Task LoadRole(bool isRecover, bool isAnim) => Task.CompletedTask;
    public Task LoadLineTemplate() => Task.CompletedTask;
    public Task RemoveLineTemplate() => Task.CompletedTask;
    public Task LoadAutoPatches(List<APatch> patches, bool isAnim, bool isRecover) => Task.CompletedTask;
    /// <summary>
    /// Returns false without calling complete, so code that relies on the callback does not go on
    /// from here.
    /// </summary>
    public bool InitPatches(int stage, Action complete) => false;
    public void GameWin(bool isDrop, bool hasDoubleBuff) { }
    public void CheckDownloadNextLevelRes() { }
    public IEnumerable<(APatch Patch, bool IsMagicCopy)> PuzzleBasePatches() => [];
}

public sealed class WelcomeTests : MenuFixture
{
    private static string PlayLabel(UIWelcomeCustom w) => w.btnPlay!.Node.Find("txt")!.GetComponent<Engine.UI.Label>()!.Text;

    /// <summary>
    /// Progress is stored under two separate keys per level: a percentage from 0 to 100 that drives
    /// the slider, and a ready-made text shown as it is. Both are needed for a consistent progress
    /// row.
    /// </summary>
    private static void SaveProgress(ALevel level, float percent, string text)
    {
        var model = GameManager.Instance.GetModel();
        LocalStoreage.SetFloat(model.GetLevelProgressKey(level), percent);
        LocalStoreage.SetString(model.GetLevelProgressStringKey(level), text);
    }

    [Fact]
    public void An_invitation_to_level_three_without_progress_shows_its_description_and_cover()
    {
        Passed(2);
        var level = Config.GetLevel(3, LevelType.MainLine)!;

        var w = OpenWelcome(level.psdID!, LevelType.MainLine, false);

        // The description is a translation term built on the level number, here level3_text, and
        // not the translated text.
        Assert.Equal("level3_text", w.DescriptionTerm);
        Assert.True(w.objDesNode!.ActiveSelf);
        Assert.False(w.objProgressNode!.ActiveSelf);
        Assert.Equal("Play Daily", PlayLabel(w));
        // Level 3 uses the special icon with a cover picture; level 6, further down, uses the
        // ordinary icon with the finished picture.
        Assert.True(w.imgSpecialIcon!.Node.ActiveSelf);
        Assert.False(w.imgIcon!.Node.ActiveSelf);
        AssertPicture("StoryTextures/story_coverp3.png", w.imgSpecialIcon.Sprite);
        Assert.False(w.objMainNode!.ActiveSelf);
        Assert.Equal("MainLine", EventParam(An.LEVEL_START_POPUP_SHOW, "type"));
    }

    [Fact]
    public void An_invitation_to_level_three_with_progress_shows_the_progress_row_and_continue()
    {
        Passed(2);
        var level = Config.GetLevel(3, LevelType.MainLine)!;
        SaveProgress(level, 40, "4/10");

        var w = OpenWelcome(level.psdID!, LevelType.MainLine, false);

        Assert.True(w.objProgressNode!.ActiveSelf);
        Assert.Equal("4/10", w.txtPro!.Text);
        // The slider runs from 0 to 1, so the saved 40 percent becomes 0.4, compared to three
        // decimals.
        Assert.Equal(0.4f, w.sldPro!.Value, 3);
        Assert.Equal("Continue", PlayLabel(w));
        Assert.True(w.imgSpecialIcon!.Node.ActiveSelf);
        // With progress the description row is left as it was.
        Assert.False(w.objDesNode!.ActiveSelf);
        Assert.Equal("", w.DescriptionTerm);
    }

    [Theory]
    [InlineData(null, "Continue")]
    [InlineData("Weiter", "Weiter")]
    public void The_continue_label_is_the_translation_or_else_the_term_never_blank(string? translation, string label)
    {
        // A null translation leaves the term unset, which makes the label fall back to the term's
        // own name. The term is set before the popup opens because the label is read right after.
        if (translation != null) LocalizationPackage.SetTerm("en", "Continue", translation);
        Passed(2);
        var level = Config.GetLevel(3, LevelType.MainLine)!;
        SaveProgress(level, 40, "4/10");

        var w = OpenWelcome(level.psdID!, LevelType.MainLine, false);

        Assert.Equal(label, PlayLabel(w));
    }

    [Fact]
    public void An_invitation_to_level_six_shows_the_finished_picture_without_description()
    {
        Passed(5);
        var level = Config.GetLevel(6, LevelType.MainLine)!;

        var w = OpenWelcome(level.psdID!, LevelType.MainLine, false);
        Host.Step(2);

        Assert.False(w.objDesNode!.ActiveSelf);
        Assert.True(w.imgIcon!.Node.ActiveSelf);
        Assert.False(w.imgSpecialIcon!.Node.ActiveSelf);
        // The expected path comes from UIItemCell.FinishPath, so the popup and the item cells must
        // agree on where the finished picture lies.
        AssertPicture(UIItemCell.FinishPath("p6"), w.imgIcon.Sprite);
        // Same compares references: the icon must carry the popup's own matPhotoMain instance, not
        // an equal copy.
        Assert.Same(w.matPhotoMain, w.imgIcon.Material);
    }

    [Theory]
    [InlineData(LevelType.MainLine, "Level 4 of the line")]
    [InlineData(LevelType.Daily, "March 7")]
    public void The_title_follows_the_level_type(LevelType type, string title)
    {
        // The main-line title puts the level number into the "level" format, giving "Level 4 of
        // the line". The daily title takes the month's name from the term Daily-3 and adds the
        // day, so 2024-3-7 reads "March 7".
        LocalizationPackage.SetTerm("en", "level", "Level {0} of the line");
        LocalizationPackage.SetTerm("en", "Daily-3", "March");
        Passed(3);
        var level = type == LevelType.Daily ? Config.GetLevel(1, LevelType.Daily, "2024-3-7")! : Config.GetLevel(4, LevelType.MainLine)!;

        var w = OpenWelcome(level.psdID!, type, false);

        Assert.Equal(title, w.txtTitle!.Text);
    }

    [Fact]
    public void Without_a_translation_of_the_level_format_the_title_is_left_as_it_was()
    {
        Passed(3);
        // No "level" term is set here, so there is no format to fill and the title keeps its
        // initial text.
        var w = OpenWelcome("p4", LevelType.MainLine, false);
        Assert.Equal(UIWelcomeCustom.WelcomeTitle, w.txtTitle!.Text);
    }

    [Fact]
    public void A_welcome_back_over_the_puzzle_screen_shows_the_main_row_and_the_props_on_their_second_background()
    {
        Passed(3);
        BuffMgr.Instance.AddBuff(BuffType.UnlimitedUseRegroup, 600);
        // The view is registered before the popup opens; together with welcomeBack being true it
        // gives the popup its main row.
        GameManager.Instance.RegistGameView(new StandingGameView());

        var w = OpenWelcome("p4", LevelType.MainLine, true);

        Assert.True(w.HasMain);
        Assert.True(w.objMainNode!.ActiveSelf);
        Assert.True(w.objPropsNode!.ActiveSelf);
        // Props sit on the second background here; without the main row, as in the expiring hint
        // test, they sit on the first.
        Assert.True(w.objBg2!.ActiveSelf);
        Assert.False(w.objBg1!.ActiveSelf);
        // Only the regroup buff was added, so of hint, regroup and magic just the middle entry may
        // show.
        Assert.Equal((false, true, false), (w.objHint!.ActiveSelf, w.objRegroup!.ActiveSelf, w.objMagic!.ActiveSelf));
        // A welcome back is not an invitation, so it must not report the invitation's show event.
        Assert.Equal(0, EventCount(An.LEVEL_START_POPUP_SHOW));
    }

    [Fact]
    public void The_double_puzzle_row_counts_down_to_the_buffs_end()
    {
        Passed(3);
        BuffMgr.Instance.AddBuff(BuffType.DoublePuzzle, 125);

        var w = OpenWelcome("p4", LevelType.MainLine, false);

        Assert.True(w.objBuffNode!.ActiveSelf);
        // 125 seconds is 02:05; the label is expected to read one second less once the popup is
        // open.
        Assert.Equal("02:04", w.doubleBuffTimeNode!.txtTime!.Text);
        // The double-puzzle buff has a row of its own and must not bring up the props row.
        Assert.False(w.objPropsNode!.ActiveSelf);
    }

    [Fact]
    public void An_expiring_hint_buff_takes_its_entry_away_and_with_it_the_props_row()
    {
        Passed(3);
        BuffMgr.Instance.AddBuff(BuffType.UnlimitedUseHint, 30);
        var w = OpenWelcome("p4", LevelType.MainLine, false);
        Assert.True(w.objHint!.ActiveSelf);
        Assert.True(w.objBg1!.ActiveSelf);
        // Taken while the props row is still shown, as the baseline for the layout after it goes.
        var (gap, card) = PlayUnderRows(w);

        // Moves the clock past the buff's 30 seconds; the frames stepped next give the open popup
        // its chance to notice.
        Clock.Now += TimeSpan.FromSeconds(60);
        Host.Step(2);

        Assert.False(w.objPropsNode!.ActiveSelf);
        // Play moves up under the rows left and the card is shortened: no empty band above Play.
        var (gapAfter, cardAfter) = PlayUnderRows(w);
        // The gap must match to one decimal while the card loses more than 50 units: the removed
        // row's height comes off the card and is not left as empty space.
        Assert.Equal(gap, gapAfter, 1);
        Assert.True(cardAfter < card - 50, $"the card stayed {cardAfter} tall (was {card})");
    }

    /// <summary>The room between the lowest shown row and Play's top, and the card's height.</summary>
    private static (float Gap, float Card) PlayUnderRows(UIWelcomeCustom w)
    {
        // AnchoredPosition is where the pivot lies, so the bottom is the pivot's height less the
        // part of the node below it: at Y -100 with height 80 and pivot 0.5 it is -140.
        static float Bottom(Engine.Scene.Node n) => n.Rect.AnchoredPosition.Y - n.Rect.Size.Y * n.Rect.Pivot.Y;
        // Hidden rows are left out, as they take no room. At least one row must be shown, because
        // Min throws on an empty list.
        var rows = new[] { w.objDesNode, w.objProgressNode, w.objBuffNode, w.objPropsNode }.Where(n => n is { ActiveSelf: true }).ToList();
        var play = w.btnPlay!.Node;
        var top = play.Rect.AnchoredPosition.Y + play.Rect.Size.Y * (1 - play.Rect.Pivot.Y);
        // Y grows upwards, so the lowest row has the smallest bottom. With that at -140 and Play's
        // top at -270 the gap is 130. The card is Play's parent, so moving Play to another parent
        // would change what is measured.
        return (rows.Min(r => Bottom(r!)) - top, play.Parent!.Rect.Size.Y);
    }

    // level type of the invitation, the record its close leaves ("" none)
    [Theory]
    [InlineData(LevelType.MainLine, false, "ALREADY_CLOSE_WELCOME")]
    [InlineData(LevelType.Daily, false, "ALREADY_DAILY_CLOSE_WELCOME")]
    [InlineData(LevelType.Story, false, "ALREADY_STORY_CLOSE_WELCOME")]
    [InlineData(LevelType.MainLine, true, "")]
    public void Closing_an_invitation_records_its_kind_and_closing_a_welcome_back_records_nothing(LevelType type, bool welcomeBack, string key)
    {
        // Gives the Story case a picture to open, 50001, the id chosen below for that type.
        Config.InitStoryDB("""[["s1",[["50001","1","1","1","h"]],"{\"DEFAULT\":10}","1","50001","US","c1"]]""", "local");
        Passed(3);
        // Each type needs an id that its own catalogue holds, since a welcome for an unknown
        // picture closes by itself.
        var psd = type == LevelType.Daily ? Config.GetLevel(1, LevelType.Daily, "2024-3-7")!.psdID! : type == LevelType.Story ? "50001" : "p4";
        var w = OpenWelcome(psd, type, welcomeBack);

        w.btnClose!.OnClick.Invoke();
        Host.Step(2);

        Assert.Null(Welcome());
        // Looks at all three records, so a close that writes the wrong one, or one too many,
        // fails; with an empty key none of them may be set.
        foreach (var k in new[] { "ALREADY_CLOSE_WELCOME", "ALREADY_DAILY_CLOSE_WELCOME", "ALREADY_STORY_CLOSE_WELCOME" })
            Assert.Equal(k == key ? 1 : 0, LocalStoreage.GetInt(k, 0));
    }

    /// <summary>A queue whose welcome task opens the popup as the main screen does.</summary>
    private TaskQueue QueueOpening(string psdID, LevelType type, bool welcomeBack, out Func<bool> finished)
    {
        // A lambda cannot capture an out parameter, so the queue's end is noted in this local and
        // handed out through a function that reads its current value.
        var done = false;
        var queue = new TaskQueue(() => done = true);
        // The order psdID, type, welcomeBack matters: the listener below takes the values out by
        // index.
        queue.AddTask(TaskName.ACTION_MAIN_WELCOME_BACK, new object[] { psdID, type, welcomeBack });
        EventManager.AddListenner(GameDefine.Event.TASK_ENTITY_FIRE, data =>
        {
            // Only event data holding a string, a parameter array and a task in that order is
            // handled. The task is passed on as the popup's fourth parameter, which lets the popup
            // complete it; without that the queue would wait on.
            if (data is EventData<object?[]> { Data: [string, object?[] p, TaskEntity task, ..] })
                Ui.Show(UIID.UIWelcomeBack, [p[0], p[1], p[2], task]);
        });
        finished = () => done;
        return queue;
    }

    [Fact]
    public void A_welcome_for_a_picture_the_content_does_not_hold_closes_with_a_log_and_lets_the_queue_go_on()
    {
        Passed(3);
        var queue = QueueOpening("missing", LevelType.MainLine, false, out var finished);

        queue.Execute();
        Host.Step(3);

        Assert.Null(Welcome());
        // The popup has to complete its task even though it had nothing to show, or the queue
        // would stop at it.
        Assert.True(finished());
        Assert.Contains(LogSink.Lines, l => l.Message.Contains("no level for psdID missing"));
        Assert.Equal(0, EventCount(An.LEVEL_START_POPUP_SHOW));
    }

    [Fact]
    public void Play_on_an_invitation_starts_the_level_and_ends_the_queue_run_so_the_next_refresh_can_run_it_again()
    {
        Passed(3);
        var queue = QueueOpening("p4", LevelType.MainLine, false, out var finished);
        queue.Execute();
        Host.Step(3);
        var w = Welcome()!;
        // Added while the welcome task is still running, to see whether Play moves on to it.
        queue.AddTask(TaskName.ACTION_MISSION_INTRO, null);

        w.btnPlay!.OnClick.Invoke();
        Host.Step(2);

        Assert.Equal("p4", EventParam(An.CONTINUE_GAME_BTN_CLICK, "psdID"));
        Assert.Equal("MainLine", EventParam(An.LEVEL_START_POPUP_CLICK_PLAY, "type"));
        Assert.Equal("p4", EventParam(An.GAME_RESOURCE_START_LOADING, "psdID"));
        // The queue reports its end although the intro is still waiting in it: Play ends the whole
        // run and does not start the next task over the level being loaded.
        Assert.True(finished());
        Assert.False(queue.IsRunning);
        // The intro queued behind it waits for the next run.
        Assert.NotNull(queue.SearchTask(TaskName.ACTION_MISSION_INTRO));
    }

    [Fact]
    public void Main_on_a_welcome_back_leaves_the_level_opens_the_main_screen_and_completes_the_task()
    {
        Passed(3);
        var queue = QueueOpening("p4", LevelType.MainLine, true, out var finished);
        queue.Execute();
        Host.Step(3);
        var w = Welcome()!;

        w.btnMain!.OnClick.Invoke();
        Host.Step(3);

        Assert.Equal("p4", EventParam(An.BACK_TO_MAIN_BTN_CLICK, "psdID"));
        Assert.Null(Welcome());
        Assert.NotNull(Ui.GetUI(UIID.UIMainView));
        // Leaving for the main screen must also complete the task, not just close the popup.
        Assert.True(finished());
    }
}
