/*
 * Drives the windows that open over the main screen by invoking their buttons' click events, then
 * checks window state, stored values, analytics events and opened links. The constructor gives
 * each test fresh in-memory preferences and an opener that records links, and a test needing a
 * store review installs its own through Environment. Open shows a window and steps the host until
 * it can be read; later effects need further steps, because some closings and picture loads take
 * several frames. The rating tests go through CommentManager, which decides from the stored rating
 * records whether to prompt, launch the review or do nothing.
 */
using Engine.Storage;
using Engine.UI;
using Game.Tests.Shared;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using Services.Links;
using An = PuzzleGame.App.GameDefine.Analytics;

namespace Game.Tests.Menu;

/// <summary>A review stand-in that answers as a test says and counts its launches.</summary>
internal sealed class ScriptedReview(string answer) : IStoreReview
{
    public int Launches { get; private set; }
    public string? LastPage { get; private set; }

    /// <summary>
    /// Calls back before it returns, so a test can check the outcome straight after the launch
    /// without stepping the host.
    /// </summary>
    public void Launch(string storePageUrl, Action<string> onEnd)
    {
        Launches++;
        LastPage = storePageUrl;
        onEnd(answer);
    }
}

/// <summary>The history, choice, settings and rating windows over the main screen, and the feedback mail.</summary>
// Turns on the build's developer switch, which the whole process shares.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class SecondaryWindowTests : MenuFixture
{
    private readonly RecordingUrlOpener _opener = new();

    public SecondaryWindowTests() => Environment();

    /// <summary>
    /// Hands one new preference store to both the SDK environment and VRXConfig, so the two work on
    /// the same values. The opener is kept across calls, so its list of links goes on growing
    /// within a test.
    /// </summary>
    private void Environment(IStoreReview? review = null)
    {
        var prefs = new MemoryPreferences();
        TuvoSDK.Environment = new SdkEnvironment { Preferences = prefs, UrlOpener = _opener, StoreReview = review };
        VRXConfig.Preferences = prefs;
    }

    /// <summary>
    /// Steps three frames before looking the window up; if it is missing, the exception carries the
    /// last ten log lines to show why.
    /// </summary>
    private T Open<T>(UIID id, object?[]? param = null) where T : UIBase
    {
        Ui.Show(id, param);
        Host.Step(3);
        return Ui.GetUI<T>(id) ?? throw new InvalidOperationException(id + " did not open:\n" + string.Join("\n", LogSink.Lines.TakeLast(10).Select(l => l.Message)));
    }

    /// <summary>
    /// Invokes the handler directly, with no pointer or hit test, so a click here works wherever
    /// the button lies on the screen.
    /// </summary>
    private static void Click(Engine.UI.Controls.Button? button)
    {
        Assert.NotNull(button);
        button!.OnClick.Invoke();
    }

    // ---- history ----

    [Fact]
    public void The_history_lists_passed_main_line_and_daily_pictures_newest_first_two_to_a_row()
    {
        Passed(0);
        foreach (var psd in new[] { "p1", "p2", "p3" }) Player.AddPassPSDID(Config.GetLevel(psd, LevelType.MainLine)!);
        // A story picture and a name that no longer parses are never listed.
        Player.GetPassPSDIDs().Insert(1, "Story_PSDID_s1");
        // One unlisted entry sits between valid ones and the other at the end, so the filter must
        // skip entries without stopping or disturbing the order of the rest.
        Player.GetPassPSDIDs().Add("broken");

        var history = Open<UIHistory>(UIID.UIHistory);

        Assert.Equal(new[] { "p3", "p2", "p1" }, history.CompletedLevels.Select(l => l.psdID));
        Assert.False(history.nodeNone!.ActiveSelf);
        // The word or belongs to the name pattern, so a row counts only if it is active and named
        // 0 or 1. Three pictures fill row 0 and the left half of row 1.
        var rows = history.recycleView!.content!.Children.Where(c => c.ActiveSelf && c.Name is "0" or "1").OrderBy(c => c.Name).ToList();
        Assert.Equal(2, rows.Count);
        Assert.True(rows[1].Find("pnl_left")!.ActiveSelf);
        Assert.False(rows[1].Find("pnl_right")!.ActiveSelf);
        var newest = rows[0].Find("pnl_left/img_thumbnail")!;
        // The picture is loaded after the window opens, and the image stays disabled until then,
        // so the test waits up to 60 steps.
        Assert.True(Host.StepUntil(() => newest.GetComponent<Image>()!.Enabled, 60), "the thumbnail never arrived");
        AssertPicture(UIItemCell.FinishPath("p3"), newest.GetComponent<Image>()!.Sprite);

        // A picture opens the choice popup for it.
        Click(rows[0].Find("pnl_left")!.GetComponent<Engine.UI.Controls.Button>());
        Host.Step(3);
        Assert.Equal("p3", Ui.GetUI<UIChoice>(UIID.UIChoice)!.Level!.psdID);
        Assert.Equal("p3", EventParam(An.HISTORY_OPEN_LEVEL, "psdID"));
    }

    [Fact]
    public void With_nothing_finished_the_history_says_so()
    {
        Passed(0);
        var history = Open<UIHistory>(UIID.UIHistory);
        Assert.True(history.nodeNone!.ActiveSelf);
        Assert.Empty(history.CompletedLevels);
    }

    // ---- choice ----

    // stored progress, the replay label, the start mode
    [Theory]
    [InlineData(0f, "Restart", StartMode.Replay)]
    [InlineData(100f, "Restart", StartMode.Replay)]
    [InlineData(37.5f, "Continue", StartMode.Continue)]
    public void The_choice_offers_continue_only_while_a_replay_is_under_way(float progress, string label, StartMode mode)
    {
        Passed(5);
        var level = Config.GetLevel("p2", LevelType.MainLine)!;
        // Progress is stored before the window opens. Both 0 and 100 count as no replay under way,
        // so only a value between them, such as 37.5, gives Continue.
        LocalStoreage.SetFloat(GameManager.Instance.GetModel().GetLevelProgressKey(level), progress);

        var choice = Open<UIChoice>(UIID.UIChoice, [level]);

        Assert.Equal(label, choice.btnReplay!.Node.Find("txt")!.GetComponent<Label>()!.Text);
        Assert.Equal(mode, choice.Mode);
        Click(choice.btnReplay);
        Host.Step(2);
        // Both labels share this path: the click is logged, loading starts for the same picture,
        // and the popup is gone within two frames.
        Assert.Equal("p2", EventParam(An.REPLAY_BTN_CLICK, "psdID"));
        Assert.Equal("p2", EventParam(An.GAME_RESOURCE_START_LOADING, "psdID"));
        Assert.Null(Ui.GetUI(UIID.UIChoice));
    }

    [Fact]
    public void Cancelling_the_choice_closes_it_shortly_after_and_starts_nothing()
    {
        Passed(5);
        var choice = Open<UIChoice>(UIID.UIChoice, [Config.GetLevel("p2", LevelType.MainLine)!]);
        Ui.CloseTop();
        // The popup outlives the call by more than two frames and is gone half a second later, so
        // code that runs right after a cancel can still find it.
        Host.Step(2);
        Assert.NotNull(Ui.GetUI(UIID.UIChoice));
        Host.StepSeconds(0.5);
        Assert.Null(Ui.GetUI(UIID.UIChoice));
        Assert.Equal(0, EventCount(An.GAME_RESOURCE_START_LOADING));
        Assert.Equal("p2", choice.Level!.psdID);
    }

    // ---- settings ----

    [Theory]
    [InlineData("42", false, "ID: 42    V1.2.3-77")]
    [InlineData("42", true, "42 :ID    77-1.2.3V")]
    [InlineData("", false, "V1.2.3-77")]
    [InlineData("", true, "77-1.2.3V")]
    public void The_version_line_reads_the_right_way_round_and_leaves_out_an_id_not_given(string uid, bool rightToLeft, string line) =>
        Assert.Equal(line, UISettings.VersionLine(uid, "1.2.3", "77", rightToLeft));

    // developer build, whether the twentieth tap opens the developer entry
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_twentieth_tap_on_the_version_opens_the_developer_entry_in_developer_builds_only(bool developer, bool opens)
    {
        Passed(3);
        // The switch is static, so its value is saved here and put back in finally even when an
        // assertion throws; otherwise later tests would run with the wrong build kind.
        var configured = PuzzleGame.Devtools.DeveloperBuild.Enabled;
        PuzzleGame.Devtools.DeveloperBuild.Enabled = developer;
        try { TapVersion(opens); }
        finally { PuzzleGame.Devtools.DeveloperBuild.Enabled = configured; }
    }

    /// <summary>
    /// Nineteen taps must leave the entry hidden in either kind of build. The twentieth is counted
    /// in both, but only a developer build shows the entry and stores developer mode.
    /// </summary>
    private void TapVersion(bool opens)
    {
        var settings = Open<UISettings>(UIID.UISettings);
        for (var i = 0; i < 19; i++) Click(settings.versionButton);
        Assert.False(settings.Cheat!.Node.ActiveSelf);
        Click(settings.versionButton);
        Assert.Equal(20, settings.VersionClickCount);
        Assert.Equal(opens, settings.Cheat.Node.ActiveSelf);
        Assert.Equal(opens, Player.GetIsOpenDevMode());
    }

    [Fact]
    public void The_switches_store_their_state_and_vibration_on_plays_one_haptic()
    {
        Passed(3);
        AudioManager.Instance.SetSoundEffectVolume(1);
        AudioManager.Instance.SetMusicVolume(0);
        VibrationManager.Instance.SetEnable(false);
        var haptics = new RecordedHaptics();
        VibrationManager.Instance.Player = haptics;
        var settings = Open<UISettings>(UIID.UISettings);
        // The tuple reads music, sound, vibration: music at volume 0 and vibration disabled give
        // false, sound at volume 1 gives true.
        Assert.Equal((false, true, false), settings.Switches);
        Assert.True(settings.objMusicOff!.ActiveSelf);

        Click(settings.btnSound);
        Click(settings.btnMusic);
        // Counted after the sound and music clicks, so that the difference below belongs to the
        // vibration button alone.
        var before = haptics.Played.Count;
        Click(settings.btnVibration);

        Assert.Equal((true, false, true), settings.Switches);
        // The default of -1 is never a stored state, so it tells a missing key from a volume saved
        // as 0.
        Assert.Equal(0f, LocalStoreage.GetFloat("SE_VOLUME", -1));
        Assert.Equal(1f, LocalStoreage.GetFloat("BGM_VOLUME", -1));
        Assert.Equal(1, LocalStoreage.GetInt(VibrationManager.VIBRATION_KEY, -1));
        Assert.True(settings.objMusicOn!.ActiveSelf && !settings.objMusicOff.ActiveSelf);
        // The button's own click haptic plus the one of turning vibration on.
        Assert.Equal(2, haptics.Played.Count - before);
        Assert.Equal(1, EventCount(An.SOUND_OFF_CLICK));
        Assert.Equal(1, EventCount(An.MUSIC_ON_CLICK));
        Assert.Equal(1, EventCount(An.VIBRATION_ON_CLICK));
    }

    [Fact]
    public void Buying_ad_removal_hides_its_row_and_the_rows_below_close_up()
    {
        Passed(3);
        var settings = Open<UISettings>(UIID.UISettings);
        Host.Step(2);
        var links = settings._nodeRt!;
        var version = settings.txtVersion!.Node;
        var row = settings.objRemoveAds!;
        Assert.True(row.ActiveSelf);
        // At rest the list is not scrolled, so the divider under the title stays hidden.
        Assert.False(settings.line!.ActiveSelf);
        // The link block starts under the remove-ads row.
        Assert.True(links.Rect.Position.Y < row.Rect.Position.Y);
        // Taken before the purchase, as the row's removal is judged by how far these two nodes
        // move from here.
        var (linksY, versionY) = (links.Rect.Position.Y, version.Rect.Position.Y);

        Player.SetRemovedAds(true);
        Host.Step(2);

        Assert.False(row.ActiveSelf);
        // Positions are in world units, so the row's own height and the 30 of spacing are
        // multiplied by the window's world scale. Y grows upwards, which is why closing up adds
        // the gap.
        var gap = (row.Rect.SizeDelta.Y + 30) * settings.Node.Rect.LossyScale.Y;
        Assert.Equal(linksY + gap, links.Rect.Position.Y, 1);
        Assert.Equal(versionY + gap, version.Rect.Position.Y, 1);
    }

    // the support address of the build settings, how the link starts, whether the missing address is told
    [Theory]
    [InlineData("help@example.com", "mailto:help@example.com?subject=Orvenna%20-%20ContactUs&body=--------------------%0AUSER_ID%3A", false)]
    [InlineData("", "mailto:?subject=Orvenna%20-%20ContactUs&body=--------------------%0AUSER_ID%3A", true)]
    public void Contact_us_opens_the_feedback_mail_and_the_policy_pages_open_over_https(string address, string link, bool told)
    {
        Passed(3);
        Environment();
        // Both come from the shipped build settings.
        var shipped = GameSettings.Parse("{\"_SupportMail\":\"" + address + "\",\"_WebSiteHost\":\"game.example\"}");
        // Only these two values are copied into the running game's settings; the rest of the
        // parsed object is left unused.
        PuzzleGame.App.Game.Settings.SupportMail = shipped.SupportMail;
        PuzzleGame.App.Game.Settings.WebSiteHost = shipped.WebSiteHost;
        // The mail address must follow the settings as they are now, including an empty one.
        Assert.Equal(address, GameDefine.Mail.ADDRESS);
        var settings = Open<UISettings>(UIID.UISettings);

        Click(settings.btnContactUs);
        Click(settings.btnPrivacy);
        Click(settings.btnService);

        Assert.Equal(3, _opener.Opened.Count);
        // Only the start is compared, because the user id and the details after it depend on the
        // running game. An empty address still opens a mail, with no recipient, and logs the
        // missing address.
        Assert.StartsWith(link, _opener.Opened[0]);
        Assert.Equal(new[] { "https://game.example/policy.html", "https://game.example/termsofservice.html" }, _opener.Opened.Skip(1));
        Assert.Equal(1, EventCount(An.CONTACT_US_CLICK));
        Assert.Equal(told, LogSink.Lines.Any(l => l.Message.Contains("no support address is set")));
    }

    /// <summary>
    /// An empty or blank host gives null instead of a link. Any other host is placed as it is
    /// between the scheme and the page name, so a path or query in it stays in the result.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("  ", null)]
    [InlineData("game.example", "https://game.example/policy.html")]
    [InlineData("evil.example/x?y=", "https://evil.example/x?y=/policy.html")]
    public void A_policy_page_needs_a_host(string host, string? url) => Assert.Equal(url, UISettings.PageUrl(host, "policy.html"));

    // ---- the feedback mail ----

    public static TheoryData<string[], string, string, string> MailCases => new()
    {
        {
            ["help@example.com"], "Orvenna - ContactUs", "",
            "mailto:help@example.com?subject=Orvenna%20-%20ContactUs&body=--------------------%0AUSER_ID%3Au1%0AVERSION%3A1.0%0ADEVICEID%3Ad1%0ACOUNTRY%3AJP%0ALANGUAGE%3AJapanese%0APlatform%3AAndroid%0A%0A"
        },
        {
            ["a@example.com", "b@example.com"], "Hi there", "too hard + slow & dull",
            "mailto:a@example.com,b@example.com?subject=Hi%20there&body=--------------------%0AUSER_ID%3Au1%0AVERSION%3A1.0%0ADEVICEID%3Ad1%0ACOUNTRY%3AJP%0ALANGUAGE%3AJapanese%0APlatform%3AAndroid%0A%0Atoo%20hard%20%2B%20slow%20%26%20dull"
        },
    };

    /// <summary>
    /// The details come first and the player's text follows two line breaks, so the empty text of
    /// the first case leaves the link ending in %0A%0A.
    /// </summary>
    [Theory]
    [MemberData(nameof(MailCases))]
    public void The_feedback_mail_carries_the_details_block_with_spaces_as_percent_20(string[] to, string subject, string body, string link)
    {
        var details = new MailManager.Details("u1", "1.0", "d1", "JP", "Japanese", "Android");
        var built = MailManager.BuildLink(to, subject, body, details);
        Assert.Equal(link, built);
        // A space becomes %20 and a typed plus becomes %2B, so a bare plus anywhere would mean
        // form encoding, which mail programs may show as a plus.
        Assert.DoesNotContain("+", built);
        // The game mails one address; that link must pass the desktop opener.
        if (to.Length == 1) Assert.True(DesktopUrlOpener.IsAllowed(built, out _));
    }

    // ---- rating ----

    [Fact]
    public void A_rating_under_five_stars_sends_the_feedback_and_adds_one_record()
    {
        Passed(3);
        Environment();
        var before = Player.rateLocalDatas.Count;
        CommentManager.Instance.ShowComment();
        Host.Step(3);
        // Fresh records are not due yet; five more levels are.
        Assert.Null(Ui.GetUI(UIID.UIRateView));
        // Level 8 is five past the 3 set up above, which makes the prompt due.
        Player.UpdatePlayMaxLevel(3 + 5, LevelType.MainLine);
        CommentManager.Instance.ShowComment();
        Host.Step(3);
        var rate = Ui.GetUI<UIRateView>(UIID.UIRateView)!;
        Assert.Equal("settlement", EventParam("rate_imp", "type"));

        // Index 2 is the third star, so three stars light up and the answer goes to the panel for
        // fewer than five.
        Click(rate.btnStars[2]);
        Assert.Equal(UIRateView.PanelType.Star1234, rate.Panel);
        Assert.Equal(3, rate.objsStarPanel2.Count(s => s!.ActiveSelf));
        Assert.True(rate.objTitle1!.ActiveSelf);
        // The player types the feedback, mends a letter, and sends it.
        Host.Input.PushText("too slox");
        Host.Step();
        Host.Key(Engine.Input.KeyCode.Backspace);
        Host.Step();
        Host.Input.PushText("w\t");
        Host.Step();
        // Backspace removes the x and the w takes its place; the tab pushed with it must not end
        // up in the text.
        Assert.Equal("too slow", rate.inputField!.Text);
        Click(rate.btnSubmit);

        Assert.Equal(UIRateView.PanelType.Thanks, rate.Panel);
        Assert.Single(_opener.Opened);
        Assert.StartsWith("mailto:", _opener.Opened[0]);
        Assert.EndsWith("%0A%0Atoo%20slow", _opener.Opened[0]);
        Assert.Equal(before + 1, Player.rateLocalDatas.Count);
        // The new record is the last one and holds the level reached when the answer was given: 3
        // + 5 = 8.
        Assert.Equal((3, 8), (Player.rateLocalDatas[^1].starCount, Player.rateLocalDatas[^1].level));
        Ui.CloseTop();
        Assert.NotNull(Ui.GetUI(UIID.UIRateView));
    }

    [Fact]
    public void Closing_the_rating_without_an_answer_records_no_stars()
    {
        Passed(3);
        var rate = Open<UIRateView>(UIID.UIRateView);
        Click(rate.btnCloseEnter);
        Host.Step(2);
        Assert.Null(Ui.GetUI(UIID.UIRateView));
        Assert.Equal(0, Player.rateLocalDatas[^1].starCount);
    }

    // what the review answers, whether the store page opened instead; the prompt is silenced before the launch
    [Theory]
    [InlineData(StorePageReview.Opened, false)]
    [InlineData(StorePageReview.Refused, true)]
    [InlineData(StorePageReview.NoPage, true)]
    public void The_store_review_silences_the_prompt_for_good_whatever_its_launch_gives(string answer, bool storePage)
    {
        Passed(3);
        var review = new ScriptedReview(answer);
        Environment(review);
        PuzzleGame.App.Game.Settings.Channel = new Channel { Name = "GooglePlay", StoreUrl = "https://store.example/app" };
        // A last answer of five stars makes the rate type 2, the state in which ShowComment
        // launches the store review instead of opening the rating window.
        Player.AddRateLocalData(5, 3);
        Assert.Equal(2, Player.GetRateType());

        CommentManager.Instance.ShowComment();

        Assert.Equal(1, review.Launches);
        Assert.Equal("https://store.example/app", review.LastPage);
        Assert.True(Player.GetInAppReviewSuccess());
        // The store page is opened as a fallback when the review answers Refused or NoPage; after
        // Opened a second opening would show the page twice.
        Assert.Equal(storePage, _opener.Opened.Contains("https://store.example/app"));
        Assert.Equal(0, Player.GetRateType());
        // The success mark is set for all three answers and brings the rate type to 0, so this
        // second call must not reach the review.
        CommentManager.Instance.ShowComment();
        Assert.Equal(1, review.Launches);
    }
}
