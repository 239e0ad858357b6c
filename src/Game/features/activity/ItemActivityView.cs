using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;

namespace PuzzleGame.Features;

/// <summary>
/// One row of the activity list: references to the row's display parts, which the list fills.
/// </summary>
public sealed class ItemActivityView : Component
{
    public Image? imgIcon;
    public Label? txtProgress;
    public Slider? sldProgress;
    public Label? txtName;
    public Node? objComplete;
    public Label? txtPrice;
    public Node? objPrice;
    public Button? btnEnter;
    public Button? btnPlay;
    public Node? objTimeNode;
    public Node? trTimeArrow;
    public Label? txtTime;

    /// <summary>The psdId of the activity the row shows now; a cover that arrives for another id is dropped.</summary>
    public string recordId = "";

    protected override void OnCreate() => Bind();

    /// <summary>Finds the parts again (a row copied from its template must point at its own children).</summary>
    public void Bind()
    {
        T? Part<T>(string name) where T : class => Node.FindDeep(name)?.GetComponent<T>();
        imgIcon = Part<Image>("imgIcon");
        txtProgress = Part<Label>("txtProgress");
        sldProgress = Part<Slider>("sldProgress");
        txtName = Part<Label>("txtName");
        objComplete = Node.FindDeep("objComplete");
        txtPrice = Part<Label>("txtPrice");
        objPrice = Node.FindDeep("objPrice");
        btnEnter = Part<Button>("btnEnter");
        btnPlay = Part<Button>("btnPlay");
        objTimeNode = Node.FindDeep("objTimeNode");
        trTimeArrow = Node.FindDeep("trTimeArrow");
        txtTime = Part<Label>("txtTime");
    }
}
