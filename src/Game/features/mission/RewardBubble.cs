using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;
using Item = PuzzleGame.App.GameDefine.Item;

namespace PuzzleGame.Features.Mission;

/// <summary>
/// What the two reward bubbles share: the panel for the reward's kind, the chest's icons, and closing at the
/// first touch that begins after the bubble opened (so the tap that opened it does not close it again).
/// </summary>
public abstract class RewardBubble : Component
{
    public const float ChestIconScale = 0.32f;
    private const float IconGap = 24;

    /// <summary>The panels for a double reward, a chest and any other reward; the chest's row of icons and the icon it copies.</summary>
    public Node? pnl_double, pnl_item, pnl_toast, pnl_contrainer, img_reward;
    /// <summary>The arrows pointing up and down at the reward (a bubble built without them has none).</summary>
    public Node? img_arrow_top, img_arrow_bottom;

    protected bool _isShow;
    private long _pressesAtOpen = -1;

    public bool IsShow => _isShow;

    /// <summary>Remembers the presses seen so far; only a later press closes the bubble.</summary>
    protected void MarkOpening() => _pressesAtOpen = Presses();

    protected override void OnUpdate()
    {
        if (!_isShow) return;
        if (Presses() <= _pressesAtOpen) return;
        _isShow = false;
        Node.SetActive(false);
    }

    private long Presses() => World?.GetService<PointerRouter>()?.PressCount ?? 0;

    /// <summary>Shows the panel of the reward's kind; a chest gets one icon per content.</summary>
    protected void ShowPanels(MissionRewardItem reward, string tagIn)
    {
        var id = reward.item_id;
        var chest = id is Item.CHEST1 or Item.CHEST2 or Item.CHEST3;
        pnl_double?.SetActive(id == Item.DOUBLE);
        pnl_item?.SetActive(chest);
        pnl_toast?.SetActive(id != Item.DOUBLE && !chest);
        if (!chest) return;
        var container = pnl_contrainer;
        var template = img_reward;
        if (container == null || template == null) return;
        for (var i = container.ChildCount - 1; i >= 0; i--) container.GetChild(i).DestroyNow();
        var contents = reward.GetChestRewards() ?? [];
        // The icons stand in a centred row at their shown (scaled) width.
        var step = template.Rect.Width * ChestIconScale + IconGap;
        for (var i = 0; i < contents.Count; i++)
        {
            var item = contents[i];
            var copy = template.Clone(container);
            copy.SetActive(true);
            copy.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            copy.Rect.AnchoredPosition = new Vector2((i - (contents.Count - 1) / 2f) * step, 0);
            copy.Rect.LocalScale = new Vector3(ChestIconScale);
            _ = SetImage(copy.GetComponent<Image>(), MissionMgr.Instance.GetMissionRewardIconPath(item), tagIn);
            copy.GetComponentInChildren<UIItemTxtReward>(true)?.SetCount((int)item.type, item.NumText(), null);
        }
    }

    public Task SetImage(Image? image, string? path, string tag) => MissionIcons.SetImage(image, path, tag);

    protected override void RemapReferences(CloneMap map)
    {
        pnl_double = map.Remap(pnl_double);
        pnl_item = map.Remap(pnl_item);
        pnl_toast = map.Remap(pnl_toast);
        pnl_contrainer = map.Remap(pnl_contrainer);
        img_reward = map.Remap(img_reward);
        img_arrow_top = map.Remap(img_arrow_top);
        img_arrow_bottom = map.Remap(img_arrow_bottom);
    }
}
