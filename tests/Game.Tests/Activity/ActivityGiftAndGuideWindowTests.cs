/*
 * Opens the activity gift popup and the activity guide through UIManager on a headless host and
 * checks what their nodes show and how they close. The constructor builds the shared state in a
 * fixed order: templates, database, clock, then the current activity and its combat context. The
 * gift tests set stageRewards on that activity before calling Show, because the popup reads them
 * as it opens, and then step frames or seconds before looking. A probe task handed to a window
 * tells whether closing ended it, and _events collects the gift's close events.
 */
using Engine.Assets;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;

namespace Game.Tests.Activity;

/// <summary>How the gift popup reads a stage's rewards, and the guide's entry and end.</summary>
public sealed class ActivityGiftAndGuideWindowTests : ActivityFixture
{
    private static readonly ActivityRow March = new("90001", Utc(2019, 3, 10), Utc(2019, 3, 15));
    private readonly List<string> _events = new();

    public ActivityGiftAndGuideWindowTests()
    {
        ActivityWindowTemplates.Register(TemplateRegistry.Of(Host.World));
        Load(March);
        // The activity's window is written with the year 2019 but recurs yearly, so noon on 12
        // March 2026 falls inside 10 to 15 March. The clock must stand there before the refresh,
        // which picks the running activity by date.
        At(Utc(2026, 3, 12, 12));
        Schedule.RefreshCurActivity();
        Schedule.CombatContext = ActivityCombatContext.Create(Activity("90001"));
        EventManager.AddListenner(GameDefine.Event.ACTIVITY_GIFT_CLOSE, _ => _events.Add(GameDefine.Event.ACTIVITY_GIFT_CLOSE));
    }

    protected override void Cleanup() => Schedule.CombatContext = null;

    /// <summary>
    /// The captured flag stays null until the task's callback runs. Assert.False rejects null as
    /// well as true, so Assert.False(ended()) proves both that the task finished and that it
    /// finished with false.
    /// </summary>
    private static (TaskEntity Task, Func<bool?> Ended) Probe()
    {
        bool? ended = null;
        var task = new TaskEntity("GIFT_PROBE", null);
        task.Execute(b => ended = b);
        return (task, () => ended);
    }

    public static TheoryData<string, int, int, int, bool> Rewards() => new()
    {
        // "id:num" elements -> hint, regroup, magic counts; whether the gift is settled as it opens (nothing behind the ad).
        { "1001:2 1003:1 1002:3", 2, 1, 3, false },
        { "1001:3", 3, 0, 0, true },
        { "1003:2 1002:0", 0, 2, 0, false },
        // Of two elements with one id the later wins; a missing or unreadable count is 0; other ids are ignored.
        { "1001:1 1001:4 1003: 1002:x 10001:50", 4, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void The_gift_shows_the_props_of_its_stage_and_settles_at_once_when_nothing_waits_for_the_ad(string elements,
        int hints, int regroup, int magic, bool settled)
    {
        var activity = Activity("90001");
        activity.stageRewards =
        [
            new StageRewardItem
            {
                // "1003:" splits into an id and an empty string, which becomes a null num, while
                // "1002:x" keeps its text; both must be counted as 0.
                stage = 2,
                reward = elements.Split(' ').Select(e => e.Split(':')).Select(p => new StageRewardElement { id = p[0], num = p[1].Length == 0 ? null : p[1] }).ToList(),
            },
        ];
        // The claim is queued before the window opens, so the two Schedule checks below show
        // whether opening used it up. In the data hints alone settle it (1001:3), while a regroup
        // or magic count keeps it waiting.
        Schedule.AddWaitClaimGift(activity, 2);
        UIManager.Instance.Show(UIID.UIActivityGift, [2, null]);
        Step(3);
        var gift = UIManager.Instance.GetUI<UIActivityGift>(UIID.UIActivityGift)!;

        Assert.Equal((hints, regroup, magic), (gift.HintCount, gift.RegroupCount, gift.MagicCount));
        Assert.Equal([hints != 0, regroup != 0, magic != 0], new[] { gift.transItem1!, gift.transItem2!, gift.transItem3! }.Select(n => n.ActiveSelf));
        // A count of zero still writes "+0" to its label; it is the item's node that hides it.
        Assert.Equal(["+" + hints, "+" + regroup, "+" + magic], new[] { gift.txtCountItem1!, gift.txtCountItem2!, gift.txtCountItem3! }.Select(l => l.Text));
        Assert.Equal(hints.ToString(System.Globalization.CultureInfo.InvariantCulture), gift.txtHintCount!.Text);
        Assert.Equal(!settled, Schedule.CanClaimStageGift(activity, 2));
        Assert.Equal(!settled, Schedule.HasWaitClaimGift(activity, 2));
        // The box is closed until its opening animation has played.
        Assert.False(gift.btnClaim!.Node.ActiveSelf);
    }

    [Fact]
    public void A_stage_without_a_gift_closes_the_popup_and_still_ends_its_task()
    {
        Activity("90001").stageRewards = [new StageRewardItem { stage = 1, reward = [] }];
        var (task, ended) = Probe();
        UIManager.Instance.Show(UIID.UIActivityGift, [1, task]);
        Step(5);
        Assert.Null(UIManager.Instance.GetUI(UIID.UIActivityGift));
        Assert.False(ended());
        Assert.Equal([GameDefine.Event.ACTIVITY_GIFT_CLOSE], _events);
    }

    [Fact]
    public void Continue_on_a_gift_without_hints_still_tells_the_map_of_the_arrival_and_closes_with_its_task()
    {
        var activity = Activity("90001");
        activity.stageRewards = [new StageRewardItem { stage = 2, reward = [new StageRewardElement { id = GameDefine.Props.REGROUP_ID, num = "2" }] }];
        var fx = 0;
        // The balance is taken before the popup opens, to show at the end that continuing did not
        // hand out the two regroup props.
        var regroup = Player.GetPropsCount(GameDefine.Props.REGROUP_ID);
        EventManager.AddListenner(GameDefine.Event.GET_GIFT_FX, _ => fx++);
        var (task, ended) = Probe();
        UIManager.Instance.Show(UIID.UIActivityGift, [2, task]);
        // Long enough in game time for the opening animation, after which the buttons are active.
        Host.StepSeconds(2.2);
        var gift = UIManager.Instance.GetUI<UIActivityGift>(UIID.UIActivityGift)!;
        // The popup has two layouts, chosen by IsNew; the test follows whichever is in use and
        // expects the other layout's button to stay hidden.
        var shown = gift.IsNew ? gift.btnContinueNew! : gift.btnContinue!;
        Assert.True(shown.Node.ActiveSelf && gift.btnClaim!.Node.ActiveSelf);
        Assert.False((gift.IsNew ? gift.btnContinue! : gift.btnContinueNew!).Node.ActiveSelf);
        shown.OnClick.Invoke();
        Host.StepSeconds(2);
        Assert.Null(UIManager.Instance.GetUI(UIID.UIActivityGift));
        Assert.Equal(1, fx);
        Assert.False(ended());
        Assert.Equal(regroup, Player.GetPropsCount(GameDefine.Props.REGROUP_ID));
    }

    [Fact]
    public void The_guide_brings_its_parts_in_one_after_the_other_and_its_button_ends_the_task()
    {
        var (task, ended) = Probe();
        UIManager.Instance.Show(UIID.UIActivityGuide, [task]);
        Step(1);
        var guide = UIManager.Instance.GetUI<UIActivityGuide>(UIID.UIActivityGuide)!;
        Assert.True(guide.HasBanner());
        Assert.Equal(1.4, guide.Sequence!.Duration, 3);

        // Just past 0.2 s the title is in and the first picture only starting; the button area is still hidden.
        Host.StepSeconds(0.25);
        Assert.Equal(1f, guide.txtTitle!.Alpha, 3);
        Assert.InRange(guide.imgImg1!.Alpha, 0.01f, 0.6f);
        Assert.Equal(0f, guide.txtDes3!.Alpha);
        Assert.Equal(0f, guide.cg!.Alpha);
        // Together with the 0.25 s above this passes the sequence's 1.4 s, so the parts must have
        // reached full alpha and scale.
        Host.StepSeconds(1.3);
        foreach (var part in new Engine.UI.Graphic[] { guide.txtTitle, guide.imgImg1, guide.txtDes1!, guide.imgArrow1!, guide.imgImg2!, guide.txtDes2!, guide.imgArrow2!, guide.imgImg3!, guide.txtDes3 })
        {
            Assert.Equal(1f, part.Alpha, 3);
            Assert.Equal(1f, part.Node.Rect.LocalScale.X, 3);
        }
        Assert.Equal(1f, guide.cg.Alpha, 3);

        guide.btnContinue!.OnClick.Invoke();
        Step(3);
        Assert.Null(UIManager.Instance.GetUI(UIID.UIActivityGuide));
        Assert.False(ended());
    }
}
