namespace PuzzleGame.Ads;

/// <summary>
/// One ad strategy: the level gates of the banner and the interstitials and the cool-down tables per
/// level type. A row is [blevel, level start, stage end, stage end second test, level end, welcome].
/// </summary>
public sealed class AdStrategyItem
{
    public int unlock_inter;
    public int unlock_ban;
    public int reset_cd;
    public int stage_total_type;
    public List<List<int>>? type_0;
    public List<List<int>>? type_1;
    public List<List<int>>? type_2;
    public List<List<int>>? type_3;
    public List<List<int>>? type_5;

    /// <summary>The strategy the game ships with: interstitials from level 3, the banner from level 5.</summary>
    public static AdStrategyItem BuiltIn() => new()
    {
        unlock_inter = 3,
        unlock_ban = 5,
        reset_cd = 0,
        stage_total_type = 0,
        type_0 = [[1, 500, 500, 500, 500, 500], [4, 120, 120, 120, 120, 120]],
        type_5 = [[1, 120, 120, 120, 0, 120]],
    };

    /// <summary>The last resort when the record names no strategy it holds; the banner is allowed from level 0.</summary>
    public static AdStrategyItem CodeDefault()
    {
        var item = BuiltIn();
        item.unlock_ban = 0;
        return item;
    }
}
