using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Menu;

/// <summary>
/// The game's rating popup: five stars; fewer than five lead to a feedback mail, five to thanks. Every
/// popup adds one rating record (0 stars when closed without an answer).
/// </summary>
public sealed class UIRateView : UIPopup
{
    public enum PanelType { Enter = 0, Star1234 = 1, Thanks = 2 }

    public Node? pnlEnter, pnlStar1234, pnlThanks, objTitle1, objTitle2, objDes1, objDes2;
    public readonly Button?[] btnStars = new Button?[5];
    public readonly Button?[] btnStarsPanel2 = new Button?[5];
    public readonly Node?[] objsStarPanel2 = new Node?[5];
    public Button? btnSubmit, btnCloseEnter, btnClose1234Star, btnCloseThanks, btnOkThanks;
    public Label? inputField;

    private int _enterStarCount;
    private PanelType _panel;

    public int EnterStarCount => _enterStarCount;
    public PanelType Panel => _panel;

    // The back key does nothing here: an answer (or a close button) is what ends the popup.
    public override bool HasBackAction => false;

    protected override void OnBeforStart() => ShowPanel(PanelType.Enter);

    protected override void AddEvent()
    {
        for (var i = 0; i < 5; i++)
        {
            var stars = i + 1;
            AddButtonListenner(btnStars[i], () => OnEnterStar(stars), WindowSound.BtnSound);
            AddButtonListenner(btnStarsPanel2[i], () => OnPickStar(stars), WindowSound.BtnSound);
        }
        AddButtonListenner(btnSubmit, OnSubmit, WindowSound.BtnSound);
        AddButtonListenner(btnCloseEnter, CloseWithoutAnswer, WindowSound.BtnSound);
        AddButtonListenner(btnClose1234Star, CloseWithoutAnswer, WindowSound.BtnSound);
        AddButtonListenner(btnCloseThanks, Close, WindowSound.BtnSound);
        AddButtonListenner(btnOkThanks, Close, WindowSound.BtnSound);
    }

    protected override void OnRefresh() { }

    /// <summary>The longest feedback the box takes, so the mail link stays short enough for any mail application.</summary>
    public const int FeedbackMaxLength = 500;

    /// <summary>While the feedback panel shows, what the player types goes into its box (backspace takes the last letter back).</summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_panel != PanelType.Star1234 || inputField == null || World?.TryGetService<Engine.Input.Keyboard>() is not { } keys) return;
        var text = inputField.Text;
        foreach (var key in keys.PressedThisFrame)
            if (key == Engine.Input.KeyCode.Backspace && text.Length > 0) text = text[..^1];
        foreach (var c in keys.TypedThisFrame)
            if (!char.IsControl(c) && text.Length < FeedbackMaxLength) text += c;
        if (text != inputField.Text) inputField.Text = text;
    }

    private void OnEnterStar(int stars)
    {
        TuvoSDK.LogEvent("rate_now", new Dictionary<string, object> { ["type"] = "settlement", ["item_name"] = stars.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        _enterStarCount = stars;
        if (stars < 5) LightPanel(stars);
        else Thanks(5);
    }

    private void OnPickStar(int stars)
    {
        _enterStarCount = stars;
        if (stars < 5) LightPanel(stars);
        else Thanks(5);
    }

    private void LightPanel(int stars)
    {
        ShowPanel(PanelType.Star1234);
        for (var i = 0; i < 5; i++) objsStarPanel2[i]?.SetActive(i < stars);
        var low = stars < 4;
        objTitle1?.SetActive(low);
        objDes1?.SetActive(low);
        objTitle2?.SetActive(!low);
        objDes2?.SetActive(!low);
    }

    private void OnSubmit()
    {
        if (_enterStarCount <= 4)
            MailManager.Instance.SendMailByMailApp([GameDefine.Mail.ADDRESS], GameDefine.Mail.TITLE, inputField?.Text ?? "");
        Thanks(_enterStarCount);
    }

    private void Thanks(int stars)
    {
        ShowPanel(PanelType.Thanks);
        PlayerData.Instance.AddRateLocalData(stars, PlayerData.Instance.GetPlayMaxLevel());
    }

    private void CloseWithoutAnswer()
    {
        PlayerData.Instance.AddRateLocalData(0, PlayerData.Instance.GetPlayMaxLevel());
        Close();
    }

    private void ShowPanel(PanelType panel)
    {
        _panel = panel;
        pnlEnter?.SetActive(panel == PanelType.Enter);
        pnlStar1234?.SetActive(panel == PanelType.Star1234);
        pnlThanks?.SetActive(panel == PanelType.Thanks);
    }
}
