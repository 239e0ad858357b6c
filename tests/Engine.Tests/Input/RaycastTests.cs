/*
 * Checks which graphic a pointer at one fixed point reaches when several lie under it. A switch
 * builds each named scenario from canvases and boxes, with one box called "under" and a rival on
 * the same spot. The theory then asks the router for the topmost hit and sends a real click, so
 * the raycast and the event delivery must agree. The scenario strings tie the switch to the
 * theory's data, so a string changed in one place must change in the other. A separate fact reads
 * the complete hit list in order.
 */
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Input;

public class RaycastTests
{
    /// <summary>
    /// Lies inside both box sizes used by Build: 300x300 at (0, 0), and 100x100 at (100, 100),
    /// which spans 100 to 200 on both axes. If it moved off the rival, the cases expecting "under"
    /// would pass without testing anything.
    /// </summary>
    private static readonly Vector2 Point = new(150, 150);

    /// <summary>Builds a scene where "under" covers the point and something named otherwise may cover it too.</summary>
    private static void Build(UiFixture f, string scenario)
    {
        switch (scenario)
        {
            case "higher sort order wins over tree order":
            {
                // Top is created first, so tree order alone would put Low in front; only 10
                // against 0 can make "high" win.
                var top = f.Canvas("Top", sortOrder: 10);
                var low = f.Canvas("Low", sortOrder: 0);
                f.Record(UiFixture.ImageBox(top, "high", 100, 100, 100, 100).Node);
                f.Record(UiFixture.ImageBox(low, "under", 0, 0, 300, 300).Node);
                break;
            }
            case "equal sort order: later root wins":
            {
                // Both canvases take the fixture's default sort order of 0, which leaves creation
                // order to decide.
                var a = f.Canvas("A");
                var b = f.Canvas("B");
                f.Record(UiFixture.ImageBox(a, "under", 0, 0, 300, 300).Node);
                f.Record(UiFixture.ImageBox(b, "later", 100, 100, 100, 100).Node);
                break;
            }
            case "nested canvas overriding the sort":
            case "nested canvas without override":
            {
                var a = f.Canvas("A", sortOrder: 5);
                var b = f.Canvas("B", sortOrder: 0);
                f.Record(UiFixture.ImageBox(a, "under", 0, 0, 300, 300).Node);
                var holder = UiFixture.Box(b, "Holder", 0, 0, 540, 960);
                var nested = holder.AddComponent<Canvas>();
                // The order 10 is set in both cases and only this flag differs. With it, 10 beats
                // A's 5; without it, the nested box ranks with B at 0 and stays behind A.
                nested.OverrideSorting = scenario == "nested canvas overriding the sort";
                nested.SortOrder = 10;
                f.Record(UiFixture.ImageBox(holder, "nested", 100, 100, 100, 100).Node);
                break;
            }
            case "mask hides a child outside it":
            case "mask keeps a child inside it":
            {
                var c = f.Canvas("C");
                f.Record(UiFixture.ImageBox(c, "under", 0, 0, 300, 300).Node);
                // The masked box covers the point in both cases. A 120-unit mask ends short of
                // 150, so the child is cut away there; a 200-unit mask contains it.
                var mask = scenario == "mask hides a child outside it"
                    ? UiFixture.Box(c, "Mask", 0, 0, 120, 120)
                    : UiFixture.Box(c, "Mask", 0, 0, 200, 200);
                mask.AddComponent<RectMask>();
                f.Record(UiFixture.ImageBox(mask, "masked", 100, 100, 100, 100).Node);
                break;
            }
            case "non-raycast target lets the pointer through":
            {
                var c = f.Canvas("C");
                f.Record(UiFixture.ImageBox(c, "under", 0, 0, 300, 300).Node);
                var top = UiFixture.ImageBox(c, "top", 100, 100, 100, 100);
                top.RaycastTarget = false;
                f.Record(top.Node);
                break;
            }
            case "group not blocking raycasts lets the pointer through":
            case "non-interactable group still blocks":
            {
                var c = f.Canvas("C");
                f.Record(UiFixture.ImageBox(c, "under", 0, 0, 300, 300).Node);
                var g = UiFixture.Box(c, "Group", 0, 0, 540, 960).AddComponent<AlphaGroup>();
                // One flag is cleared per case, which shows that BlocksRaycasts alone decides
                // whether the group's children are hit.
                if (scenario == "non-interactable group still blocks") g.Interactable = false;
                else g.BlocksRaycasts = false;
                f.Record(UiFixture.ImageBox(g.Node, "grouped", 100, 100, 100, 100).Node);
                break;
            }
            case "inactive node is skipped":
            {
                var c = f.Canvas("C");
                f.Record(UiFixture.ImageBox(c, "under", 0, 0, 300, 300).Node);
                var top = UiFixture.ImageBox(c, "top", 100, 100, 100, 100);
                f.Record(top.Node);
                // The recorder is already attached, so a click that still reached this node would
                // show in the log.
                top.Node.SetActive(false);
                break;
            }
            case "invisible image still catches the pointer":
            {
                var c = f.Canvas("C");
                f.Record(UiFixture.ImageBox(c, "under", 0, 0, 300, 300).Node);
                var top = UiFixture.ImageBox(c, "empty", 100, 100, 100, 100);
                top.Alpha = 0;
                f.Record(top.Node);
                break;
            }
            // A misspelt scenario fails here instead of running against an empty scene.
            default: throw new ArgumentException(scenario);
        }
    }

    [Theory]
    [InlineData("higher sort order wins over tree order", "high")]
    [InlineData("equal sort order: later root wins", "later")]
    [InlineData("nested canvas overriding the sort", "nested")]
    [InlineData("nested canvas without override", "under")]
    [InlineData("mask hides a child outside it", "under")]
    [InlineData("mask keeps a child inside it", "masked")]
    [InlineData("non-raycast target lets the pointer through", "under")]
    [InlineData("group not blocking raycasts lets the pointer through", "under")]
    [InlineData("non-interactable group still blocks", "grouped")]
    [InlineData("inactive node is skipped", "under")]
    [InlineData("invisible image still catches the pointer", "empty")]
    public void Click_reaches_the_topmost_eligible_graphic(string scenario, string expected)
    {
        using var f = new UiFixture();
        Build(f, scenario);
        f.Host.Step();

        // A miss yields null, which fails the comparison rather than throwing.
        Assert.Equal(expected, f.Router.Raycast(Point)?.Node.Name);
        f.Host.Click(Point);
        // Comparing the whole filtered list also fails when a second node gets the click or one
        // node gets it twice.
        Assert.Equal([$"{expected}:click"], f.Log.Where(l => l.EndsWith(":click")));
    }

    [Fact]
    public void RaycastAll_lists_hits_topmost_first_and_nothing_off_the_graphics()
    {
        using var f = new UiFixture();
        var low = f.Canvas("Low");
        var high = f.Canvas("High", sortOrder: 3);
        UiFixture.ImageBox(low, "a", 0, 0, 300, 300);
        UiFixture.ImageBox(low, "b", 100, 100, 100, 100);
        UiFixture.ImageBox(high, "c", 120, 120, 100, 100);
        f.Host.Step();

        var hits = UiRaycast.RaycastAll(f.World, Point);
        Assert.Equal(["c", "b", "a"], hits.Select(h => h.Node.Name));
        // Depth is the place in the sorted list across canvases, while SortOrder below is that of
        // the hit's canvas.
        Assert.Equal([0, 1, 2], hits.Select(h => h.Depth));
        Assert.Equal([3, 0, 0], hits.Select(h => h.SortOrder));
        // This point is on the screen but beyond all three boxes, so the bare canvases must not
        // count as hits.
        Assert.Empty(UiRaycast.RaycastAll(f.World, new Vector2(400, 800)));
    }
}
