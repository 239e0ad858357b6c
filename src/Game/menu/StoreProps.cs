using PuzzleGame.App;

namespace PuzzleGame.Menu;

/// <summary>What the store shows of each prop it sells: its title term and its icon.</summary>
internal static class StoreProps
{
    public static string Title(string goodsName) => goodsName switch
    {
        GameDefine.Props.HINT_ID => "Hint",
        GameDefine.Props.MAGIC_ID => "Magic",
        GameDefine.Props.REGROUP_ID => "Regroup",
        _ => "",
    };

    public static string Icon(string goodsName) => goodsName switch
    {
        GameDefine.Props.MAGIC_ID => WindowSkins.Magic,
        GameDefine.Props.REGROUP_ID => WindowSkins.Regroup,
        _ => WindowSkins.Hint,
    };
}
