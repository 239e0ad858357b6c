using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;
using An = PuzzleGame.App.GameDefine.Analytics;

namespace PuzzleGame.Menu;

/// <summary>
/// The settings screen: sound, music and vibration switches, ad removal, the feedback mail, the policy
/// pages and the version line, whose twentieth tap opens the developer entry in developer builds.
/// </summary>
public sealed class UISettings : UIBase
{
    public const int DevModeTaps = 20;
    public const string Scene = "UISettings";

    /// <summary>The host of the game's web site, whose policy and terms pages the screen opens; from the build settings.</summary>
    public static string WebHost { get => Game.Settings.WebSiteHost; set => Game.Settings.WebSiteHost = value; }

    public Button? btnClose, btnRemoveAds, btnSound, btnMusic, btnVibration, btnContactUs, btnPrivacy, btnService, Cheat, versionButton;
    public Node? objRemoveAds, objSoundOn, objSoundOff, objMusicOn, objMusicOff, objVibrationOn, objVibrationOff, content, line, _nodeRt;
    public Label? txtPrice, txtVersion;
    public ScrollView? scrollRect;

    private bool _bgmEnable, _soundEnable, _vibrationEnable;
    private int _versionClickCount;
    private bool _showLine;

    public int VersionClickCount => _versionClickCount;
    public (bool Music, bool Sound, bool Vibration) Switches => (_bgmEnable, _soundEnable, _vibrationEnable);

    protected override void OnBeforStart()
    {
        ReadSwitches();
        if (txtVersion != null) txtVersion.Text = VersionLine(VRXConfig.VRX_UID, Game.Settings.AppVersion, Game.Settings.AppBuildCode, ILUtil.CurrentIsRTLLanguage());
        RefreshRemoveAds(null);
        if (txtPrice != null) txtPrice.Text = IAPManager.Instance.GetProductPriceString(GameDefine.IAP.REMOVE_ADS);
        line?.SetActive(false);
        scrollRect?.OnValueChanged.AddListener(_ => UpdateLine());
        Cheat?.Node.SetActive(PlayerData.Instance.GetIsOpenDevMode() && IsDeveloperBuild);
        if (!PlayerData.Instance.IsRemovedAds()) TuvoSDK.LogIAPImp(Scene);
    }

    /// <summary>
    /// "ID: uid    V1.2-34", or only the version while the identity service has given no id; in a
    /// right-to-left language the parts come the other way round.
    /// </summary>
    public static string VersionLine(string uid, string version, string build, bool rightToLeft)
    {
        if (string.IsNullOrEmpty(uid)) return rightToLeft ? build + "-" + version + "V" : "V" + version + "-" + build;
        return rightToLeft
            ? uid + " :ID    " + build + "-" + version + "V"
            : "ID: " + uid + "    V" + version + "-" + build;
    }

    /// <summary>The developer entry exists only in developer builds; a release build counts the taps and does nothing.</summary>
    public static bool IsDeveloperBuild => Devtools.DeveloperBuild.Enabled;

    protected override void AddEvent()
    {
        AddButtonListenner(btnClose, BackFunc, WindowSound.BtnSound);
        AddButtonListenner(btnSound, OnSound, WindowSound.BtnSound);
        AddButtonListenner(btnMusic, OnMusic, WindowSound.BtnSound);
        AddButtonListenner(btnVibration, OnVibration, WindowSound.BtnSound);
        AddButtonListenner(btnRemoveAds, OnRemoveAds, WindowSound.BtnSound);
        AddButtonListenner(btnContactUs, OnContactUs, WindowSound.BtnSound);
        AddButtonListenner(btnPrivacy, () => OpenPage("policy.html"), WindowSound.BtnSound);
        AddButtonListenner(btnService, () => OpenPage("termsofservice.html"), WindowSound.BtnSound);
        AddButtonListenner(versionButton, OnVersionClick, WindowSound.None);
        AddButtonListenner(Cheat, () => UIManager.Instance.Show(UIID.UIDebugView), WindowSound.BtnSound);
        EventManager.AddListenner(GameDefine.Event.REMOVED_ADS, RefreshRemoveAds);
    }

    public override void BackFunc() => Close();

    protected override void OnRefresh()
    {
        ReadSwitches();
        RefreshRemoveAds(null);
        // The link buttons' texts settle in this frame; their block is laid out again once they have.
        PuzzleGame.App.Timer.Instance.WaitFrame(() =>
        {
            if (IsWindowGone || _nodeRt == null || _nodeRt.IsDestroyed) return;
            LayoutRebuild.Now(_nodeRt.Rect);
        });
    }

    private void ReadSwitches()
    {
        _bgmEnable = AudioManager.Instance.GetMusicEnable();
        _soundEnable = AudioManager.Instance.GetSoundEffectEnable();
        _vibrationEnable = VibrationManager.Instance.GetEnable();
        ShowSwitch(objSoundOn, objSoundOff, _soundEnable);
        ShowSwitch(objMusicOn, objMusicOff, _bgmEnable);
        ShowSwitch(objVibrationOn, objVibrationOff, _vibrationEnable);
    }

    private static void ShowSwitch(Node? on, Node? off, bool enabled)
    {
        on?.SetActive(enabled);
        off?.SetActive(!enabled);
    }

    /// <summary>The remove-ads row shows while ads run; the rows below close up when it goes.</summary>
    private void RefreshRemoveAds(IEventData? data)
    {
        if (objRemoveAds == null) return;
        objRemoveAds.SetActive(!PlayerData.Instance.IsRemovedAds());
        content?.GetComponent<LayoutGroup>()?.MarkDirty();
    }

    private void UpdateLine()
    {
        // How far the list has scrolled up from its rest at the top.
        var show = content != null && content.Rect.AnchoredPosition.Y > 10;
        if (show == _showLine) return;
        _showLine = show;
        line?.SetActive(show);
    }

    // ---- switches ----

    private void OnSound()
    {
        _soundEnable = !_soundEnable;
        TuvoSDK.LogEvent(_soundEnable ? An.SOUND_ON_CLICK : An.SOUND_OFF_CLICK);
        AudioManager.Instance.SetSoundEffectVolume(_soundEnable ? 1 : 0);
        ShowSwitch(objSoundOn, objSoundOff, _soundEnable);
    }

    private void OnMusic()
    {
        _bgmEnable = !_bgmEnable;
        TuvoSDK.LogEvent(_bgmEnable ? An.MUSIC_ON_CLICK : An.MUSIC_OFF_CLICK);
        AudioManager.Instance.SetMusicVolume(_bgmEnable ? 1 : 0);
        if (_bgmEnable) AudioManager.Instance.PlayMusic(SoundType.BGM);
        ShowSwitch(objMusicOn, objMusicOff, _bgmEnable);
    }

    private void OnVibration()
    {
        _vibrationEnable = !_vibrationEnable;
        TuvoSDK.LogEvent(_vibrationEnable ? An.VIBRATION_ON_CLICK : An.VIBRATION_OFF_CLICK);
        VibrationManager.Instance.SetEnable(_vibrationEnable);
        if (_vibrationEnable) VibrationManager.Instance.Haptic(HapticType.LightImpact);
        ShowSwitch(objVibrationOn, objVibrationOff, _vibrationEnable);
    }

    // ---- store, mail, pages ----

    private void OnRemoveAds()
    {
        if (IAPManager.Instance.GetInfo(GameDefine.IAP.REMOVE_ADS) is { } info) TuvoSDK.LogIAPClick(Scene, info.Id, "", "");
        TuvoSDK.LogEvent(An.REMOVE_ADS_CLICK);
        IAPManager.Instance.RemoveAds();
    }

    private void OnContactUs()
    {
        TuvoSDK.LogEvent(An.CONTACT_US_CLICK);
        MailManager.Instance.SendMailByMailApp([GameDefine.Mail.ADDRESS], GameDefine.Mail.TITLE, "");
    }

    /// <summary>A page of the game's web site over https; nothing opens while no host is set.</summary>
    public static string? PageUrl(string host, string page) =>
        string.IsNullOrWhiteSpace(host) || !Uri.TryCreate("https://" + host.Trim() + "/" + page, UriKind.Absolute, out var uri) || uri.Host.Length == 0
            ? null : uri.AbsoluteUri;

    private static void OpenPage(string page)
    {
        var url = PageUrl(WebHost, page);
        if (url == null) { Log.W("[Settings] no web site host is set; " + page + " is not opened"); return; }
        TuvoWebview.OpenPage(url);
    }

    // ---- developer entry ----

    private void OnVersionClick()
    {
        _versionClickCount++;
        if (_versionClickCount < DevModeTaps || !IsDeveloperBuild) return;
        Devtools.TuvoDebugConsole.Instance.ShowConsole();
        Cheat?.Node.SetActive(true);
        content?.GetComponent<LayoutGroup>()?.MarkDirty();
        PlayerData.Instance.SetIsOpenDevMode(true);
    }

    protected override void OnDestroy()
    {
        EventManager.RemoveListenner(GameDefine.Event.REMOVED_ADS, RefreshRemoveAds);
        if (!PlayerData.Instance.IsRemovedAds()) TuvoSDK.LogIAPClose(Scene);
    }
}
