using PuzzleGame.App;

namespace PuzzleGame.Menu;

/// <summary>The drawn icon the store shows for a prop it sells when the catalogue's picture is not shipped.</summary>
internal static class StoreProps
{
    public static string Icon(string goodsName) => goodsName switch
    {
        GameDefine.Props.MAGIC_ID => WindowSkins.Magic,
        GameDefine.Props.REGROUP_ID => WindowSkins.Regroup,
        _ => WindowSkins.Hint,
    };
}
