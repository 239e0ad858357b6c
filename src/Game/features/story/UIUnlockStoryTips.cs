/*
 * Sells a locked story for coins. OnRefresh takes the story id from the parameters and looks up
 * its price, and OnUnlock either buys the story and moves on to its levels or, with too few coins,
 * opens the store. During the store visit the popup is only hidden, and a callback passed to the
 * store shows it again. The coin count follows USER_COIN_CHANGE, so coins gained there are visible
 * on return.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Scene;
using Engine.Tasks;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;

namespace PuzzleGame.Features.Story;

/// <summary>Offers a locked story for its price in coins, or leads to the store when the coins do not suffice.</summary>
public sealed class UIUnlockStoryTips : UIPopup
{
    public Button? btnClose, btnCloseBG, btnUnlock, btnStore;
    public Label? txtPrice, txtCoinCount, txtTitle, txtUnlock;
    public Image? imgIcon;

    private string _storyId = "";
    private int _price;
    private CancellationTokenSource? _cancellationToken;
    /// <summary>
    /// True from OnBeforStart until OnDestroy; the store's callback checks it before showing the
    /// popup again.
    /// </summary>
    private bool _isOpened;

    public string StoryId => _storyId;
    public int Price => _price;

    /// <summary>The coin bar: the parent of the store button holds the coin count and the button.</summary>
    private Node? CoinBar => btnStore?.Node.Parent;

    protected override void OnCreate()
    {
        base.OnCreate();
    }

    protected override void OnBeforStart()
    {
        base.OnBeforStart();
        // The coin bar stays hidden while the popup opens and appears in OnOpenAnimComplete.
        CoinBar?.SetActive(false);
        _cancellationToken = new CancellationTokenSource();
        _isOpened = true;
    }

    protected override void OnOpenAnimComplete() => CoinBar?.SetActive(true);

    protected override void AddEvent()
    {
        AddButtonListenner(btnClose, OnClose, WindowSound.BtnSound);
        AddButtonListenner(btnCloseBG, OnClose, WindowSound.BtnSound);
        AddButtonListenner(btnUnlock, OnUnlock, WindowSound.BtnSound);
        AddButtonListenner(btnStore, GoStore, WindowSound.BtnSound);
        EventManager.AddListenner(GameDefine.Event.USER_COIN_CHANGE, OnCoinChange);
    }

    protected override void OnRefresh()
    {
        _storyId = _param is { Length: > 0 } p ? p[0]?.ToString() ?? "" : "";
        _price = StoryHelper.GetStoryPrice(_storyId);
        if (txtPrice != null) txtPrice.Text = _price.ToString(CultureInfo.InvariantCulture);
        if (txtTitle != null) txtTitle.Text = StoryHelper.GetStoryName(_storyId);
        LoadIcon().Forget("[Story] unlock picture " + _storyId);
        OnCoinChange(null);
    }

    private async Task LoadIcon()
    {
        Sprite? sprite;
        try { sprite = await StoryHelper.GetIconThumb(_storyId, GetTag(), _cancellationToken?.Token ?? CancellationToken.None); }
        catch (InvalidOperationException e)
        {
            Log.E("[Story] unlock picture of " + _storyId + ": " + e.Message);
            return;
        }
        // The popup may have been closed during the load, and a missing sprite leaves the image as
        // it was.
        if (IsDestroyed || sprite == null || imgIcon == null) return;
        imgIcon.Sprite = sprite;
    }

    private void OnCoinChange(IEventData? _)
    {
        if (txtCoinCount != null) txtCoinCount.Text = CoinHelper.ConvertValue(PlayerData.Instance.UserCoins.Value);
    }

    private void OnUnlock()
    {
        // Having exactly the price is enough: at a price of 100, 100 coins buy the story and 99
        // lead to the store.
        if (PlayerData.Instance.UserCoins.Value < _price)
        {
            GoStore();
            return;
        }
        StoryHelper.UnlockStory(_storyId);
        // The unlock is confirmed by asking for the state afterwards; if the story is still
        // locked, the popup stays open.
        if (!StoryHelper.IsUnlock(_storyId)) return;
        CoinBar?.SetActive(false);
        // The popup closes in the callback of Show rather than before it, and the toast comes
        // last.
        UIManager.Instance.Show(UIID.UIStorySection, [_storyId], _ =>
        {
            Close();
            UIManager.Instance.Show(UIID.UIToast, ["story_lock_tips"]);
        });
    }

    private void GoStore()
    {
        // Handed to the store as its parameter. The checks matter because this popup may be gone
        // by the time it is called.
        Action back = () =>
        {
            if (_isOpened && !IsDestroyed) SetActive(true);
        };
        UIManager.Instance.Show(UIID.UIStore, [back], _ =>
        {
            // Hidden rather than closed, so the same offer can be shown again by the callback
            // above.
            if (!IsDestroyed) SetActive(false);
        });
    }

    private void OnClose()
    {
        CoinBar?.SetActive(false);
        Close();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _isOpened = false;
        _cancellationToken?.Cancel();
        _cancellationToken?.Dispose();
        _cancellationToken = null;
        EventManager.RemoveListenner(GameDefine.Event.USER_COIN_CHANGE, OnCoinChange);
    }
}
