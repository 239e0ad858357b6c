using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;

namespace Game.Tests.Menu;

public sealed class CarouselTests : MenuFixture
{
    public CarouselTests() : base(levels: 32) { }

    // passed, line length, expected carousel: "psdID:number" per cell. The database holds p1..p32 in pool order.
    [Theory]
    [InlineData(10, 12, "p11:11,p12:12,p14:13,p15:14,p16:15")] // previews after the line take the pool from position i − 1
    [InlineData(10, 10, "p11:11,p12:12,p13:13,p14:14,p15:15")] // the next level joins the line from the pool's front
    [InlineData(0, 0, "p1:1,p2:2,p3:3,p4:4,p5:5")]
    [InlineData(28, 28, "p29:29,p30:30,p31:31,p32:32")] // the pool runs out: the search stops at the first gap
    [InlineData(32, 32, "")] // nothing left at all
    public void The_carousel_shows_the_next_level_then_four_previews(int passed, int line, string expected)
    {
        Passed(passed, line);

        var levels = UIMainView.CarouselLevels(withWonLevel: false);

        Assert.Equal(expected, string.Join(",", levels.Select(l => l.psdID + ":" + l.level)));
        // Only the next level joined the line; the previews stay in the pool.
        Assert.Equal(Math.Max(line, levels.Count > 0 ? passed + 1 : line), Config.GetMainLineDB().Count);
    }

    [Fact]
    public void A_line_of_eleven_with_two_pool_pictures_stops_at_the_fourteenth()
    {
        ConfigManager.ResetInstance();
        Config.InitMainlineDB(Db(13));
        Passed(10, 11);

        var levels = UIMainView.CarouselLevels(false);

        Assert.Equal("p11:11,p12:12,p13:13", string.Join(",", levels.Select(l => l.psdID + ":" + l.level)));
    }

    [Fact]
    public void Right_after_a_main_line_win_the_won_level_comes_first_and_the_screen_shows_six_level_cells()
    {
        Passed(3);
        UIMainView.IsMainLineRewardAnim = true;

        var main = OpenMain();

        Assert.Equal(new[] { "p3", "p4", "p5", "p6", "p7", "p8" }, main.MainLineLevels.Select(l => l.psdID));
        Assert.Equal(6 + 3, main.galleryLoopList!.loopListView!.Count);

        UIMainView.IsMainLineRewardAnim = false;
        main.RefreshCellData();
        main.RefreshCellView();
        Assert.Equal(5, main.MainLineLevels.Count);
        Assert.Equal(5 + 3, main.galleryLoopList.loopListView.Count);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(540f, 0.83f)]
    [InlineData(-540f, 0.83f)]
    [InlineData(270f, 0.915f)]
    [InlineData(1080f, 0.66f)] // no lower bound
    [InlineData(-1620f, 0.49f)]
    public void Cells_scale_linearly_with_their_distance_from_the_centre(float distance, float scale) =>
        Assert.Equal(scale, GalleryLoopList.CentreScale(distance), 4);

    [Theory]
    [InlineData(1080f, 375f)]
    [InlineData(300f, 0f)]
    [InlineData(330f, 0f)]
    [InlineData(400f, 35f)]
    public void Spacers_let_the_first_and_last_cells_reach_the_centre(float mainWidth, float spacer) =>
        Assert.Equal(spacer, UIMainView.SpacerWidth(mainWidth), 3);

    [Fact]
    public void The_built_carousel_has_spacers_level_cells_and_the_remaining_count_cell_in_order()
    {
        Passed(10);
        var main = OpenMain();
        var list = main.galleryLoopList!.loopListView!;

        // 5 levels + 3 items; the whole row does not fit, so the last spacer is not made until scrolled to.
        Assert.Equal(8, list.Count);
        var first = list.ShownItemAt(0)!;
        Assert.Equal((0, UIMainView.SpacerTemplate), (first.ItemIndex, first.TemplateName));
        Assert.Equal(375f, first.Node.Rect.Width, 2);
        var shown = Enumerable.Range(0, list.ShownCount).Select(i => list.ShownItemAt(i)!).ToList();
        Assert.All(shown.Where(i => i.ItemIndex is >= 1 and <= 5), i => Assert.Equal(UIMainView.LevelTemplate, i.TemplateName));

        // The first level cell sits at the centre at the start, full size; its neighbour is smaller.
        Host.Step(2);
        var centre = list.ShownItemFor(1)!;
        Assert.Equal(0f, centre.DistanceToCentre, 2);
        Assert.Equal(1f, centre.GetComponent<UIItemCell>()!.root!.Rect.LocalScale.X, 3);
        var next = list.ShownItemFor(2)!.GetComponent<UIItemCell>()!;
        Assert.Equal(GalleryLoopList.CentreScale(320), next.root!.Rect.LocalScale.X, 3);
        Assert.Equal("p11", centre.GetComponent<UIItemCell>()!.Level!.psdID);
        Assert.False(centre.GetComponent<UIItemCell>()!.imgLock!.Node.ActiveSelf);
        Assert.True(next.imgLock!.Node.ActiveSelf);

        // Scrolled to the end: the remaining-count cell and the trailing spacer exist.
        main.galleryLoopList.GoToIndex(6, 0);
        var last = list.ShownItemFor(6)!;
        Assert.Equal(UIMainView.LastTemplate, last.TemplateName);
        Assert.Same(main.LastItemCell, last.GetComponent<UIItemCell>());
        Assert.Equal(N(32 - 11 - 4), last.GetComponent<UIItemCell>()!.txtLevel!.Text);
        Assert.Equal(UIMainView.SpacerTemplate, list.ShownItemFor(7)!.TemplateName);
        Assert.Equal(1, EventCount(GameDefine.Analytics.MAIN_VIEW_SHOW_LEVEL_COUNT));
    }

    [Fact]
    public void A_released_carousel_glides_the_nearest_cell_to_the_centre()
    {
        Passed(10);
        var main = OpenMain();
        var list = main.galleryLoopList!.loopListView!;

        list.ScrollOffset = 200; // between the first (0) and the second level cell (320)
        Host.Step(120);

        Assert.Equal(320f, list.ScrollOffset, 1);
        Assert.Equal(0f, list.ShownItemFor(2)!.DistanceToCentre, 1);
        Assert.Equal(1f, list.ShownItemFor(2)!.GetComponent<UIItemCell>()!.root!.Rect.LocalScale.X, 2);
    }

    [Theory]
    [InlineData(1920, 1080)] // a wide window: the layout grows wider than the design
    [InlineData(700, 1920)]  // a narrow one
    public void A_resized_window_keeps_the_centred_cell_centred(int width, int height)
    {
        Passed(10);
        var main = OpenMain();
        var list = main.galleryLoopList!.loopListView!;
        main.galleryLoopList.GoToIndex(3, 0);
        Host.Step(120); // the list settles with a level cell in the centre
        var centred = Centred(list);
        Assert.InRange(centred, 1, 5);

        Host.Resize(width, height);
        Host.Step(120);

        Assert.Equal(centred, Centred(list));
        var cell = list.ShownItemFor(centred)!;
        Assert.Equal(0f, cell.DistanceToCentre, 1);
        Assert.Equal(1f, cell.GetComponent<UIItemCell>()!.root!.Rect.LocalScale.X, 2);
        // The spacers follow the new width, so the first and last cells can still reach the centre.
        var spacer = list.ShownItemFor(0) ?? list.ShownItemFor(list.Count - 1);
        if (spacer != null) Assert.Equal(UIMainView.SpacerWidth(main.rtMain!.Rect.Width), spacer.Node.Rect.Width, 1);
    }

    private static int Centred(SnapScrollList list)
    {
        list.MeasureCentreDistances();
        var best = -1;
        var d = float.MaxValue;
        for (var i = 0; i < list.ShownCount; i++)
        {
            var item = list.ShownItemAt(i)!;
            if (MathF.Abs(item.DistanceToCentre) < d) { d = MathF.Abs(item.DistanceToCentre); best = item.ItemIndex; }
        }
        return best;
    }

    [Fact]
    public void Refreshing_with_the_same_number_of_levels_keeps_the_position_and_another_number_resets_it()
    {
        Passed(10);
        var main = OpenMain();
        var list = main.galleryLoopList!.loopListView!;
        main.galleryLoopList.GoToIndex(3, 0);
        var kept = list.ScrollOffset;
        Assert.True(kept > 0);

        main.RefreshCellData();
        main.RefreshCellView();
        Assert.Equal(kept, list.ScrollOffset);

        UIMainView.IsMainLineRewardAnim = true;
        main.RefreshCellData();
        main.RefreshCellView();
        Assert.Equal(0f, list.ScrollOffset);
        Assert.Equal(9, list.Count);
    }

    [Fact]
    public void An_empty_main_line_shows_only_the_spacers_and_the_empty_last_cell()
    {
        Passed(32);
        var main = OpenMain();
        var list = main.galleryLoopList!.loopListView!;

        Assert.Equal(3, list.Count);
        var last = main.LastItemCell!;
        Assert.True(last.objEmpty!.ActiveSelf);
        last.btnEmpty!.OnClick.Invoke();
        Host.Step(2);
        Assert.Equal("Coming_Soon", Ui.GetUI<UIToast>(UIID.UIToast)!.Message);
    }

    [Fact]
    public void The_first_drag_of_the_carousel_is_reported_once()
    {
        Passed(10);
        var main = OpenMain();
        // The touch mask of the feature-unlock shows of this level holds the carousel until they end.
        Game.Tests.Shared.UnlockShows.Settle(Host);
        var gallery = main.galleryLoopList!.Node;
        var centre = gallery.Rect.LocalToScreen(gallery.Rect.LocalRect.Center);

        Host.Drag(centre, centre - new System.Numerics.Vector2(300, 0));
        Host.Step(5);
        Host.Drag(centre, centre + new System.Numerics.Vector2(300, 0));
        Host.Step(5);

        Assert.Equal(1, EventCount(GameDefine.Analytics.LEVEL_THUMBNAIL_SLIDE));
    }
}
