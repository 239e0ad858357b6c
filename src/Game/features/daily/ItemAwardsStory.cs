using Engine.Scene;
using Engine.UI;

namespace PuzzleGame.Features.Daily;

/// <summary>One finished story or activity in the gallery: its picture, name and completion date.</summary>
public sealed class ItemAwardsStory : Component
{
    public Image? imgIcon;
    public Node? objEmpty;
    public Label? txtName, txtTime;

    /// <summary>The id the cell shows now; a picture that arrives for another id is dropped.</summary>
    public string recordId = "";

    protected override void RemapReferences(CloneMap map)
    {
        imgIcon = map.Remap(imgIcon);
        objEmpty = map.Remap(objEmpty);
        txtName = map.Remap(txtName);
        txtTime = map.Remap(txtTime);
    }
}
