/*
 * Builds the node tree of the ad status bubble under a given root: a fixed-size panel placed by
 * its upper left corner, with one label inside. The node carries the name under which
 * AdStatusPresenter looks the bubble up.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;

namespace PuzzleGame.Devtools;

/// <summary>The monitor bubble of the debugger view, the child "ads_status".</summary>
internal static class AdStatusTemplate
{
    public static readonly Vector2 Size = new(330, 330);

    public static Node Build(Node root)
    {
        var node = root.AddChild(AdStatusPresenter.K_ADS_STATUS_NODE);
        node.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        node.Rect.Pivot = new Vector2(0, 1);
        node.Rect.AnchoredPosition = new Vector2(12, -150);
        node.Rect.SizeDelta = Size;
        node.AddComponent<AlphaGroup>();
        var face = node.AddComponent<WindowPanel>();
        face.Color = new Color4(0.06f, 0.07f, 0.10f, 0.86f);
        face.Radius = 22;
        var text = DebuggerTemplates.Text(node, "txtInfo", "", 20, Color4.White, Alignment.UpperLeft);
        text.Node.Rect.Stretch();
        // The insets leave 330 - 16 - 12 = 302 units of width and 330 - 12 - 12 = 306 of height
        // for the text.
        text.Node.Rect.OffsetMin = new Vector2(16, 12);
        text.Node.Rect.OffsetMax = new Vector2(-12, -12);
        text.ShrinkToFit = true;
        text.MinFontSize = 10;
        // Added last, so the AlphaGroup and the label exist when the view's OnCreate looks for
        // them.
        node.AddComponent<AdStatusMonitorView>();
        return node;
    }
}
