/*
 * Plays the activity map through a launched game: each test calls OpenMap, then taps nodes or
 * dispatches events and reads the outcome from the player data, the combat context and the map
 * view. Whatever the map must find when it is built, such as a lock type, a coin balance or an
 * entry's price, is set in the beforeEntering or activity callback, which OpenMap runs ahead of
 * the map. Much of what a tap starts ends only in later frames, so the tests step _host before
 * they check it.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using Game.Tests.Shared;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;
using PuzzleGame.Menu;

namespace Game.Tests.Activity;

/// <summary>The activity map played from the main screen.</summary>
public sealed class ActivityMapRoadTests : ActivityMapGame
{
    [Fact]
    public void The_map_shows_the_first_stage_and_an_entry_tap_pays_its_stars_and_offers_the_sub_level()
    {
        // Watching starts before the launch, so the count at the end covers start-up and entry as
        // well as the tap.
        using var errors = GameErrors.Watch();
        var map = OpenMap(stars: 10);
        var context = PuzzleGame.Features.Activity.Instance.CombatContext!;
        Assert.Equal("90001", context.CurActivity.psdId);
        Assert.Equal(1, context.CurStage);
        var names = context.CompleteViews.Select(v => v.Patch.name).ToList();
        // Presence is asserted before order: IndexOf gives -1 for a missing name, so a missing
        // base_1 would pass the layering check below.
        Assert.True(names.Contains("base_1"), "views: " + string.Join(",", names) + " map children: " + map.puzzleNode!.ChildCount + " size " + map.MapSize + "\n" + Recent());
        Assert.Contains("entry_1_1", names);
        Assert.Contains("bad_1_1", names);
        Assert.DoesNotContain("patch_1_1", names);
        // Bases under everything, entries on top.
        Assert.True(names.IndexOf("base_1") < names.IndexOf("bad_1_1") && names.IndexOf("bad_1_1") < names.IndexOf("entry_1_1"));

        var entry = Entry("entry_1_1");
        // Read from the level, not written here, so the test follows the shipped price. A price of
        // 0 would let the star check pass without any payment.
        var price = entry.Level!.unlockStar;
        Assert.True(price > 0);
        Tap(entry.imgBody!);
        Assert.Equal(10 - price, PlayerData.Instance.UserStars.Value);
        Assert.True(PuzzleGame.Features.Activity.Instance.IsLevelUnlock(entry.Level));
        UIWelcomeCustom? welcome = null;
        // The popup can exist before its level is set, so the wait is for Level and not only for
        // the window.
        Assert.True(_host!.StepUntil(() => (welcome = UIManager.Instance.GetUI<UIWelcomeCustom>(UIID.UIWelcomeBack))?.Level != null, 120), "no level-start popup:\n" + Recent());
        Assert.Equal(entry.Level.psdID, welcome!.Level?.psdID);
        _host.Step(20);
        Assert.False(map.LockPatchEntry);
        Assert.True(errors.Errors.Count == 0, string.Join(" | ", errors.Errors.Take(5)));
    }

    [Fact]
    public void An_entry_the_player_cannot_afford_takes_nothing_and_stays_locked()
    {
        OpenMap(stars: 1);
        var entry = Entry("entry_1_1");
        Tap(entry.imgBody!);
        // The frames give a popup the time to appear; without them the null check would pass too
        // early to mean anything.
        _host!.Step(30);
        Assert.Equal(1, PlayerData.Instance.UserStars.Value);
        Assert.False(PuzzleGame.Features.Activity.Instance.IsLevelUnlock(entry.Level));
        Assert.Null(UIManager.Instance.GetUI(UIID.UIWelcomeBack));
    }

    // The shipped map is as wide as the screen and taller than it: only the vertical arrows can show.
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, false, true, true)]
    [InlineData(2, true, false, false)]
    [InlineData(3, true, true, true)]
    public void The_lock_type_decides_which_ways_the_map_scrolls_and_which_arrows_show(int lockType, bool across, bool down, bool upArrow)
    {
        // The lock type reads like two flags: 1 frees the vertical way, 2 the horizontal, 3 both
        // and 0 neither. It is set before entry because the map takes its scroll directions from
        // it as it opens.
        var map = OpenMap(stars: 0, beforeEntering: () => ConfigManager.Instance.GetActivityList()!.First(a => a.psdId == "90001").lockType = lockType);
        Assert.Equal((across, down), (map.srPuzzle!.Horizontal, map.srPuzzle.Vertical));
        // A map exactly as wide as the screen counts as width-less, which keeps the side arrows
        // hidden even for lock types 2 and 3, where horizontal scrolling is on.
        Assert.True(map.IsWidthLess);
        Assert.False(map.IsHeightLess);
        Assert.Equal(upArrow, map.btnUp!.Node.ActiveSelf);
        Assert.False(map.btnLeft!.Node.ActiveSelf || map.btnRight!.Node.ActiveSelf);
        Assert.False(map.btnDown!.Node.ActiveSelf);
        if (!upArrow) return;
        // At the top the arrow points back down; the entry lock stops scrolling the way the lock type allows.
        Tap(map.btnUp.Node);
        // The arrow scrolls over time; a normalized position of 1 is the top.
        _host!.StepSeconds(3);
        Assert.True(map.srPuzzle.VerticalNormalizedPosition > 0.99f);
        Assert.True(map.btnDown.Node.ActiveSelf && !map.btnUp.Node.ActiveSelf);
        map.LockPatchEntry = true;
        Assert.False(map.srPuzzle.Vertical || map.srPuzzle.Horizontal);
        map.LockPatchEntry = false;
        // Unlocking brings back the directions of the lock type and does not simply switch both
        // on: type 1 returns to vertical only.
        Assert.Equal((across, down), (map.srPuzzle.Horizontal, map.srPuzzle.Vertical));
    }

    [Fact]
    public void The_coin_counter_adds_fly_ins_to_its_number_not_to_its_shortened_text()
    {
        var map = OpenMap(stars: 0, beforeEntering: () => PlayerData.Instance.UserCoins = new EInt(12345));
        Assert.Equal(PuzzleGame.Menu.CoinHelper.ConvertValue(12345), map.txtCoinCount!.Text);
        // A week-task reward's coins fly in: the counter had "12.35K" written, it must count on from 12345.
        EventManager.Dispatch(GameDefine.Event.VIEW_COIN_ADD, new EventData<int>(100));
        EventManager.Dispatch(GameDefine.Event.VIEW_STAR_ADD, new EventData<int>(3));
        // CoinCount keeps the exact number, 12345 + 100 = 12445, and the label is only its
        // shortened form.
        Assert.Equal(12445, map.CoinCount);
        Assert.Equal(PuzzleGame.Menu.CoinHelper.ConvertValue(12445), map.txtCoinCount.Text);
        Assert.Equal("3", map.txtStarCount!.Text);
        // A change of the balance itself replaces the running count: 12445 becomes 99, not 12544.
        PlayerData.Instance.UserCoins = new EInt(99);
        Assert.Equal("99", map.txtCoinCount.Text);
    }

    // The past winter activity's first entry at a price of stars and coins: which panel its lock badge shows,
    // with the screen's star or coin picture at that picture's own size, shown at the badge's icon size.
    [Theory]
    [InlineData(3, 0, "star")]
    [InlineData(0, 20, "coin")]
    [InlineData(0, 0, null)]
    public void A_one_currency_lock_badge_shows_the_currency_picture_sized_to_it(int stars, int coins, string? icon)
    {
        var map = OpenMap(stars: 10, activity: () =>
        {
            var winter = ConfigManager.Instance.GetActivityList()!.First(a => a.psdId == "90003");
            winter.alreadyOpened = true;
            // The price is changed before the activity is returned, so the badge is built from
            // these values.
            var level = winter.GetSubLevel("1", "1")!;
            (level.unlockStar, level.unlockCoin) = (stars, coins);
            return winter;
        });
        var badge = Entry("entry_1_1").EntryNode!;
        var parts = badge.GetComponent<EntryLockBadge>()!;

        Assert.False(parts.both!.ActiveSelf);
        Assert.Equal(icon != null, parts.single!.ActiveSelf);
        // The free entry shows neither panel, so there is no picture to measure.
        if (icon == null) return;
        var picture = icon == "star" ? map.spStar! : map.spCoin!;
        Assert.Same(picture, parts.imgIcon!.Sprite);
        Assert.Equal(new System.Numerics.Vector2(picture.Width, picture.Height), parts.imgIcon.Node.Rect.SizeDelta);
        // The node keeps the picture's own size and its scale does the fitting, so width times
        // scale must equal the badge's icon size.
        Assert.Equal(ActivityMapTemplates.BadgeIconSize, picture.Width * parts.imgIcon.Node.Rect.LocalScale.X, 3);
        // One of the two prices is 0 in these rows, so the sum is the single price shown: "3" or
        // "20".
        Assert.Equal((stars + coins).ToString(System.Globalization.CultureInfo.InvariantCulture), parts.txtVal!.Text);
    }

    [Fact]
    public void An_entry_of_a_past_activity_takes_stars_and_coins_and_opens_its_level_once_both_have_flown_in()
    {
        // The winter activity ran last year and was played: its entries cost coins as well.
        ALevel level = null!;
        var map = OpenMap(stars: 10, activity: () =>
        {
            PlayerData.Instance.UserCoins = new EInt(100);
            var winter = ConfigManager.Instance.GetActivityList()!.First(a => a.psdId == "90003");
            winter.alreadyOpened = true;
            level = winter.GetSubLevel("1", "1")!;
            // Only the coin price is fixed here; the star price stays as shipped, so later checks
            // take it from the level.
            level.unlockCoin = 20;
            return winter;
        });
        Assert.Equal("90003", Context.CurActivity.psdId);
        var entry = Entry("entry_1_1");
        var badge = entry.EntryNode!;
        Assert.True(badge.Find("Double")!.ActiveSelf && !badge.Find("Single")!.ActiveSelf);
        Assert.Equal((level.unlockStar.ToString(System.Globalization.CultureInfo.InvariantCulture), "20"),
            (badge.FindDeep("txt_star")!.GetComponent<Engine.UI.Label>()!.Text, badge.FindDeep("txt_coin")!.GetComponent<Engine.UI.Label>()!.Text));

        Tap(entry.imgBody!);
        // The price is taken at the tap, before anything flies: 100 - 20 leaves 80 coins. The
        // popup has to wait for the flight, which the null check below holds it to.
        Assert.Equal((10 - level.unlockStar, 80), (PlayerData.Instance.UserStars.Value, PlayerData.Instance.UserCoins.Value));
        Assert.True(map.fx!.ActiveSelf && map.fxCoinNode!.ActiveSelf, "a star and a coin fly to the badge");
        Assert.True(map.LockPatchEntry);
        Assert.Null(UIManager.Instance.GetUI(UIID.UIWelcomeBack));
        Assert.True(_host.StepUntil(() => UIManager.Instance.GetUI(UIID.UIWelcomeBack) != null, 300), "no level-start popup:\n" + Recent());
        Assert.False(badge.ActiveSelf);
        // The popup opens before the entry lock and the flying pictures are cleared, so both get
        // some more frames.
        _host.Step(30);
        Assert.False(map.LockPatchEntry);
        Assert.False(map.fx.ActiveSelf || map.fxCoinNode.ActiveSelf);
    }
}
