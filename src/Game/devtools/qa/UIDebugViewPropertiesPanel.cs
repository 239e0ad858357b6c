/*
 * Shows a fixed placeholder text on the user properties page, hides the row template and lets the
 * close button hide the page.
 */
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;

namespace PuzzleGame.Devtools;

/// <summary>The debug panel's page of user properties; there are none to list yet.</summary>
public sealed class UIDebugViewPropertiesPanel : Component
{
    public const string NoProperties = "暂无属性";

    public Node? contentNode, itemTemplate;
    public Button? btnClose;
    public Label? txtContent;

    protected override void OnStart()
    {
        if (btnClose != null)
        {
            // Cleared first, so that a click runs only the handler added next, which hides the
            // node and keeps it for btnUserProperties to show again.
            btnClose.OnClick.RemoveAllListeners();
            btnClose.OnClick.AddListener(() => Node.SetActive(false));
        }
        if (txtContent != null) txtContent.Text = NoProperties;
        itemTemplate?.SetActive(false);
    }

    public void OnRefreshProperties() { }
}
