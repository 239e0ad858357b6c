using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;

namespace PuzzleGame.Features.Daily;

/// <summary>One month page of the calendar: its trophy and its day cells in grid order, seven a row, Sunday first.</summary>
public sealed class ItemMonth : Component
{
    public Image? imgTrophy;
    public List<Node> days = new();

    /// <summary>The page's grid of day cells.</summary>
    public Node? DaysGrid => Node.PartAt("Image/Days");

    protected override void RemapReferences(CloneMap map)
    {
        imgTrophy = map.Remap(imgTrophy);
        days = days.Select(d => map.Remap(d)!).ToList();
    }
}
