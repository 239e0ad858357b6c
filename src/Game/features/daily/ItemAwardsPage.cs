using Engine.Scene;
using Engine.UI;

namespace PuzzleGame.Features.Daily;

/// <summary>One year of the gallery's Daily tab: the year and a trophy slot a month.</summary>
public sealed class ItemAwardsPage : Component
{
    public Node? rt, contentRT;
    public Label? txtYear;
    public Node[] trophyObjs = [];

    public void RefreshLayout()
    {
        if (rt != null) LayoutRebuild.Now(rt.Rect);
        if (contentRT != null) LayoutRebuild.Now(contentRT.Rect);
    }

    protected override void RemapReferences(CloneMap map)
    {
        rt = map.Remap(rt);
        contentRT = map.Remap(contentRT);
        txtYear = map.Remap(txtYear);
        trophyObjs = trophyObjs.Select(t => map.Remap(t)!).ToArray();
    }
}
