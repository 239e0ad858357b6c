/*
 * Plays the tutorials for the regroup and magic props on a five-patch picture. Each test sets the
 * player's progress with Player and the level with At, and only then opens the view, because the
 * decision to start a tutorial rests on both. From there it watches GuideMgr for the overlay, ends
 * it by the skip button or by using the prop, and checks that the progress flags, the lifted
 * button and the screen beneath are as they should be.
 */
using Engine.Scene;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

namespace Game.Tests.PlayUi;

/// <summary>The prop tutorials: which picture gets one, the overlay's steps, and that they leave the screen as they found it.</summary>
public sealed class GuideTests : PlayUiFixture
{
    public GuideTests()
    {
        // Two groups, three patches in the first and two in the second. The magic test relies on
        // the first group having three.
        for (var i = 1; i <= 3; i++) Patches.Add(Patch("patch_1_" + i, 200 + 250 * i, 300, 1, i));
        for (var i = 1; i <= 2; i++) Patches.Add(Patch("patch_2_" + i, 300 + 250 * i, 700, 2, i));
    }

    /// <summary>
    /// Puts the player's progress in place. The baseline is stored before SetPropsVersionMaxLevel
    /// is called, and the highest level is raised after it, so the new highest level is not yet
    /// there when that call runs. A baseline of 0 stands for a new player. With regroupDone the
    /// regroup tutorial counts as finished and cannot start in place of the magic one.
    /// </summary>
    private void Player(int baseline, int highest, bool regroupDone = false)
    {
        Host.Run(() =>
        {
            LocalStoreage.SetInt("PROPS_VERSION_MAX_LEVEL", baseline);
            var player = PlayerData.Instance;
            player.SetPropsVersionMaxLevel();
            player.UpdatePlayMaxLevel(highest, LevelType.MainLine);
            if (regroupDone)
            {
                player.RegroupUnlock = 1;
                player.RegroupGuideComplete = true;
            }
        });
    }

    private void At(int level) => Level = new ALevel { level = level, type = LevelType.MainLine, psdID = (10000 + level).ToString(System.Globalization.CultureInfo.InvariantCulture) };

    /// <summary>
    /// Press and release fall on separate frames so that each is seen by the input. The point is
    /// taken once, so the release lands where the press did even if the node moves in between.
    /// </summary>
    private void Tap(Node node)
    {
        var at = ScreenOf(node);
        Host.PointerDown(at); Host.Step();
        Host.PointerUp(at); Host.Step();
    }

    /// <summary>
    /// The extra frames let the closed level clear away before the next one is opened.
    /// </summary>
    private void Leave()
    {
        Host.Run(() => Run.ExitGame(false, false));
        Host.Step(5);
    }

    /// <summary>
    /// Waits for the overlay to offer its skip button, which comes some time after the tutorial
    /// itself has started, then taps it and checks that the tutorial is over.
    /// </summary>
    private void SkipOverlay()
    {
        Assert.True(Host.StepUntil(() => PuzzleAutoPlayer.GuideButton() != null, 400), "the overlay never offered its skip button");
        Tap(GuideMgr.Instance.Overlay!.btnSkip!);
        Host.Step(3);
        Assert.False(GuideMgr.Instance.HasGuide());
    }

    /// <summary>
    /// For a new player the regroup tutorial falls in level 2 and the magic one in level 7. For a
    /// player with baseline 12 the magic one falls in level 16, four levels past the baseline.
    /// </summary>
    public static TheoryData<int, int, bool, int, string> Rows => new()
    {
        // props baseline, highest level passed, regroup tutorial done, level played, the tutorial it holds
        { 0, 1, false, 2, GameDefine.Props.REGROUP_ID },
        { 0, 6, true, 7, GameDefine.Props.MAGIC_ID },
        { 12, 15, true, 16, GameDefine.Props.MAGIC_ID },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_tutorial_starts_in_its_picture_and_not_in_the_next(int baseline, int highest, bool regroupDone, int level, string prop)
    {
        Player(baseline, highest, regroupDone);
        At(level);
        var view = OpenWithTray();
        Assert.True(Host.StepUntil(() => GuideMgr.Instance.HasGuide(), 120), "no tutorial in level " + level);
        // AlreadyGuide gives the prop whose tutorial this picture holds, and null for a picture
        // without one.
        Assert.Equal(prop, PlayerData.Instance.AlreadyGuide(Level.psdID!));
        Assert.True(PlayerData.Instance.IsPropsUnlock(prop));
        // While its tutorial runs the prop costs nothing, which the button shows as Unlimited. In
        // the next picture neither button may still be in that stage.
        Assert.Equal(PropsBtnStage.Unlimited, (prop == GameDefine.Props.MAGIC_ID ? view.itemMagic : view.itemRegroup)!.Stage);
        SkipOverlay();
        Assert.True(prop == GameDefine.Props.MAGIC_ID ? PlayerData.Instance.MagicGuideComplete : PlayerData.Instance.RegroupGuideComplete);
        Leave();

        // The first picture was left without being won, so it is the finished tutorial that the
        // next picture has to respect.
        At(level + 1);
        var next = OpenWithTray();
        Host.StepSeconds(1);
        Assert.False(GuideMgr.Instance.HasGuide());
        Assert.Null(PlayerData.Instance.AlreadyGuide(Level.psdID!));
        Assert.NotEqual(PropsBtnStage.Unlimited, next.itemMagic!.Stage);
        Assert.NotEqual(PropsBtnStage.Unlimited, next.itemRegroup!.Stage);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Escape_during_a_tutorial_closes_neither_the_overlay_nor_the_puzzle_screen_beneath(int baseline, int highest, bool regroupDone, int level, string prop)
    {
        Player(baseline, highest, regroupDone);
        At(level);
        var view = OpenWithTray();
        Assert.True(Host.StepUntil(() => PuzzleAutoPlayer.GuideButton() != null, 400), "no " + prop + " tutorial in level " + level);
        var overlay = GuideMgr.Instance.Overlay!;

        // Two presses, because if the first closed the overlay the second would reach the puzzle
        // screen under it.
        for (var press = 0; press < 2; press++)
        {
            Host.Key(Engine.Input.KeyCode.Escape);
            Host.Step(3);
        }

        Assert.Same(view, UIManager.Instance.GetUI(UIID.UIGameView));
        Assert.True(view.Node.ActiveInHierarchy, "the puzzle screen went under the overlay");
        Assert.True(GuideMgr.Instance.HasGuide());
        Assert.Same(overlay, GuideMgr.Instance.Overlay);
        Assert.True(overlay.btnSkip!.ActiveInHierarchy);
        // The overlay still ends the way it offers.
        SkipOverlay();
        Assert.True(view.Node.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, 5, true)] // a new player one level short of the magic
    [InlineData(12, 14, true)] // an existing player one level short
    public void No_tutorial_before_it_is_due(int baseline, int highest, bool regroupDone)
    {
        Player(baseline, highest, regroupDone);
        // Plays levels 6 and 15, each one short of the levels 7 and 16 in which the magic tutorial
        // starts.
        At(highest + 1);
        OpenWithTray();
        Host.StepSeconds(1);
        Assert.False(GuideMgr.Instance.HasGuide());
        Assert.Null(PlayerData.Instance.AlreadyGuide(Level.psdID!));
    }

    [Fact]
    public void A_replay_never_gets_a_tutorial()
    {
        // The regroup tutorial is still undone and level 2 is where a new player gets it, but here
        // the level has been passed before and is played as a replay.
        Player(0, 3);
        At(2);
        Replay = true;
        OpenWithTray();
        Host.StepSeconds(1);
        Assert.False(GuideMgr.Instance.HasGuide());
        Assert.Null(PlayerData.Instance.AlreadyGuide(Level.psdID!));
    }

    [Fact]
    public void The_magic_tutorial_lifts_the_button_uses_the_magic_free_and_gives_its_last_tip_when_the_stage_ends()
    {
        Player(0, 6, regroupDone: true);
        At(7);
        var view = OpenWithTray();
        var button = view.itemMagic!.Node;
        // The button's parent is kept because the tutorial moves the button under the overlay and
        // must hand it back to this same node.
        var home = button.Parent;
        Assert.True(Host.StepUntil(() => GuideMgr.Instance.HasGuide(), 120));
        var guide = GuideMgr.Instance.Overlay!;
        Assert.IsType<SubUnlockProps>(guide.SubPanel);

        // The unlock panel comes first; once the skip button shows, that panel is gone and the
        // button is lifted into trHigh with the finger on it.
        Assert.True(Host.StepUntil(() => guide.btnSkip!.ActiveSelf, 300));
        Assert.Null(guide.SubPanel);
        Assert.Same(guide.trHigh, button.Parent);
        Assert.True(guide.objFinger!.ActiveSelf);
        // The finger taps: its ring flips through its frames while it is shown, and stops when it goes.
        var tap = guide.fingerTap!;
        Assert.True(tap.IsRunning);
        var seen = new HashSet<string?>();
        // The set keeps distinct sprite names, so its size equals the frame count only if the 40
        // steps cover the whole cycle.
        for (var i = 0; i < 40; i++) { Host.Step(); seen.Add(tap.img!.Sprite?.Name); }
        Assert.Equal(tap.frames.Count, seen.Count);
        // Both the free uses and the owned count are kept, to show after the tap that the
        // tutorial's use took from neither.
        var spent = (PlayerData.Instance.GetInitTimesMagicFreeCount(), PlayerData.Instance.MagicCount);

        Tap(button);
        Assert.False(tap.IsRunning);

        Assert.Equal(PropsState.Active, PropsMgr.Instance.GetProps(GameDefine.Props.MAGIC_ID)!.state);
        // One copy for each of the three patches in the first group.
        Assert.Equal(3, view.PuzzleBasePatches().Count(p => p.IsMagicCopy));
        Assert.Equal(spent, (PlayerData.Instance.GetInitTimesMagicFreeCount(), PlayerData.Instance.MagicCount));
        Assert.True(PlayerData.Instance.MagicGuideComplete);
        Assert.Same(home, button.Parent);
        Assert.Equal("magic_new_steps_2", Term(guide));
        // The second tip leaves by itself within 2.2 seconds, with no tap; the closing tip below
        // does the same.
        Host.StepSeconds(2.2);
        Assert.False(GuideMgr.Instance.HasGuide());

        // The magic ends with the stage; in its tutorial picture that brings the last tip.
        foreach (var p in Run.GetCurrentStageData().ToList())
        {
            var node = TrayPatch(view, p.name);
            PuzzleAutoPlayer.BringIntoView(view, node);
            Host.Step(40);
            Place(node);
        }
        // Step 2 has a flag of its own: MagicGuideComplete was set by the tap, this one only when
        // the stage ends.
        Assert.True(Host.StepUntil(() => PlayerData.Instance.MagicGuideCompleteStep2, 600), "no closing tip");
        Assert.True(GuideMgr.Instance.HasGuide());
        Assert.Equal("magic_new_steps_3", Term(GuideMgr.Instance.Overlay!));
        Host.StepSeconds(2.2);
        Assert.False(GuideMgr.Instance.HasGuide());
    }

    [Fact]
    public void Skipping_the_regroup_tutorial_puts_every_lifted_object_back()
    {
        Player(0, 1);
        At(2);
        var view = OpenWithTray();
        var root = view.root!;
        // A snapshot of names and positions under the root. It must differ while the overlay is
        // up, which proves that something was lifted, and match again after the skip.
        var before = Paths(root);
        Assert.True(Host.StepUntil(() => PuzzleAutoPlayer.GuideButton() != null, 400));
        Assert.NotEqual(before, Paths(root));
        SkipOverlay();
        Assert.Equal(before, Paths(root));
        // The tray takes touches again: a patch lifts.
        var node = view.OriginPatchObjs[0];
        Lift(node);
    }

    [Fact]
    public void While_the_overlay_is_up_no_interstitial_is_asked_for_and_no_welcome_back_opens()
    {
        Player(0, 1);
        At(2);
        var view = OpenWithTray();
        Assert.True(Host.StepUntil(() => GuideMgr.Instance.HasGuide(), 120));
        // The ad call returns false both during and after the tutorial, so its result tells
        // nothing. The log does: the readiness line is written only when the call gets past the
        // tutorial test.
        var sink = new Engine.Logging.MemoryLogSink();
        Engine.Logging.Logger.AddSink(sink);
        try
        {
            // Forced, so only the removed-ads and tutorial tests stand before the ad's readiness is asked.
            Host.Run(() => Assert.False(PuzzleGame.Ads.ADManager.Instance.ShowAuto3MinInterstitiaAD("AUTO_Gaming_MainLine", AdPoint.LevelStart, LevelType.MainLine, null, true)));
            Assert.DoesNotContain(sink.Lines, l => l.Message.Contains("[AD CD] Int Ready", StringComparison.Ordinal));
            // Back after a long time away: the welcome-back popup waits for the tutorial.
            Host.Run(() =>
            {
                // Sets the pause 600 seconds back and marks this picture as the one being played,
                // so that the tutorial is what holds the popup back.
                LocalStoreage.SetInt("PAUSE_GAME_TIMESTAMP_INT", Utility.Time.GetTimestamp() - 600);
                PlayerData.Instance.SetFirstEnterGame();
                PlayerData.Instance.SetPlayingPSDID(Level.psdID!, LevelType.MainLine);
                Run.ShoWelcomeBack(false, false);
            });
            // Reads the opening of the window from its log line, whose text must match exactly.
            // The sink is not emptied in between, so the earlier false result is what gives the
            // later true one its meaning.
            bool Welcomed() => sink.Lines.Any(l => l.Message.Contains("展示界面ID " + UIID.UIWelcomeBack, StringComparison.Ordinal));
            Assert.False(Welcomed());

            // Once the tutorial is over, both go ahead.
            SkipOverlay();
            Host.Run(() => Assert.False(PuzzleGame.Ads.ADManager.Instance.ShowAuto3MinInterstitiaAD("AUTO_Gaming_MainLine", AdPoint.LevelStart, LevelType.MainLine, null, true)));
            Assert.Contains(sink.Lines, l => l.Message.Contains("[AD CD] Int Ready = False", StringComparison.Ordinal));
            Host.Run(() => Run.ShoWelcomeBack(false, false));
            Assert.True(Welcomed());
        }
        finally { Engine.Logging.Logger.RemoveSink(sink); }
        Assert.False(view.IsClosed);
    }

    /// <summary>
    /// Turns the shown tip back into its translation key, so the assertions hold in any language. A
    /// text that matches neither key is returned as it is, and a failed assertion then shows what
    /// was on screen.
    /// </summary>
    private static string Term(UIGuide guide) => guide.txtTips!.Text switch
    {
        var t when t == (ILUtil.Translate("magic_new_steps_2") ?? "") => "magic_new_steps_2",
        var t when t == (ILUtil.Translate("magic_new_steps_3") ?? "") => "magic_new_steps_3",
        var t => t,
    };

    /// <summary>
    /// Lists direct children only, as name and sibling index. A child lifted out drops from the
    /// list and shifts those after it, and one put back in the wrong place also shows.
    /// </summary>
    private static List<string> Paths(Node root) =>
        root.Children.Select(c => c.Name + "@" + c.SiblingIndex).ToList();
}
