/*
 * Presents a finished coin purchase by replaying the rise of the balance. The coins are already in
 * the player's account, so OnRefresh shows the balance less the last increase. All three buttons
 * lead to PlayCoinAnim, which counts up to the real balance and sets the timer that closes the
 * popup.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Menu;

/// <summary>Shown after a coin pack was bought: the counter shows the coins before, and any tap counts it up with flying coins and closes.</summary>
public sealed class UIStoreTips : UIBase
{
    public const int animCoinNum = 10;
    public const float initScale = 0.3f;

    public Node? btnClose, btnContinue, btnCloseBG, objTips, txtCoinCount, txtCoinTips, animNode, endPos;
    public AlphaGroup? canvasGroup, canvasGroupNode;
    private int _timerId = -1;
    private bool _isPlayAnim;

    public bool IsPlayingAnim => _isPlayAnim;
    public string CoinText => txtCoinCount?.GetComponent<Label>()?.Text ?? "";

    private PlayTweens Tweens => PlayTweens.Of(World!);

    protected override void OnCreate()
    {
        base.OnCreate();
        _isPlayAnim = false;
        // Kept off until the fade-in ends, so a tap on the background during the opening does not
        // start the count-up.
        btnCloseBG?.SetActive(false);
        txtCoinTips?.SetActive(false);
    }

    protected override void OnBeforStart()
    {
        if (objTips != null) Tweens.MoveLocal(objTips, Vector2.Zero, 0.3f);
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0;
            Tweens.Alpha(canvasGroup, 1, 0.3f).Then(() => btnCloseBG?.SetActive(true));
        }
        else btnCloseBG?.SetActive(true);
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnClose, PlayCoinAnim, WindowSound.BtnSound);
        AddButtonListenner(btnContinue, PlayCoinAnim, WindowSound.BtnSound);
        AddButtonListenner(btnCloseBG, PlayCoinAnim, WindowSound.BtnSound);
    }

    /// <summary>
    /// Derived from the balance: 1200 coins after a rise of 200 give 1000.
    /// </summary>
    private static int Before => PlayerData.Instance.UserCoins.Value - PlayerData.Instance.LastCoinChangeUp;

    protected override void OnRefresh() => SetCoins(Before);

    private void SetCoins(int value)
    {
        var label = txtCoinCount?.GetComponent<Label>();
        if (label != null) label.Text = CoinHelper.ConvertValue(value);
    }

    public void PlayCoinAnim()
    {
        // Several buttons share this handler; the flag stops a second tap from starting another
        // flight and another timer.
        if (_isPlayAnim) return;
        _isPlayAnim = true;
        if (canvasGroupNode != null) Tweens.Alpha(canvasGroupNode, 0, 0.2f);
        var up = PlayerData.Instance.LastCoinChangeUp;
        StoreCoinFlight.RiseText(Tweens, txtCoinTips, "+" + up);
        StoreCoinFlight.CountUp(Tweens, txtCoinCount?.GetComponent<Label>(), Before, PlayerData.Instance.UserCoins.Value, animCoinNum, CoinHelper.ConvertValue);
        StoreCoinFlight.Fly(Tweens, animNode, endPos, animCoinNum, initScale);
        // 10 × 0.05 + 1.2 gives 1.7 s before closing.
        _timerId = Timer.Instance.SetTimeout(animCoinNum * 0.05f + 1.2f, () => { _timerId = -1; Close(); });
    }

    protected override void OnDestroy()
    {
        // Sent on destruction, with or without the animation, so listeners are told even if the
        // popup goes early.
        EventManager.Dispatch(GameDefine.Event.REFRESH_SOTRE_COIN_COUNT);
        if (_timerId != -1 && Coroutiner.HasInstance) Timer.Instance.Stop(_timerId);
        _timerId = -1;
    }
}
