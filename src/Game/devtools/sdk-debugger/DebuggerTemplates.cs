/*
 * Builds the debugger's root view and the tab, row, button and label widgets that go into it.
 * BuildRoot is registered as a template, while DebuggerViewRoot calls the widget builders directly
 * whenever it has no parked widget to reuse. Each builder creates nodes first and then binds them
 * to the component that drives them, so callers get a wired widget but still have to fill in
 * captions and handlers. Text and BuildButtonNode hold the common look, and DebugConsoleTemplate
 * uses Text, SortOrder and Reference as well.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;

namespace PuzzleGame.Devtools;

/// <summary>
/// The code-built debugger view ("ui/debugger_root") and its four widget templates. The panel covers
/// the whole screen above every window and takes the pointer while it is open.
/// </summary>
public static class DebuggerTemplates
{
    public const string RootPath = "ui/debugger_root";

    /// <summary>Above every window of the game, the console's own sort order included.</summary>
    public const int SortOrder = 32000;

    /// <summary>
    /// The layout numbers in this class are in units of this portrait reference, which the canvas
    /// scaler maps to the real screen.
    /// </summary>
    public static readonly Vector2 Reference = new(720, 1280);
    public const float TabHeight = 84;
    public const float RowHeight = 92;

    private static readonly Color4 Backdrop = new(0.05f, 0.06f, 0.09f, 0.94f);
    private static readonly Color4 ButtonColor = new(0.26f, 0.48f, 0.86f);
    private static readonly Color4 TitleInk = new(0.80f, 0.86f, 0.94f);

    public static void Register(TemplateRegistry registry) => registry.Register(RootPath, BuildRoot, replace: true);

    /// <summary>Latin and Chinese captions alike: the CJK face covers both.</summary>
    public static FontFace Font => FontLibrary.ForScript(FontScript.Cjk);

    /// <summary>
    /// The root has three children: the options panel, the bin and the ad monitor. The monitor is a
    /// sibling of the panel and not its child, because the view shows it while the panel is hidden.
    /// </summary>
    public static Node BuildRoot()
    {
        var root = new Node("__debugger__");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 0.5f;

        var options = Stretched(root, "options");
        options.AddComponent<Image>().Color = Backdrop;

        var header = options.AddChild("header");
        header.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        header.Rect.Pivot = new Vector2(0.5f, 1);
        // The header is 100 high and starts 8 below the top, so it ends at 108. The insets of 8
        // inside it leave the tabs exactly TabHeight, 84.
        header.Rect.SizeDelta = new Vector2(0, TabHeight + 16);
        header.Rect.AnchoredPosition = new Vector2(0, -8);
        var tabs = header.AddChild("tabs");
        tabs.Rect.Stretch();
        tabs.Rect.OffsetMin = new Vector2(8, 8);
        // The right inset of 104 keeps the strip off the close button, which is 84 wide and
        // centred 52 from the edge, so it reaches 94 inwards.
        tabs.Rect.OffsetMax = new Vector2(-104, -8);
        var strip = tabs.AddComponent<HorizontalLayout>();
        strip.Spacing = 6;
        strip.ControlChildWidth = true;
        strip.ControlChildHeight = true;
        strip.ForceExpandWidth = true;
        strip.ForceExpandHeight = true;

        var close = header.AddChild("btnClose");
        WindowArt.Anchor(close, new Vector2(1, 0.5f), new Vector2(-52, 0));
        close.Rect.SizeDelta = new Vector2(84, 84);
        var closeFace = close.AddComponent<WindowPanel>();
        closeFace.Color = new Color4(0.86f, 0.30f, 0.30f);
        // Half of the button's size of 84, which makes the face a circle.
        closeFace.Radius = 42;
        var closeButton = close.AddComponent<Button>();
        closeButton.TargetGraphic = closeFace;
        var cross = Text(close, "txt", "X", 40, Color4.White, Alignment.MiddleCenter);
        cross.Node.Rect.Stretch();

        var list = options.AddChild("list");
        list.Rect.Stretch();
        // The list starts 116 below the top, 8 under the header's lower edge at 108. A change of
        // TabHeight moves both.
        list.Rect.OffsetMax = new Vector2(-8, -(TabHeight + 32));
        list.Rect.OffsetMin = new Vector2(8, 8);
        list.AddComponent<RectMask>();
        list.AddComponent<PuzzleGame.Play.EmptyImage>();
        var content = list.AddChild("content");
        // Anchored and pivoted at the top, the content grows downwards as rows are added. The
        // fitter takes its height from the rows: ten rows need 10 * 92 + 9 * 2 = 938 units.
        // Without the fitter the height would stay 0 and there would be nothing to scroll.
        content.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var rows = content.AddComponent<VerticalLayout>();
        rows.Spacing = 2;
        rows.ControlChildWidth = true;
        rows.ControlChildHeight = true;
        rows.ForceExpandWidth = true;
        rows.ForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = list.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Viewport = list;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.Movement = ScrollMovement.Clamped;

        // Recycled tabs and rows are moved under this inactive node, which hides them without
        // touching their own active state.
        var bin = root.AddChild("bin");
        bin.SetActive(false);

        var monitor = AdStatusTemplate.Build(root);

        // The view's OnCreated reads these fields through null checks. They must be set before it
        // runs, or the close button stays unwired and the panel is not hidden, without any error.
        var view = root.AddComponent<DebuggerViewRoot>();
        view._options = options;
        view._tabContent = tabs;
        view._optContent = content;
        view._binNode = bin;
        view._btnClose = closeButton;
        view._adStatusMoniter = monitor.GetComponent<AdStatusMonitorView>();
        return root;
    }

    /// <summary>
    /// The tab node carries the size, and the button inside stretches over it. The button therefore
    /// opts out of layout; the LayoutElement looked up for that is one BuildButtonNode adds to each
    /// button.
    /// </summary>
    public static UITabItem BuildTab(Node parent)
    {
        var node = parent.AddChild("tab");
        node.Rect.SizeDelta = new Vector2(120, TabHeight);
        var button = BuildButtonNode(node, "_btn", 30);
        button.Rect.Stretch();
        button.Node.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var tab = node.AddComponent<UITabItem>();
        tab.Bind(button);
        return tab;
    }

    /// <summary>
    /// A row has three columns: a title of fixed width, a value that takes the space left over, and
    /// a widget group as wide as its contents. Two widgets of 120 take 248 with the spacing of 8,
    /// and the value column shrinks by that much.
    /// </summary>
    public static UIOptionItem BuildOption(Node parent)
    {
        var node = parent.AddChild("opt");
        var background = node.AddComponent<Image>();
        // The background is only drawn; it does not take the pointer.
        background.RaycastTarget = false;
        var element = node.AddComponent<LayoutElement>();
        element.MinHeight = RowHeight;
        element.PreferredHeight = RowHeight;
        var row = node.AddComponent<HorizontalLayout>();
        row.Padding = new Insets(14, 10, 8, 8);
        row.Spacing = 10;
        row.ControlChildWidth = true;
        row.ControlChildHeight = true;
        row.ForceExpandWidth = false;
        row.ForceExpandHeight = true;
        row.ChildAlignment = Alignment.MiddleLeft;

        var title = Text(node, "title", "", 24, TitleInk, Alignment.MiddleLeft);
        var titleElement = title.Node.AddComponent<LayoutElement>();
        titleElement.MinWidth = 210;
        titleElement.PreferredWidth = 210;
        titleElement.FlexibleWidth = 0;
        var titleLabel = title.Node.AddComponent<VLabel>();

        var value = Text(node, "content", "", 24, Color4.White, Alignment.MiddleLeft);
        var valueElement = value.Node.AddComponent<LayoutElement>();
        // Zero minimum and preferred width with a flexible width of 1 make the value give way
        // first, so a long text cannot push the widgets out of the row.
        valueElement.MinWidth = 0;
        valueElement.PreferredWidth = 0;
        valueElement.FlexibleWidth = 1;
        var valueLabel = value.Node.AddComponent<VLabel>();

        var widgets = node.AddChild("root");
        var group = widgets.AddComponent<HorizontalLayout>();
        group.Spacing = 8;
        group.ControlChildWidth = true;
        group.ControlChildHeight = true;
        group.ForceExpandWidth = false;
        group.ForceExpandHeight = true;
        group.ChildAlignment = Alignment.MiddleRight;
        widgets.AddComponent<LayoutElement>().FlexibleWidth = 0;
        var option = node.AddComponent<UIOptionItem>();
        // Widgets added later go under the group node passed here, which the view reaches as
        // row.Root.
        option.Bind(widgets, titleLabel, valueLabel, background);
        return option;
    }

    public static VButton BuildButton(Node parent) => BuildButtonNode(parent, "btn", 24);

    /// <summary>
    /// Serves both tabs and row buttons, which differ in node name and font size. The face, caption
    /// and control must exist before Bind connects them to the VButton.
    /// </summary>
    private static VButton BuildButtonNode(Node parent, string name, float fontSize)
    {
        var node = parent.AddChild(name);
        node.Rect.SizeDelta = new Vector2(120, 60);
        var face = node.AddComponent<WindowPanel>();
        face.Color = ButtonColor;
        face.Radius = 14;
        face.Skin = WindowSkins.Get(WindowSkins.Button);
        var control = node.AddComponent<Button>();
        control.TargetGraphic = face;
        var caption = Text(node, "txt", "", fontSize, Color4.White, Alignment.MiddleCenter);
        caption.Node.Rect.Stretch();
        caption.ShrinkToFit = true;
        caption.MinFontSize = 14;
        // Added without values; BuildTab relies on finding it here.
        node.AddComponent<LayoutElement>();
        var button = node.AddComponent<VButton>();
        button.Bind(face, caption, control);
        return button;
    }

    public static VLabel BuildLabel(Node parent)
    {
        var label = Text(parent, "label", "", 24, Color4.White, Alignment.MiddleCenter);
        label.Node.Rect.SizeDelta = new Vector2(300, 60);
        label.Node.AddComponent<LayoutElement>();
        return label.Node.AddComponent<VLabel>();
    }

    internal static Node Stretched(Node parent, string name)
    {
        var node = parent.AddChild(name);
        node.Rect.Stretch();
        return node;
    }

    /// <summary>
    /// Sets the defaults shared by the debugger's and the console's labels. Labels ignore the
    /// pointer so that a caption does not catch taps meant for its button. Rich text and shrinking
    /// to size 12 are on, so a caller showing raw text has to turn them off, as the console does
    /// for its lines.
    /// </summary>
    internal static Label Text(Node parent, string name, string text, float size, Color4 color, Alignment alignment)
    {
        var node = parent.AddChild(name);
        var label = node.AddComponent<Label>();
        label.Font = Font;
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RichText = true;
        label.RaycastTarget = false;
        label.ShrinkToFit = true;
        label.MinFontSize = 12;
        return label;
    }
}

