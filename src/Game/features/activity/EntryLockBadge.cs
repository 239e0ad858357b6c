using Engine.Scene;
using Engine.UI;

namespace PuzzleGame.Features;

/// <summary>
/// The parts of the map's lock-badge template, set as the template builds them: the one-currency
/// panel with its icon and amount, and the two-currency panel with its star and coin amounts.
/// A badge copied onto an entry points at its own copies.
/// </summary>
public sealed class EntryLockBadge : Component
{
    public Node? single, both;
    public Image? imgIcon;
    public Label? txtVal, txtStar, txtCoin;

    protected override void RemapReferences(CloneMap map)
    {
        (single, both) = (map.Remap(single), map.Remap(both));
        imgIcon = map.Remap(imgIcon);
        (txtVal, txtStar, txtCoin) = (map.Remap(txtVal), map.Remap(txtStar), map.Remap(txtCoin));
    }
}
