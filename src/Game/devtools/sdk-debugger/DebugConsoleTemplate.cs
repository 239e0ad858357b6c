/*
 * Builds the log console as a detached tree of nodes and offers it to the template registry under
 * one path. Build makes the root with its canvas, then the top row of search field and buttons,
 * then the fixed set of log lines, then the command field, and stores each control in the
 * DebugConsole component on the root as it goes. Field and Button do the shared work of anchoring
 * a box and giving it a face and text. Text creation, sort order and reference resolution come
 * from DebuggerTemplates, so a change there also reaches the console.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;

namespace PuzzleGame.Devtools;

/// <summary>The code-built console object: a log window with its lines, a search field, a command line and two buttons.</summary>
public static class DebugConsoleTemplate
{
    public const string Path = "ui/debug_console";
    public const float LineHeight = 30;
    public const string SearchTerm = "console_search";
    public const string CommandTerm = "console_command";
    public const string ClearTerm = "console_clear";
    public const string CloseTerm = "console_close";

    /// <summary>The console's own captions in the current language; the term itself when it has no translation.</summary>
    public static string Caption(string term) => LocalizationPackage.Translate(term, fixRightToLeft: true) ?? term;

    /// <summary>
    /// With replace set, registering again puts this builder in place of whatever holds the path.
    /// </summary>
    public static void Register(TemplateRegistry registry) => registry.Register(Path, Build, replace: true);

    public static Node Build()
    {
        // The canvas sorts at 32001, one above the debugger panel, so an open panel does not cover
        // the console.
        var root = new Node(TuvoDebugConsole.ObjectName);
        root.AddComponent<Canvas>().SortOrder = DebuggerTemplates.SortOrder + 1;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = DebuggerTemplates.Reference;
        scaler.MatchWidthOrHeight = 0.5f;

        var console = root.AddComponent<DebugConsole>();
        // The anchors cover the upper 70% of the screen. The zero SizeDelta keeps the window
        // exactly on them, and the AlphaGroup handed to the console sits on the node that holds
        // all its controls.
        var window = root.AddChild("logWindow");
        window.Rect.SetAnchors(new Vector2(0, 0.3f), new Vector2(1, 1));
        window.Rect.SizeDelta = Vector2.Zero;
        console._window = window.AddComponent<AlphaGroup>();
        window.AddComponent<Image>().Color = new Color4(0.02f, 0.03f, 0.05f, 0.92f);

        // The three boxes of the top row meet at 62% and 82% of the width and share the vertical
        // offsets -66 and -8, which makes them 58 units high. Change these together or the row
        // falls out of line.
        console._search = Field(window, "search", new Vector2(0, 1), new Vector2(0.62f, 1), new Vector2(10, -66), new Vector2(-4, -8));
        console._btnClear = Button(window, "btnClear", Caption(ClearTerm), new Vector2(0.62f, 1), new Vector2(0.82f, 1), new Vector2(4, -66), new Vector2(-4, -8));
        var close = console._btnClose = Button(window, "btnClose", Caption(CloseTerm), new Vector2(0.82f, 1), new Vector2(1, 1), new Vector2(4, -66), new Vector2(-10, -8));
        // Button puts a WindowPanel on the same node as the control, so the lookup cannot return
        // null. Red replaces the shared blue.
        close.Node.GetComponent<WindowPanel>()!.Color = new Color4(0.86f, 0.30f, 0.30f);

        var lines = window.AddChild("lines");
        lines.Rect.Stretch();
        // These insets follow the controls around the list: the command field ends 64 above the
        // bottom and the top row 66 below the top, which leaves a gap of 8 at each end.
        lines.Rect.OffsetMin = new Vector2(12, 72);
        lines.Rect.OffsetMax = new Vector2(-12, -74);
        lines.AddComponent<RectMask>();
        var layout = lines.AddComponent<VerticalLayout>();
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ForceExpandWidth = true;
        layout.ForceExpandHeight = false;
        layout.ChildAlignment = Alignment.LowerLeft;
        // The console has a fixed set of labels, not one per log entry. They are stored in child
        // order, and the lower alignment keeps a partly filled list against the command field.
        for (var i = 0; i < DebugConsole.VisibleLines; i++)
        {
            var line = DebuggerTemplates.Text(lines, "line" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "", 18, Color4.White, Alignment.MiddleLeft);
            // Log text may contain markup characters, so it is shown literally. Long lines keep
            // their font size and run on until the mask cuts them.
            line.RichText = false;
            line.ShrinkToFit = false;
            line.HorizontalOverflow = HorizontalOverflow.Overflow;
            var element = line.Node.AddComponent<LayoutElement>();
            // Each line is 24 units high, 0.8 of LineHeight. The preferred width of 0 stops a long
            // message from asking for room; the layout's forced expansion supplies the width.
            element.MinHeight = element.PreferredHeight = LineHeight * 0.8f;
            element.PreferredWidth = 0;
            line.Node.SetActive(false);
            console._lines.Add(line);
        }

        console._commandLine = Field(window, "command", new Vector2(0, 0), new Vector2(1, 0), new Vector2(10, 8), new Vector2(-10, 64));
        return root;
    }

    /// <summary>
    /// Offsets are measured from the anchors, so the anchors are set first. The text child exists
    /// before ConsoleInputField is added, and rich text is off so that typed markup stays visible.
    /// </summary>
    private static ConsoleInputField Field(Node parent, string name, Vector2 min, Vector2 max, Vector2 offsetMin, Vector2 offsetMax)
    {
        var node = parent.AddChild(name);
        node.Rect.SetAnchors(min, max);
        node.Rect.OffsetMin = offsetMin;
        node.Rect.OffsetMax = offsetMax;
        var face = node.AddComponent<WindowPanel>();
        face.Color = new Color4(1, 1, 1, 0.12f);
        face.Radius = 10;
        var text = DebuggerTemplates.Text(node, "txt", "", 22, Color4.White, Alignment.MiddleLeft);
        text.RichText = false;
        text.Node.Rect.Stretch();
        text.Node.Rect.OffsetMin = new Vector2(12, 0);
        // The placeholder is in the player's language: its font follows the language.
        text.Node.AddComponent<TextFontHelper>();
        return node.AddComponent<ConsoleInputField>();
    }

    private static Engine.UI.Controls.Button Button(Node parent, string name, string caption, Vector2 min, Vector2 max, Vector2 offsetMin, Vector2 offsetMax)
    {
        var node = parent.AddChild(name);
        node.Rect.SetAnchors(min, max);
        node.Rect.OffsetMin = offsetMin;
        node.Rect.OffsetMax = offsetMax;
        var face = node.AddComponent<WindowPanel>();
        face.Color = new Color4(0.26f, 0.48f, 0.86f);
        face.Radius = 12;
        face.Skin = WindowSkins.Get(WindowSkins.Button);
        var button = node.AddComponent<Engine.UI.Controls.Button>();
        button.TargetGraphic = face;
        var text = DebuggerTemplates.Text(node, "txt", caption, 22, Color4.White, Alignment.MiddleCenter);
        text.Node.Rect.Stretch();
        text.Node.AddComponent<TextFontHelper>();
        return button;
    }
}
