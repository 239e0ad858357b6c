/*
 * Shows the progress of a purchase or ad request and reports its end through callbacks. OnRefresh
 * reads the parameters in a fixed order (type, state, product name, then optional close, open and
 * cancel actions) and passes the state to ChangeState, which swaps the visible nodes and starts
 * that state's timers. A change of state first stops the timers of the one before. The close
 * callback runs from OnDestroy, whichever way the popup ended.
 */
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Menu;

/// <summary>
/// The wait popup of a real-money purchase and of a rewarded-ad request: loading (a cancel offer after
/// 5 s, the long-wait text after 30 s), success and failure (both close after 1.5 s; a bought coin pack
/// then opens the purchase-success popup).
/// </summary>
public sealed class UIStoreLoading : UIBase
{
    public enum StoreLoadingType { None = 0, Store = 1, RewardAD = 2 }
    public enum LoadState { Loading = 0, Success = 1, Failed = 2 }

    public const float CancelDelay = 5f;
    public const float LongWaitDelay = 30f;
    public const float ResultDelay = 1.5f;

    public Node? objLoading, objSuccess, objFailed, txtContent, objCancelNode, btnCancel, objDes, imgBG;

    private StoreLoadingType _type;
    private LoadState _state;
    private string? _productName;
    private Action? _onCloseCallback, _onCancelCallback;
    private int _timerId = -1, _cancelTimerId = -1, _timeoutTimerId = -1;
    /// <summary>
    /// Until the first accepted refresh any type except None is taken; afterwards the type is fixed
    /// for this popup.
    /// </summary>
    private bool _isFirstRefresh = true;

    public StoreLoadingType Type => _type;
    public LoadState State => _state;
    public string? ProductName => _productName;
    public string Content => txtContent?.GetComponent<Label>()?.Text ?? "";

    protected override void AddEvent() => AddButtonListenner(btnCancel, OnBtnCancel, WindowSound.BtnSound);

    protected override void OnRefresh()
    {
        var p = GetParam();
        if (p == null || p.Length < 3) return;
        var type = (StoreLoadingType)AsInt(p[0]);
        // A purchase result never changes an ad wait, nor the reverse.
        if (type == StoreLoadingType.None || (!_isFirstRefresh && type != _type)) return;
        _type = type;
        var state = (LoadState)AsInt(p[1]);
        _productName = p[2] as string;
        // Replaced only when the array reaches this far, so a later three-item result keeps the
        // close and cancel actions given with the loading state.
        if (p.Length >= 4) _onCloseCallback = p[3] as Action;
        // Runs at once on each accepted refresh that carries it, before the new state is applied.
        if (p.Length >= 5 && p[4] is Action open) open();
        if (p.Length >= 6) _onCancelCallback = p[5] as Action;
        _isFirstRefresh = false;
        var bg = imgBG?.GetComponent<Graphic>();
        if (bg != null) bg.Color = bg.Color with { A = _type == StoreLoadingType.RewardAD ? 0.8f : 0f };
        ChangeState(state);
    }

    /// <summary>
    /// Takes a plain int or a boxed enum. Anything else becomes 0, which as a type is None and
    /// drops the refresh, and as a state is Loading.
    /// </summary>
    private static int AsInt(object? value) => value switch
    {
        int i => i,
        Enum e => Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture),
        _ => 0,
    };

    public void ChangeState(LoadState state)
    {
        _state = state;
        // Everything is hidden first so that a case needs to show its own nodes only; the text is
        // switched back on because the long wait hides it.
        foreach (var n in new[] { objSuccess, objFailed, objLoading, objCancelNode, objDes }) n?.SetActive(false);
        txtContent?.SetActive(true);
        // A result must not inherit the timers of the wait: with success after 4 s, the 5 s timer
        // would otherwise offer cancel on the success page, which stays until 5.5 s.
        StopCancelTimer();
        string term;
        switch (state)
        {
            case LoadState.Loading:
                objLoading?.SetActive(true);
                term = "loading";
                _cancelTimerId = Timer.Instance.SetTimeout(CancelDelay, () => { _cancelTimerId = -1; objCancelNode?.SetActive(true); });
                // Replaces the spinner and its text with the long-wait node; the popup itself
                // stays open until a result or a cancel.
                _timeoutTimerId = Timer.Instance.SetTimeout(LongWaitDelay, () =>
                {
                    _timeoutTimerId = -1;
                    objCancelNode?.SetActive(true);
                    objDes?.SetActive(true);
                    txtContent?.SetActive(false);
                    objLoading?.SetActive(false);
                });
                break;
            case LoadState.Success:
                objSuccess?.SetActive(true);
                term = "purchase_succeeded";
                _timerId = Timer.Instance.SetTimeout(ResultDelay, () =>
                {
                    _timerId = -1;
                    Close();
                    // Without a product name there is no lookup and no event, as for an ad wait
                    // that passes none.
                    var goods = _productName == null ? null : StoreData.Instance.GetGoodsConfigInfo(_productName);
                    if (goods?.itemType == StoreData.ItemType.Coin) EventManager.Dispatch(GameDefine.Event.OPEN_STORE_TIPS);
                });
                break;
            default:
                objFailed?.SetActive(true);
                term = "purchase_failed";
                _timerId = Timer.Instance.SetTimeout(ResultDelay, () => { _timerId = -1; Close(); });
                break;
        }
        var label = txtContent?.GetComponent<Label>();
        if (label != null) label.Text = ILUtil.Translate(term);
    }

    /// <summary>
    /// Cancelling runs the cancel action first; the close action still follows when the popup is
    /// destroyed.
    /// </summary>
    public void OnBtnCancel()
    {
        _onCancelCallback?.Invoke();
        Close();
    }

    public void StopCancelTimer()
    {
        if (!Coroutiner.HasInstance) return;
        foreach (var id in new[] { _timerId, _cancelTimerId, _timeoutTimerId })
            if (id != -1) Timer.Instance.Stop(id);
        _timerId = _cancelTimerId = _timeoutTimerId = -1;
    }

    protected override void OnDestroy()
    {
        // The field is cleared before the call, so a callback that leads back here cannot run a
        // second time.
        var close = _onCloseCallback;
        _onCloseCallback = null;
        close?.Invoke();
        StopCancelTimer();
    }
}
