/*
 * Drives two recycling lists and an accordion with plain numbers, so that cell reuse and jumping
 * to an index can be watched by eye. TestSceneTemplates.BuildListTest fills the public fields;
 * OnStart then shows the lists and connects the buttons, and the lists call back here to have each
 * cell filled.
 */
using System.Globalization;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Menu;

namespace PuzzleGame.Devtools;

/// <summary>The test scene of the recycling lists: 1000 numbered cells each way and an accordion of four groups.</summary>
public sealed class RecycleViewTest : Component
{
    /// <summary>
    /// One number per group, separated by bars; the accordion takes the whole string in ShowList.
    /// </summary>
    public const string Groups = "3|2|5|8";

    public int ListCount = 1000;
    public int gotoIndex = 500;
    public RecycleView? VerticalScroll, HorizontalScroll;
    public ExpandableView? ExpandScroll;
    public Button? logBtn, goToIndexBtn;

    protected override void OnStart()
    {
        StartScrollView();
        logBtn?.OnClick.AddListener(ShowLog);
        goToIndexBtn?.OnClick.AddListener(GotoIndex);
    }

    public void StartScrollView()
    {
        foreach (var list in new[] { VerticalScroll, HorizontalScroll })
        {
            if (list == null) continue;
            // The callback has to be in place before ShowList asks for cells to be filled.
            list.Init(NormalCallBack);
            list.ShowList(ListCount);
        }
        if (ExpandScroll == null) return;
        ExpandScroll.Init(ExpandCallBack);
        ExpandScroll.ShowList(Groups);
    }

    public void NormalCallBack(Node cell, int index) => SetText(cell, index.ToString(CultureInfo.InvariantCulture));

    public void ExpandCallBack(Node cell, Node? childCell, int index, int childIndex)
    {
        SetText(cell, "Btn : " + index.ToString(CultureInfo.InvariantCulture));
        // Without a child cell the call concerns the header only, so just its caption is written.
        if (childCell != null) SetText(childCell, childIndex.ToString(CultureInfo.InvariantCulture));
    }

    public void GotoIndex()
    {
        VerticalScroll?.GoToCellPos(gotoIndex);
        HorizontalScroll?.GoToCellPos(gotoIndex);
    }

    public void ShowLog() { }

    private static void SetText(Node cell, string text)
    {
        if (cell.Part<Label>("Text1") is { } label) label.Text = text;
    }
}
