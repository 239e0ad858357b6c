/*
 * Drives the puzzle screen's three prop buttons with simulated taps on a headless host, then
 * checks counters, tray order, overlays and prop state. Each test first prepares the player's
 * unlocks and balances, because the opening screen sets its buttons from them, then opens the
 * level, taps, and steps frames until the effect can be read. Balances, prop entities and buffs
 * are reached through process-wide singletons, so anything that touches game logic directly goes
 * through the host's run call. The last tests leave the level and open it again from its archive,
 * to show that a prop in use returns without being paid for twice.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

namespace Game.Tests.PlayUi;

/// <summary>The prop buttons of the puzzle screen: what pays for a use, what the use does to the tray and the picture, and how a saved use comes back.</summary>
public sealed class PropsTests : PlayUiFixture
{
    /// <summary>
    /// These have to be constants: they serve as switch patterns below, which accept no runtime
    /// value.
    /// </summary>
    private const string Hint = GameDefine.Props.HINT_ID, Magic = GameDefine.Props.MAGIC_ID, Regroup = GameDefine.Props.REGROUP_ID;

    /// <summary>
    /// xUnit builds a new instance for every test case, so this runs after the fixture has set up
    /// the singletons and before the test body. The patches must be listed before the screen is
    /// opened, since opening packs the list into the level.
    /// </summary>
    public PropsTests()
    {
        // Stage 1 has four patches, stage 2 two; the tray holds both stages at once on level 5.
        for (var i = 1; i <= 4; i++) Patches.Add(Patch("patch_1_" + i, 150 + 200 * i, 300 + 60 * i, 1, i));
        // The second stage gives regroup something to push behind the current stage, and gives
        // magic a stage change to end at.
        for (var i = 1; i <= 2; i++) Patches.Add(Patch("patch_2_" + i, 300 + 250 * i, 700, 2, i));
        // A test that wants another starting state overrides these values before it opens the
        // screen, as the locked-prop test does with the regroup unlock.
        Host.Run(() =>
        {
            var player = PlayerData.Instance;
            player.UpdatePlayMaxLevel(4, LevelType.MainLine);
            player.MagicUnlock = 1;
            player.RegroupUnlock = 1;
            player.MagicGuideComplete = true;
            player.RegroupGuideComplete = true;
        });
    }

    /// <summary>
    /// The position is read once, so press and release land on the same point and cannot turn into
    /// a drag. The frame after each lets the input be handled before the caller reads any result.
    /// </summary>
    private void Tap(Node node)
    {
        var at = ScreenOf(node);
        Host.PointerDown(at); Host.Step();
        Host.PointerUp(at); Host.Step();
    }

    /// <summary>Scrolls the tray to the patch, as a player swipes, and places it.</summary>
    private void PlaceShown(UIGameView view, Node trayPatch)
    {
        // Placing presses at the patch's current screen position, so the tray has to bring it into
        // view and come to rest first; the 40 frames give it that time.
        PuzzleAutoPlayer.BringIntoView(view, trayPatch);
        Host.Step(40);
        Place(trayPatch);
    }

    /// <summary>
    /// Any id other than hint or magic falls through to the regroup button, so a fourth prop would
    /// need its own arm here.
    /// </summary>
    private static ItemPropsGroup Item(UIGameView view, string id) => id switch
    {
        Hint => view.itemHint!,
        Magic => view.itemMagic!,
        _ => view.itemRegroup!,
    };

    private static string CountText(ItemPropsGroup item) => item.txtCount!.Text;
    private static int Ghosts(UIGameView view) => view.PuzzleBasePatches().Count(p => p.IsMagicCopy);
    private static PropsEntity Entity(string id) => PropsMgr.Instance.GetProps(id)!;

    // ---- what pays ----

    public static TheoryData<string, bool, int, int, int, string> PaymentRows => new()
    {
        // prop, unlimited buff, per-level free hints, lifetime free uses left, paid count, the source that pays
        { Hint, true, 1, 2, 5, "buff" },
        { Hint, false, 1, 2, 5, "level" },
        { Hint, false, 0, 2, 5, "lifetime" },
        { Hint, false, 0, 0, 5, "paid" },
        { Hint, false, 0, 0, 0, "none" },
        { Magic, true, 0, 1, 3, "buff" },
        { Magic, false, 0, 1, 3, "lifetime" },
        { Magic, false, 0, 0, 3, "paid" },
        { Regroup, false, 0, 1, 2, "lifetime" },
        { Regroup, false, 0, 0, 2, "paid" },
        { Regroup, false, 0, 0, 0, "none" },
    };

    /// <summary>
    /// Each row stocks the sources from the named one downwards, so a wrong order would show as a
    /// drop in another count. The rows where nothing pays leave every source empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(PaymentRows))]
    public void A_press_is_paid_by_the_first_source_in_order(string id, bool buff, int perLevel, int lifetime, int paid, string payer)
    {
        var buffType = id switch { Hint => BuffType.UnlimitedUseHint, Magic => BuffType.UnlimitedUseMagic, _ => BuffType.UnlimitedUseRegroup };
        var player = PlayerData.Instance;
        Host.Run(() =>
        {
            if (buff) BuffMgr.Instance.AddBuff(buffType, 3600);
            // Replaces the run's hint configuration so that the row alone decides the per-level
            // allowance; the count is read back below with the same play value, 0.
            Run._curHintCountLevelConfig = new HintCountLevelConfig { data = [new LevelHintItem { bPlay = 0, count = perLevel }] };
            // The player stores lifetime uses already spent, not those left, so the row's figure
            // is turned round. Magic starts with 1: a row with 0 left records 1 - 0 = 1 as used,
            // and a row with 1 left records none.
            var initial = new FreeTipsByTopic().GetInitTimesByPropsId(id);
            switch (id)
            {
                case Hint: player.AddUsedInitTimesTipsFreeCount(initial - lifetime); player.AddTipsCount(paid); break;
                case Magic: player.AddUsedInitTimesMagicFreeCount(initial - lifetime); player.MagicCount = paid; break;
                default: player.AddUsedInitTimesRegroupFreeCount(initial - lifetime); player.RegroupCount = paid; break;
            }
        });
        var view = OpenWithTray();
        Host.StepSeconds(3); // the unlimited-use popup flies its props to the buttons and closes
        var item = Item(view, id);
        var psd = Level.psdID!;
        // The buff is tested first because it sets the button's stage whatever the other counts
        // are; without it the stage depends on whether any source can pay.
        Assert.Equal(buff ? PropsBtnStage.UnlimitedUseFirst : payer == "none" ? PropsBtnStage.NotEnough : PropsBtnStage.Enough, item.Stage);
        (int Level, int Lifetime, int Paid) Counts() => id switch
        {
            Hint => (player.GetPerLevelTipsFreeCount(0, psd, Run._curHintCountLevelConfig.GetCountByBPlay), player.GetInitTimesTipsFreeCount(), player.GetTipsCount()),
            Magic => (0, player.GetInitTimesMagicFreeCount(), player.MagicCount),
            _ => (0, player.GetInitTimesRegroupFreeCount(), player.RegroupCount),
        };
        // Taken after opening and just before the tap, so the difference from the later reading
        // comes from the press alone.
        var before = Counts();
        var uses = 0;
        // Registered after the screen has opened, so a use event raised during opening would not
        // be counted.
        EventManager.AddListenner(GameDefine.Event.PROPS_USE, _ => uses++);

        Tap(item.Node);

        var after = Counts();
        // Exactly one count may drop, and by one. The hint row with (1, 2, 5) paid by the level
        // must end at (0, 2, 5); a buff or an empty purse leaves the three numbers untouched.
        var expected = payer switch
        {
            "level" => before with { Level = before.Level - 1 },
            "lifetime" => before with { Lifetime = before.Lifetime - 1 },
            "paid" => before with { Paid = before.Paid - 1 },
            _ => before,
        };
        Assert.Equal(expected, after);
        // A buff costs no count, so its use is checked through the record kept for this picture
        // and buff type.
        Assert.Equal(payer == "buff", BuffMgr.Instance.IsUsedUnlimitedBuff(psd, buffType));
        Assert.Equal(payer == "none" ? 0 : 1, uses);
        // With nothing to pay, the press opens the confirm popup in place of starting the prop.
        Assert.Equal(payer == "none", UIManager.Instance.ContainsUI(UIID.UIHintConfirm));
        Assert.Equal(payer == "none" ? PropsState.None : PropsState.Active, Entity(id).state);
    }

    [Fact]
    public void Hints_spend_the_lifetime_ones_before_the_paid_and_the_button_counts_down()
    {
        Host.Run(() => PlayerData.Instance.AddTipsCount(5));
        var view = OpenWithTray();
        var hint = view.itemHint!;
        var shown = new List<string> { CountText(hint) };
        // Two lifetime hints and five paid ones make 7. The first two rounds spend the lifetime
        // hints and the third a paid one, which leaves 0 and 4.
        for (var i = 0; i < 3; i++)
        {
            Tap(hint.Node);
            Assert.True(view.tipsFinger!.ActiveSelf);
            // Read while the finger still shows, so the label must already have dropped at the
            // tap, before the hint ends.
            shown.Add(CountText(hint));
            // Placing a patch takes the finger away, which ends the hint's use.
            PlaceShown(view, TrayPatch(view, Run.GetOneUnCompletePatch(false).name));
            Assert.Equal(PropsState.None, Entity(Hint).state);
        }
        Assert.Equal(["7", "6", "5", "4"], shown);
        Assert.Equal((0, 4), (PlayerData.Instance.GetInitTimesTipsFreeCount(), PlayerData.Instance.GetTipsCount()));
    }

    [Fact]
    public void A_use_whose_end_rule_cannot_be_met_fails_before_it_costs_anything_and_leaves_the_button_as_it_was()
    {
        var view = OpenWithTray();
        var magic = view.itemMagic!;
        Assert.Equal(PropsBtnStage.Enough, magic.Stage);
        // Changed after opening, so the button has already worked out its stage and still reads as
        // usable when it is tapped.
        Entity(Magic).durationStage = -1;
        var uses = 0;
        EventManager.AddListenner(GameDefine.Event.PROPS_USE, _ => uses++);

        Tap(magic.Node);

        Assert.Equal(0, uses);
        Assert.Equal(PropsState.None, Entity(Magic).state);
        Assert.Equal(PropsBtnStage.Enough, magic.Stage);
        // The one free use is still there, so the refusal must come before payment rather than
        // being refunded by a later step.
        Assert.Equal(1, PlayerData.Instance.GetInitTimesMagicFreeCount());
        Assert.Equal(0, Ghosts(view));
    }

    [Fact]
    public void A_locked_prop_only_shakes()
    {
        Host.Run(() => PlayerData.Instance.RegroupUnlock = 0);
        var view = OpenWithTray();
        // A copy is needed: comparing the live list with itself would pass even if the tray had
        // been reordered.
        var order = view.OriginPatchObjs.ToList();
        Assert.Equal(PropsBtnStage.Lock, view.itemRegroup!.Stage);
        Tap(view.itemRegroup!.Node);
        Assert.Equal(PropsState.None, Entity(Regroup).state);
        Assert.Equal(order, view.OriginPatchObjs);
        Assert.Equal(1, PlayerData.Instance.GetInitTimesRegroupFreeCount());
    }

    /// <summary>
    /// The pack costs 100, so the two cases sit on either side of the limit: exactly enough, and
    /// one coin short.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(99)]
    public void Out_of_magic_the_popup_sells_a_pack_for_coins_or_sends_the_player_to_the_store(int coins)
    {
        Host.Run(() =>
        {
            // Spends the single lifetime use; with no paid magic either, the button opens in its
            // not-enough stage and a tap leads to the popup.
            PlayerData.Instance.AddUsedInitTimesMagicFreeCount(1);
            PlayerData.Instance.UserCoins = coins;
        });
        var view = OpenWithTray();
        var magic = view.itemMagic!;
        Assert.Equal(PropsBtnStage.NotEnough, magic.Stage);
        Tap(magic.Node);
        Assert.True(Host.StepUntil(() => UIManager.Instance.GetUI(UIID.UIHintConfirm) != null, 120));
        var popup = UIManager.Instance.GetUI<UIHintConfirm>(UIID.UIHintConfirm)!;
        Host.StepSeconds(0.5);
        Assert.Equal(("100", "+1"), (popup.txtPrice!.Text, popup.txtHintCount!.Text));
        // The move to the store is observed through the log line that names its screen. The logger
        // is shared by the process, so the sink is removed in the finally block, which also runs
        // on the early return for the 99-coin case.
        var sink = new Engine.Logging.MemoryLogSink();
        Engine.Logging.Logger.AddSink(sink);
        try
        {
            Tap(popup.btnBuy!);
            Host.Step(2);
            Assert.Null(UIManager.Instance.GetUI(UIID.UIHintConfirm));
            if (coins < 100)
            {
                Assert.Contains(sink.Lines, l => l.Message.Contains("展示界面ID " + UIID.UIStore, StringComparison.Ordinal));
                Assert.Equal((coins, 0), (PlayerData.Instance.UserCoins.Value, PlayerData.Instance.MagicCount));
                return;
            }
        }
        finally { Engine.Logging.Logger.RemoveSink(sink); }
        // The purchase is booked at once, 100 - 100 = 0 coins and one magic, even though the
        // button catches up later.
        Assert.Equal((0, 1), (PlayerData.Instance.UserCoins.Value, PlayerData.Instance.MagicCount));
        // One icon flies to the button, which keeps its old count until the icon lands.
        Assert.Equal(1, view.objPropsAnim!.Children.Count(c => c.ActiveSelf));
        // The player already owns the magic here, so this stage shows that the button refreshes on
        // the icon's landing and not on the purchase.
        Assert.Equal(PropsBtnStage.NotEnough, magic.Stage);
        Host.StepSeconds(1.5);
        Assert.Equal(0, view.objPropsAnim!.Children.Count(c => c.ActiveSelf));
        Assert.Equal((PropsBtnStage.Enough, "1"), (magic.Stage, CountText(magic)));
    }

    // ---- what a use does ----

    [Fact]
    public void The_hint_finger_starts_at_the_first_unplaced_stage_patch_in_stage_order_and_goes_when_the_tray_scrolls()
    {
        // Placing the first patch of the stage makes the second the first unplaced one, so a
        // finger that simply took the head of the list would fail.
        var view = OpenWithTray();
        var stage = Run.GetCurrentStageData();
        PlaceShown(view, TrayPatch(view, stage[0].name));
        var expected = TrayPatch(view, stage[1].name);

        Tap(view.itemHint!.Node);

        var finger = view.tipsFinger!;
        Assert.True(finger.ActiveSelf);
        Assert.True(Vector2.Distance(ScreenOf(finger), ScreenOf(expected)) < 1, $"{ScreenOf(finger)} vs {ScreenOf(expected)}");
        // The tray was scrolled to it and never past its start.
        Assert.True(view.sr!.Content!.Rect.AnchoredPosition.X <= 0);
        // It loops towards the patch's place until the tray is dragged.
        Host.StepSeconds(1.6);
        // More than 20 units from the patch proves the finger is moving, without tying the test to
        // an exact point of its loop.
        Assert.True(Vector2.Distance(ScreenOf(finger), ScreenOf(expected)) > 20);
        // Calls the scroll handler directly, so no pointer gesture can touch a patch and end the
        // hint for another reason.
        view.OnScrollBeginDrag();
        Assert.False(finger.ActiveSelf);
        Assert.Equal(PropsState.None, Entity(Hint).state);
    }

    /// <summary>
    /// The expected index is half the number of unplaced patches, rounded down: 4 left gives 2, 3
    /// left gives 1, 1 left gives 0. It counts within the unplaced ones, so with one placed, index
    /// 1 is the stage's third patch.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 2)]
    [InlineData(4, 1, 1)]
    [InlineData(4, 3, 0)]
    public void The_tutorial_hint_picks_the_middle_unplaced_patch(int count, int placed, int pick)
    {
        OpenWithTray();
        var stage = Run.GetCurrentStageData();
        Assert.Equal(count, stage.Count);
        var view = UIManager.Instance.GetUI<UIGameView>(UIID.UIGameView)!;
        for (var i = 0; i < placed; i++) PlaceShown(view, TrayPatch(view, stage[i].name));
        var unplaced = stage.Skip(placed).ToList();
        Assert.Equal(unplaced[pick], Run.GetOneUnCompletePatch(true));
    }

    [Fact]
    public void Magic_lays_ghosts_of_the_unplaced_stage_patches_pauses_resumes_and_ends_at_the_stage_change()
    {
        var view = OpenWithTray();
        // Copied because the run moves on to stage 2 during the test, while the later steps still
        // need the patches of stage 1.
        var stage = Run.GetCurrentStageData().ToList();
        var magic = view.itemMagic!;
        Tap(magic.Node);
        Assert.Equal(4, Ghosts(view));
        Assert.Equal(PropsBtnStage.Active, magic.Stage);

        // A second tap on an active magic pauses it and clears the ghosts; the next tap resumes
        // it.
        Tap(magic.Node);
        Assert.Equal((PropsState.Pause, PropsBtnStage.Pause, 0), (Entity(Magic).state, magic.Stage, Ghosts(view)));
        PlaceShown(view, TrayPatch(view, stage[0].name));
        PlaceShown(view, TrayPatch(view, stage[1].name));
        Tap(magic.Node);
        // Two patches were placed during the pause, so resuming must lay ghosts for what is
        // unplaced now, 4 - 2 = 2, and not bring back the earlier four.
        Assert.Equal((PropsState.Active, PropsBtnStage.Active, 2), (Entity(Magic).state, magic.Stage, Ghosts(view)));

        PlaceShown(view, TrayPatch(view, stage[2].name));
        PlaceShown(view, TrayPatch(view, stage[3].name));
        // The stage changes some frames after its last patch is placed, so the test waits for it,
        // up to 600 frames, before looking at the prop.
        Assert.True(Host.StepUntil(() => Model.GetCurrentStage() == 2, 600));
        Host.Step(2);
        Assert.Equal(PropsState.None, Entity(Magic).state);
        Assert.Equal(0, Ghosts(view));
        Assert.NotEqual(PropsBtnStage.Active, magic.Stage);
    }

    [Fact]
    public void Regroup_brings_the_stage_patches_to_the_front_and_the_tray_shows_the_rest_from_its_first_slot()
    {
        var view = OpenWithTray();
        var stage = Run.GetCurrentStageData().ToList();
        PlaceShown(view, TrayPatch(view, stage[1].name));
        // Captured before the tap, in tray order, because regrouping must keep the other stage's
        // patches in the order they already had.
        var others = view.OriginPatchObjs.Where(o => PatcheOf(o).GetData().stage != 1).ToList();

        Tap(view.itemRegroup!.Node);
        // The reorder is animated; order and positions are read once the flag has dropped, since
        // patches are still travelling until then.
        Assert.True(view.Animing);
        Host.StepSeconds(1);
        Assert.False(view.Animing);

        var names = view.OriginPatchObjs.Select(o => PatcheOf(o).GetData().name).ToList();
        Assert.Equal(new[] { stage[0].name, stage[2].name, stage[3].name }.Concat(others.Select(o => PatcheOf(o).GetData().name)), names);
        // Three of the four stage 1 patches are left and carry the regroup background; the two of
        // stage 2 follow without it.
        Assert.Equal([true, true, true, false, false], view.OriginPatchObjs.Select(o => PatcheOf(o).HasRegroupBG));
        Assert.Equal(0, view.sr!.Content!.Rect.AnchoredPosition.X);
        AssertSlots(view);

        // Placing the first regrouped patch closes the gap: the rest start again from the first slot.
        PlaceShown(view, view.OriginPatchObjs[0]);
        Host.StepSeconds(1);
        AssertSlots(view);
        // Two regrouped patches remain, so placing one does not end the use.
        Assert.Equal(PropsState.Active, Entity(Regroup).state);
    }

    /// <summary>
    /// The patch at list index k must stand exactly on slot k, so a gap or a wrong starting slot
    /// fails. The slot position depends on the largest patch size, which is therefore read from the
    /// view.
    /// </summary>
    private static void AssertSlots(UIGameView view)
    {
        for (var k = 0; k < view.OriginPatchObjs.Count; k++)
            Assert.Equal(UIGameView.SlotPosition(k, view.MaxPatchSize), view.OriginPatchObjs[k].Rect.LocalPosition);
    }

    [Fact]
    public void Regroup_is_refused_while_the_hint_finger_shows()
    {
        var view = OpenWithTray();
        // Leaves the hint in use, which is the condition that must block the regroup tap below.
        Tap(view.itemHint!.Node);
        var order = view.OriginPatchObjs.ToList();
        Tap(view.itemRegroup!.Node);
        Assert.Equal(order, view.OriginPatchObjs);
        Assert.Equal(PropsState.None, Entity(Regroup).state);
        // The free use is still there, so a refused press costs nothing.
        Assert.Equal(1, PlayerData.Instance.GetInitTimesRegroupFreeCount());
    }

    // ---- a saved use comes back ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_magic_in_use_when_the_level_was_left_comes_back_free_and_paused_if_it_was(bool paused)
    {
        var view = OpenWithTray();
        var stage = Run.GetCurrentStageData().ToList();
        Tap(view.itemMagic!.Node);
        // The second tap pauses the magic, so the level is left in the paused state that has to be
        // restored.
        if (paused) Tap(view.itemMagic!.Node);
        PlaceShown(view, TrayPatch(view, stage[0].name));
        Host.Run(() => Run.ExitGame(false, false));
        Host.Step(5);
        // Leaving clears the live prop state, so whatever is seen after reopening must have come
        // from the saved use.
        Assert.Equal(PropsState.None, Entity(Magic).state);
        // Read after leaving, when the first use has already been paid, so an equal reading later
        // shows that the restore charged nothing.
        var spent = (PlayerData.Instance.GetInitTimesMagicFreeCount(), PlayerData.Instance.MagicCount);

        var again = Reopen();

        Assert.Equal(paused ? PropsState.Pause : PropsState.Active, Entity(Magic).state);
        Assert.Equal(paused ? PropsBtnStage.Pause : PropsBtnStage.Active, again.itemMagic!.Stage);
        // One of the four stage patches was placed before leaving, so an active magic returns with
        // 4 - 1 = 3 ghosts; a paused one shows none.
        Assert.Equal(paused ? 0 : 3, Ghosts(again));
        Assert.Equal(spent, (PlayerData.Instance.GetInitTimesMagicFreeCount(), PlayerData.Instance.MagicCount));
    }

    [Fact]
    public void A_level_left_with_the_hint_finger_showing_reopens_with_a_new_finger_free()
    {
        Host.Run(() => PlayerData.Instance.AddTipsCount(1));
        var view = OpenWithTray();
        Tap(view.itemHint!.Node);
        Host.Run(() => Run.ExitGame(false, false));
        Host.Step(5);
        // The balance after the first hint was paid; the finger that comes back must leave it
        // unchanged.
        var count = PlayerData.Instance.GetTipsTotalCount(0, "-1");

        var again = Reopen();

        Assert.True(again.tipsFinger!.ActiveSelf);
        Assert.Equal(PropsState.Active, Entity(Hint).state);
        Assert.Equal(count, PlayerData.Instance.GetTipsTotalCount(0, "-1"));
    }

    /// <summary>Opens the level again from its archive, as a start in Continue does.</summary>
    private UIGameView Reopen()
    {
        // The method is not public, hence the reflection. It has to run before the screen is
        // opened again, so that the run's state comes from the archive and not from the session
        // just left.
        Host.Run(() =>
            typeof(GameManager).GetMethod("ResetData", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(Run, []));
        // Makes the fixture load the archived data between initialising the level and loading its
        // patches. The flag stays set, so any later opening in the same test resumes as well.
        FromArchive = true;
        var view = OpenView();
        Assert.True(Host.StepUntil(() => Run._canDragging, 300), "the drag gate never opened");
        Host.StepSeconds(0.5);
        return view;
    }
}
