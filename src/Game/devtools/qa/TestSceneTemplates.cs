/*
 * Builds two self-contained scenes for developers, each with a canvas of its own, and hands the
 * finished nodes to the component that runs them. Register must have put the builders in the
 * registry before Place can instantiate one by path and add it as a root of the world.
 * BuildTestInfo makes the ad overlay and BuildListTest the list test; both start from SceneRoot,
 * and List makes all three lists of the test, sharing QaTemplates.ScrollList with the level
 * browser.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Menu;

namespace PuzzleGame.Devtools;

/// <summary>
/// The layouts of the two developer scenes: the ad readiness overlay and the recycling-list test.
/// Nothing in the game places them; a developer build can start either beside the game.
/// </summary>
public static class TestSceneTemplates
{
    public const string TestInfoPath = "Scenes/TestInfo.prefab";
    public const string ListTestPath = "Scenes/RecycleViewTest.prefab";

    /// <summary>Above the windows, under the SDK debugger.</summary>
    public const int SortOrder = DebuggerTemplates.SortOrder - 10;

    /// <summary>
    /// Positions and sizes below are in units of this portrait reference, which the scaler fits to
    /// the real screen.
    /// </summary>
    private static readonly Vector2 Reference = new(1080, 1920);
    private static readonly Color4 Dark = Color4.FromBytes(0x2b, 0x2f, 0x3a);
    private static readonly Color4 Cell = Color4.FromBytes(0x3c, 0x42, 0x52);

    public static readonly IReadOnlyList<string> Paths = [TestInfoPath, ListTestPath];

    public static void Register(TemplateRegistry registry)
    {
        if (!DeveloperBuild.Enabled) return;
        registry.Register(TestInfoPath, BuildTestInfo, replace: true);
        registry.Register(ListTestPath, BuildListTest, replace: true);
    }

    /// <summary>Starts a developer scene by its path beside the running game; null when this build has none.</summary>
    public static Node? Place(World world, string path)
    {
        // A release build stops before the registry is asked, and an unknown path gives null as
        // well, so callers must be ready for null in both cases.
        if (!DeveloperBuild.Enabled || TemplateRegistry.Of(world).TryInstantiate(path) is not { } scene) return null;
        world.AddRoot(scene);
        return scene;
    }

    private static Node SceneRoot(string name, int sortOrder)
    {
        var root = new Node(name);
        root.Rect.Stretch();
        // A canvas per scene lets its sort order place it above or below the game's windows
        // without touching theirs.
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        // Half weighs width and height equally when the screen's shape differs from the reference.
        scaler.MatchWidthOrHeight = 0.5f;
        return root;
    }

    public static Node BuildTestInfo()
    {
        var root = SceneRoot("TestInfo", SortOrder);
        var overlay = WindowArt.Child(root, "overlay", Vector2.Zero, new Vector2(620, 560));
        // Anchors and pivot both sit in the top left corner, so the position below reads as 20 in
        // from the left and 260 down from the top.
        overlay.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        overlay.Rect.Pivot = new Vector2(0, 1);
        overlay.Rect.AnchoredPosition = new Vector2(20, -260);
        var info = overlay.AddComponent<TestInfo>();
        info.btnHide = Small(overlay, "btnHide", "X", new Vector2(20, -10));
        info.btnSetting = Small(overlay, "btnSetting", "+", new Vector2(110, -10));
        info.btnColor = Small(overlay, "btnColor", "C", new Vector2(200, -10));
        // This is the part that btnSetting folds away. The buttons are its siblings and not its
        // children, so they stay reachable while it is hidden. They end 90 below the overlay's top
        // (10 plus 80), and this panel starts at 100.
        var node = info.node = WindowArt.Child(overlay, "node", Vector2.Zero, new Vector2(620, 460));
        node.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        node.Rect.Pivot = new Vector2(0, 1);
        node.Rect.AnchoredPosition = new Vector2(0, -100);
        // The panel takes no taps, so what lies beneath it in the game can still be used.
        WindowArt.Panel(node, new Color4(0, 0, 0, 0.55f), 20).RaycastTarget = false;
        var content = info.content = WindowArt.Text(node, "content", "", 32, Color4.White, Vector2.Zero, new Vector2(580, 440), Alignment.UpperLeft);
        DebugViewTemplate.ToolFont(content);
        // Stretching replaces the size given above; the offsets then leave 20 at the sides and 10
        // at top and bottom, which in a 620 by 460 panel is again 580 by 440.
        content.Node.Rect.Stretch();
        content.Node.Rect.OffsetMin = new Vector2(20, 10);
        content.Node.Rect.OffsetMax = new Vector2(-20, -10);
        return root;
    }

    /// <summary>
    /// Makes an 80 by 80 button placed from the parent's top left corner. The callers step x by 90
    /// (20, 110, 200), which leaves 10 between neighbours. The caption goes in as given.
    /// </summary>
    private static Button Small(Node parent, string name, string caption, Vector2 position)
    {
        var button = WindowArt.Button(parent, name, caption, Vector2.Zero, new Vector2(80, 80), WindowArt.Accent, Color4.White);
        button.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        button.Rect.Pivot = new Vector2(0, 1);
        button.Rect.AnchoredPosition = position;
        return button.GetComponent<Button>()!;
    }

    public static Node BuildListTest()
    {
        // One below the ad overlay, so that the overlay stays on top when both scenes are placed.
        var root = SceneRoot("RecycleViewTest", SortOrder - 1);
        WindowArt.Stretched(root, "bg").AddComponent<Image>().Color = Dark;
        var test = root.AddComponent<RecycleViewTest>();
        test.VerticalScroll = List(root, "VerticalScroll", new Vector2(-300, 250), new Vector2(420, 1100), vertical: true, expandable: false);
        // The cast holds because List adds an ExpandableView whenever expandable is true.
        test.ExpandScroll = (ExpandableView)List(root, "ExpandScroll", new Vector2(250, 250), new Vector2(520, 1100), vertical: true, expandable: true);
        test.HorizontalScroll = List(root, "HorizontalScroll", new Vector2(0, -540), new Vector2(1000, 260), vertical: false, expandable: false);
        test.logBtn = WindowArt.Button(root, "logBtn", "list_test_log", new Vector2(-250, -800), new Vector2(400, 120), WindowArt.Quiet, Color4.White)
            .GetComponent<Button>();
        test.goToIndexBtn = WindowArt.Button(root, "goToIndexBtn", "list_test_goto", new Vector2(250, -800), new Vector2(400, 120), WindowArt.Accent, Color4.White)
            .GetComponent<Button>();
        return root;
    }

    /// <summary>
    /// Builds a framed list with one template cell, and a header button if it is an accordion, and
    /// returns the view without showing anything; RecycleViewTest calls Init and ShowList later.
    /// </summary>
    private static RecycleView List(Node root, string name, Vector2 position, Vector2 size, bool vertical, bool expandable)
    {
        var list = WindowArt.Child(root, name, position, size);
        WindowArt.Panel(list, Cell, 16).RaycastTarget = false;
        var content = QaTemplates.ScrollList(list, vertical);
        content.Rect.Pivot = new Vector2(0, 1);
        // A vertical list gets its width from the stretched anchors, so its size delta is zero. A
        // horizontal one is anchored to a corner and must be given the list's height.
        content.Rect.SizeDelta = vertical ? Vector2.Zero : new Vector2(0, size.Y);
        Node? header = null;
        if (expandable)
        {
            // Its caption is named as the cells' is: the accordion copies the header and fills both by that name.
            header = WindowArt.Button(content, "Button", "", Vector2.Zero, new Vector2(size.X - 20, 100), WindowArt.Accent, Color4.White,
                out _, "Text1");
            header.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            header.Rect.Pivot = new Vector2(0, 1);
        }
        // The 20 taken off is the padding of 10 on both sides: a list 420 wide gets cells of 400,
        // and the horizontal one, 260 high, gets cells of 160 by 240. Accordion cells lose 60, so
        // at a width of 520 they are 460 beside a header of 500.
        var cellSize = vertical ? new Vector2(expandable ? size.X - 60 : size.X - 20, 90) : new Vector2(160, size.Y - 20);
        var cell = WindowArt.Child(content, "cell", Vector2.Zero, cellSize);
        cell.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        WindowArt.Panel(cell, Color4.White, 14).RaycastTarget = false;
        // RecycleViewTest.SetText finds this label by the name Text1; under another name the cells
        // would stay blank.
        WindowArt.Text(cell, "Text1", "", 40, WindowArt.Ink, Vector2.Zero, cellSize).Node.Rect.Stretch();
        // Only one of the two views goes on the node; ExpandableView is itself a RecycleView, so
        // the settings below serve both.
        RecycleView view = expandable ? list.AddComponent<ExpandableView>() : list.AddComponent<RecycleView>();
        if (view is ExpandableView accordion) accordion.headerButton = header;
        view.dir = (int)(vertical ? E_Direction.Vertical : E_Direction.Horizontal);
        view.Spacing = new Vector2(10, 10);
        view.paddingLeft = 10;
        view.paddingTop = 10;
        return view;
    }
}
