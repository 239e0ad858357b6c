/*
 * Checks how the story and activity entries of the main screen follow the state behind them. The
 * screen tests set the number of passed levels, open the screen and change the shared Schedule,
 * the remote config or the story state. The screen learns of a change through a property that is
 * set, a dispatched event or a direct call to CheckStoryRedPoint, so the data must be in place
 * before that signal goes out. Pictures arrive some steps later, which is why the tests step the
 * host until a sprite shows instead of reading it at once.
 */
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;
using PuzzleGame.Features.Story;
using PuzzleGame.Menu;
using Ev = PuzzleGame.App.GameDefine.Event;
using Schedule = PuzzleGame.Features.Activity;

namespace Game.Tests.Menu;

/// <summary>The story and activity entries of the main screen: their pictures, the countdown, the preview and the locks.</summary>
public sealed class FeatureEntryTests : MenuFixture
{
    private static long Now => Utility.Time.Timestamp;

    /// <summary>
    /// The icon name and generation have to agree with ActivityBundle: "Spring" and "1" lead to the
    /// bundle cached for the folder "Spring" with generation=1.
    /// </summary>
    private static AActivity Running(string mainIcon = "Spring") =>
        new() { psdId = "a1", mainIcon = mainIcon, mainIconGeneration = "1" };

    /// <summary>
    /// The bundle name carries the folder in lower case, while the asset path inside the bundle
    /// keeps its capitals.
    /// </summary>
    private static string ActivityBundle(string folder) => "334_assets_bundles_activitytextures_" + folder.ToLowerInvariant() + ".ab?generation=1";

    // seconds left in the activity, the countdown shown, whether each tick turns the arrow
    [Theory]
    [InlineData(72000, "20:00:00", true)]
    [InlineData(86400, "24:00:00", true)]
    [InlineData(3 * 86400 + 5 * 3600, "3d 05h", false)]
    public void A_running_activity_shows_its_countdown_and_turns_the_arrow_in_its_last_day(long left, string text, bool turns)
    {
        Passed(3);
        var main = OpenMain();
        Schedule.Instance.MainEntryActivity = Running();
        Assert.True(main.objTimeNode!.ActiveSelf);
        Assert.False(main.objActivityTitle!.ActiveSelf);
        Assert.Equal(Schedule.Instance.GetActivityName("a1"), main.txtActivityName!.Text);
        // Taken after the activity is set, so only the three ticks below count towards the turn.
        var before = main.trTimeArrow!.Rect.LocalRotation;

        // Three assignments make three ticks, and the last returns to the tested value so that the
        // text can be compared with it. In the last day each tick takes 90 degrees off the
        // rotation, 270 in all; exactly 86400 seconds still counts as that day and reads 24:00:00,
        // not 1d.
        Schedule.Instance.CurTime = left;
        Schedule.Instance.CurTime = left - 1;
        Schedule.Instance.CurTime = left;

        Assert.Equal(text, main.txtActivityTime!.Text);
        Assert.Equal(turns ? before - 270 : before, main.trTimeArrow.Rect.LocalRotation, 3);
        Assert.Same(main.spriteActive, main.imgActivityBtn!.Sprite);
    }

    // seconds until the previewed activity opens, the time shown
    [Theory]
    [InlineData(30, "1m")]
    [InlineData(5 * 3600 + 10, "5h")]
    [InlineData(2 * 86400, "2d")]
    public void With_no_activity_running_a_preview_tells_when_the_next_one_opens(long openIn, string time)
    {
        Passed(3);
        // The preview's own window, from a minute ago to three days ahead, is open in all three
        // cases; only activity_open_stamp sets the time shown. Of 18010 seconds the odd ten are
        // dropped to give 5h, while 30 seconds count as 1m rather than 0m.
        SetRemote<ActivityPreviewConfig>(ActivityPreviewConfig.GetKey(),
            "{\"data\":[{\"start_stamp\":" + (Now - 60) + ",\"end_stamp\":" + (Now + 3 * 86400) + ",\"folder\":\"Summer\",\"generation\":\"1\",\"activity_open_stamp\":" + (Now + openIn) + "}]}");
        Cache(ActivityBundle("Summer"), "ActivityTextures/Summer/main_icon.png");
        var main = OpenMain();
        Assert.True(Host.StepUntil(() => main.ActivityIcon!.Sprite?.Name == "main_icon", 60), "the preview picture never showed");

        Assert.True(main.txtActivityPreview!.Node.ActiveSelf);
        Assert.Equal(ILUtil.Translate("activity_preview_des") + ": " + time, main.txtActivityPreview.Text);
        Assert.False(main.objActivityDes!.ActiveSelf);
        Assert.True(main.objActivityTitle!.ActiveSelf);
        Assert.False(main.objTimeNode!.ActiveSelf);
        Assert.Equal(ILUtil.Translate("Event"), main.txtActivityTime!.Text);

        // The preview ends: the entry falls back to its own picture and line.
        SetRemote<ActivityPreviewConfig>(ActivityPreviewConfig.GetKey(), "{\"data\":[]}");
        // The event comes after the config was emptied, so the entry finds no preview when it
        // looks again.
        EventManager.Dispatch(Ev.ACTIVITY_PREVIEW_END);
        Assert.Same(main.normalActivitySprite, main.ActivityIcon!.Sprite);
        Assert.False(main.txtActivityPreview.Node.ActiveSelf);
        Assert.True(main.objActivityDes.ActiveSelf);
    }

    [Fact]
    public void A_running_activity_shows_its_own_picture_and_a_missing_background_falls_back_to_the_plain_one()
    {
        Passed(3);
        // Only main_icon is put into the bundle. The background has no picture there, which forces
        // the fallback.
        Cache(ActivityBundle("Spring"), "ActivityTextures/Spring/main_icon.png");
        var main = OpenMain();
        // Two by two pixels of four bytes each need the 16 bytes. Being an object of its own, the
        // sprite lets Assert.Same tell the fallback from any other picture.
        var plainBackground = new Engine.Assets.Sprite(Engine.Assets.Texture.FromRgba("plain_bg", 2, 2, new byte[16]), name: "plain_bg");
        main.normalActivityBGSprite = plainBackground;
        // Cleared before the activity is set, so the wait for a non-null sprite below can't be met
        // by a picture left from opening the screen.
        main.imgActivityBG!.Sprite = null;
        Schedule.Instance.MainEntryActivity = Running();
        Assert.True(Host.StepUntil(() => main.ActivityIcon!.Sprite?.Name == "main_icon", 60), "the activity picture never showed");
        Assert.True(Host.StepUntil(() => main.imgActivityBG.Sprite != null, 60));
        Assert.Same(plainBackground, main.imgActivityBG.Sprite);
    }

    // unlocked, an activity running, whether the red point is due: icon material, background material, mask, padlock, dot
    [Theory]
    [InlineData(false, true, true, true, true, true, true, false)]
    [InlineData(false, false, true, true, false, false, true, false)]
    [InlineData(true, true, true, false, false, false, false, true)]
    [InlineData(true, true, false, false, false, false, false, false)]
    public void The_activity_entry_looks_locked_until_the_feature_opens(bool unlocked, bool running, bool redPoint,
        bool iconGrey, bool backgroundGrey, bool masked, bool padlock, bool dot)
    {
        Passed(3);
        // Lock and activity are settled before the screen opens, the red point only afterwards
        // through its event.
        if (unlocked) Schedule.Instance.SetUnlock();
        if (running) Schedule.Instance.MainEntryActivity = Running();
        var main = OpenMain();
        SetRedPoint(redPoint);

        Assert.Equal(iconGrey, main.ActivityIcon!.Material == main.photoMaterial);
        // The lock alone greys the icon and shows the padlock; the grey background and the mask
        // also need a running activity, as the second row shows with both off.
        Assert.Equal(backgroundGrey, main.imgActivityBG!.Material == main.photoMaterial);
        Assert.Equal(masked, main.objActivityMask!.ActiveSelf);
        Assert.Equal(padlock, main.imgActivityLock!.Node.ActiveSelf);
        Assert.Equal(!padlock, main.objActivityTxt!.ActiveSelf);
        Assert.Equal(dot, main.objActivityRedPoint!.ActiveSelf);
    }

    /// <summary>The schedule's red point as its own computation would leave it, announced as it announces it.</summary>
    private static void SetRedPoint(bool on)
    {
        // The field is found by its name as text, so renaming it in Schedule still compiles but
        // makes GetField return null and this call throw. Writing the field tells nobody, hence
        // the dispatch after it.
        typeof(Schedule).GetField("_hasRedPoint", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(Schedule.Instance, on);
        EventManager.Dispatch(Ev.PLAY_ACTIVITY_RED_POINT_UPDATE);
    }

    /// <summary>
    /// The window runs from a minute before the call to an hour after it, and generation 2 matches
    /// the bundle cached by the test.
    /// </summary>
    private static string StoryTips(string folder) =>
        "{\"data\":[{\"start_stamp\":" + (Now - 60) + ",\"end_stamp\":" + (Now + 3600) + ",\"folder\":\"" + folder + "\",\"generation\":\"2\"}]}";

    [Fact]
    public void The_story_entry_shows_the_timed_picture_while_its_window_runs_and_the_plain_one_after()
    {
        Passed(3);
        Cache("333_assets_bundles_mainstorytextures_halloween.ab?generation=2", "MainStoryTextures/Halloween/main_icon.png");
        var main = OpenMain();
        var plain = main.normalStorySprite;
        Assert.Same(plain, main.imgStoryIcon!.Sprite);

        SetRemote<StoryTipsConfig>(StoryTipsConfig.Key, StoryTips("Halloween"));
        EventManager.Dispatch(Ev.STORY_TIPS_CONFIG_UPDATE_SUCCESS);
        Assert.True(Host.StepUntil(() => main.imgStoryIcon.Sprite?.Name == "main_icon", 60), "the timed picture never showed");

        // Two hours pass the window's end at 3600 seconds. The config itself stays the same, so
        // the time alone brings the plain picture back once the event makes the entry look again.
        Clock.Now = Clock.Now.AddHours(2);
        EventManager.Dispatch(Ev.STORY_TIPS_CONFIG_UPDATE_SUCCESS);
        Assert.Same(plain, main.imgStoryIcon.Sprite);
    }

    [Fact]
    public void The_story_entry_calls_for_attention_only_while_an_open_feature_has_a_new_story()
    {
        Passed(3);
        // The database holds a single story, s1, so marking that one later is enough to leave
        // nothing new.
        Config.InitStoryDB("[[\"s1\",[[\"p1\",\"1\",\"1\",\"1\",\"hp1\"]],\"{\\\"DEFAULT\\\":0}\",\"1\",\"p1\",\"\",\"cs1\",\"1\"]]", "gateway");
        Assert.True(StoryHelper.IsNewMain());
        var main = OpenMain();
        var attention = main.storyAnimator!;
        // Locked, a new story calls for nothing.
        Assert.False(attention.IsPlaying);
        Assert.False(main.objRedPoint!.ActiveSelf);

        StoryHelper.SetUnlock();
        main.CheckStoryRedPoint();
        Assert.True(attention.IsPlaying);
        Assert.True(main.objRedPoint.ActiveSelf);
        // Stops partway through the swing: the angle is zero at the start of the period and again
        // at rest, where a running wobble would look like a still one.
        Host.StepSeconds(EntryAttention.WobbleSeconds / 8);
        Assert.NotEqual(0f, main.btnStory!.Node.Rect.LocalRotation);

        // Whatever its name suggests, this call leaves s1 no longer new, and the next check stops
        // the wobble and sets the button upright.
        StoryHelper.SetNew("s1");
        main.CheckStoryRedPoint();
        Assert.False(attention.IsPlaying);
        Assert.Equal(0f, main.btnStory.Node.Rect.LocalRotation);
    }

    // a moment of the wobble's period, the angle there
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.075f, 7f)]
    [InlineData(0.6f, 0f)]
    [InlineData(2f, 0f)]
    public void The_attention_wobble_swings_and_fades_then_rests(float phase, float degrees) =>
        Assert.Equal(degrees, EntryAttention.Angle(phase), 3);
}
