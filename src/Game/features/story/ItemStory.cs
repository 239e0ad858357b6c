using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;

namespace PuzzleGame.Features.Story;

/// <summary>One row of the story list: cover, name, progress, price and badges.</summary>
public sealed class ItemStory : Component
{
    public Image? imgIcon;
    public Node? objFree, objNew, objComplete, objLock, objPrice;
    public Label? txtProgress, txtName, txtPrice;
    public Slider? sldProgress;
    public Button? btnEnter;

    /// <summary>The id of the story the row was last filled with.</summary>
    public string recordId = "";

    protected override void OnCreate() => Bind();

    /// <summary>Finds the parts again (a row copied from its template must point at its own children).</summary>
    public void Bind()
    {
        imgIcon = Node.Part<Image>("imgIcon");
        objFree = Node.Part("objFree");
        objNew = Node.Part("objNew");
        objComplete = Node.Part("objComplete");
        objLock = Node.Part("objLock");
        objPrice = Node.Part("objPrice");
        txtProgress = Node.Part<Label>("txtProgress");
        txtName = Node.Part<Label>("txtName");
        txtPrice = Node.Part<Label>("txtPrice");
        sldProgress = Node.Part<Slider>("sldProgress");
        btnEnter = Node.Part<Button>("btnEnter");
    }
}

/// <summary>One level cell of a story section: the finished thumbnail, its marks and the play button.</summary>
public sealed class ItemStorySection : Component
{
    public Node? objEmpty, objPlay, objLock, objProgress, objGift;
    public Image? imgIcon;
    public Button? btnPlay;
    public Label? txtProgress;

    /// <summary>The psdID of the level the cell was last filled with.</summary>
    public string recordId = "";

    protected override void OnCreate() => Bind();

    /// <summary>Finds the parts again (a row copied from its template must point at its own children).</summary>
    public void Bind()
    {
        objEmpty = Node.Part("objEmpty");
        objPlay = Node.Part("objPlay");
        objLock = Node.Part("objLock");
        objProgress = Node.Part("objProgress");
        objGift = Node.Part("objGift");
        imgIcon = Node.Part<Image>("imgIcon");
        btnPlay = Node.Part<Button>("btnPlay");
        txtProgress = Node.Part<Label>("txtProgress");
    }
}
