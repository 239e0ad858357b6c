/*
 * Checks a horizontal list that makes nodes only for the items in view and can jump or glide to an
 * item. Build sets up the scene and records each index the list asks for, so tests can compare
 * requests with the items shown. Items start 110 apart, so the 1000-wide viewport holds ten from
 * an item's left edge: the tenth starts at 990.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.Menu;

namespace Game.Tests.Menu;

/// <summary>The carousel's list on its own: a 1000-wide viewport over a long row of 100-wide items with a gap of 10.</summary>
public sealed class SnapScrollListTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { Headless = true, Width = 1080, Height = 1920 });
    private readonly List<int> _asked = new();

    public void Dispose() => _host.Dispose();

    private SnapScrollList Build(int count)
    {
        var node = _host.World.CreateRoot("strip");
        node.Rect.SizeDelta = new Vector2(1000, 200);
        var viewport = node.AddChild("Viewport");
        viewport.Rect.Stretch();
        viewport.AddComponent<RectMask>();
        var content = viewport.AddChild("Content");
        content.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        content.Rect.Pivot = new Vector2(0, 0.5f);
        var template = node.AddChild("cell");
        template.Rect.SizeDelta = new Vector2(100, 200);
        template.SetActive(false);
        var scroll = node.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Vertical = false;
        var list = node.AddComponent<SnapScrollList>();
        // Snapping is off so that offsets set by a test are not pulled towards an item.
        list.SnapEnabled = false;
        list.DefaultItemWidth = 100;
        list.Init(count, (l, i) => { _asked.Add(i); return l.NewItem("cell"); });
        return list;
    }

    /// <summary>
    /// ShownItemAt takes a place among the shown items, not an item index; ShownItemFor takes the
    /// index.
    /// </summary>
    private static int[] Shown(SnapScrollList list) =>
        Enumerable.Range(0, list.ShownCount).Select(i => list.ShownItemAt(i)!.ItemIndex).ToArray();

    [Fact]
    public void Only_the_items_in_view_have_objects_and_a_jump_reuses_them()
    {
        var list = Build(500);
        Assert.Equal(Enumerable.Range(0, 10).ToArray(), Shown(list));
        Assert.Equal(500 * 110 - 10, list.ContentWidth);
        var made = list.CreatedItemCount;

        list.JumpToItem(300, 0);

        Assert.Equal(Enumerable.Range(300, 10).ToArray(), Shown(list));
        Assert.Equal(made, list.CreatedItemCount);
        Assert.All(Enumerable.Range(0, list.ShownCount), i =>
        {
            var item = list.ShownItemAt(i)!;
            Assert.Equal(item.ItemIndex * 110f, item.Node.Rect.AnchoredPosition.X);
        });
        // The first ten requests came from Init; the jump must ask for its ten items and none of
        // the 290 passed over.
        Assert.Equal(Enumerable.Range(300, 10), _asked.Skip(10));
    }

    [Fact]
    public void A_glide_brings_the_item_to_the_centre_within_its_speed_limit_and_ends_on_it()
    {
        var list = Build(50);
        list.GlideToItem(20, 2000);

        _host.StepSeconds(0.5);
        // At 2000 units a second, half a second covers at most 1000; the extra 1 is tolerance.
        Assert.InRange(list.ScrollOffset, 1, 2000 * 0.5 + 1);
        _host.StepSeconds(3);

        Assert.False(list.IsSnapping);
        // Item 20 has its centre at 20 * 110 + 50 = 2250, and taking off half the viewport gives
        // 1750.
        Assert.Equal(20 * 110 + 50 - 500, list.ScrollOffset, 2);
        list.MeasureCentreDistances();
        Assert.Equal(0f, list.ShownItemFor(20)!.DistanceToCentre, 2);
    }

    [Fact]
    public void A_new_count_asks_for_the_shown_items_again_from_the_start_when_asked()
    {
        var list = Build(50);
        list.JumpToItem(30, 0);
        _asked.Clear();

        list.SetCount(40, resetPos: false);
        // Forty items are 4390 wide, so offset 3300 is still within range and items 30 to 39 stay
        // in place.
        Assert.Equal(Enumerable.Range(30, 10), _asked);

        list.SetCount(5, resetPos: true);
        Assert.Equal(0f, list.ScrollOffset);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Shown(list));
    }
}
