using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;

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
        imgIcon = Node.Part<Image>("imgIcon");
        txtProgress = Node.Part<Label>("txtProgress");
        sldProgress = Node.Part<Slider>("sldProgress");
        txtName = Node.Part<Label>("txtName");
        objComplete = Node.Part("objComplete");
        txtPrice = Node.Part<Label>("txtPrice");
        objPrice = Node.Part("objPrice");
        btnEnter = Node.Part<Button>("btnEnter");
        btnPlay = Node.Part<Button>("btnPlay");
        objTimeNode = Node.Part("objTimeNode");
        trTimeArrow = Node.Part("trTimeArrow");
        txtTime = Node.Part<Label>("txtTime");
    }
}
