/*
 * Checks the parts of the SDK facade that deal with links, identity, data clearing and user
 * properties. The constructor gives TuvoSDK an environment with the fixture's memory store and a
 * recording URL opener, so a link that passes the filter lands in a list instead of a browser.
 * Most tests work without starting the SDK; the one about save data after a wipe starts it through
 * the fixture, which replaces that environment.
 */
using Game.Tests.Shared;
using PuzzleGame.Sdk;
using A = PuzzleGame.Sdk.Analytics;

namespace Game.Tests.Analytics;

public sealed class FacadeIdentityTests : AnalyticsFixture
{
    private readonly RecordingUrlOpener _opener = new();

    private List<string> _opened => _opener.Opened;

    public FacadeIdentityTests() => TuvoSDK.Environment = new SdkEnvironment { Preferences = Prefs, UrlOpener = _opener };

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("mailto:support@example.com?subject=Hi", true)]
    [InlineData("http://example.com/privacy", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("intent://x#Intent;end", false)]
    [InlineData("not a link", false)]
    public void Only_https_and_mailto_links_are_opened(string url, bool opened)
    {
        // The returned value and the opener must agree: a refused link gives false and never
        // reaches the opener.
        Assert.Equal(opened, TuvoSDK.OpenURL(url));
        Assert.Equal(opened ? 1 : 0, _opened.Count);
    }

    [Fact]
    public void Privacy_and_terms_pages_come_from_the_settings_and_an_empty_link_opens_nothing()
    {
        // No address has been set yet, so the call answers false and logs the reason instead of
        // throwing.
        Assert.False(TuvoSDK.OpenPrivacyPage());
        Assert.Contains(Lines, l => l.Contains("PrivacyUrl is null"));
        // The terms address is plain http, so it is refused by the same filter as any other link,
        // and only the privacy page is recorded.
        TuvoSettings.Instance.UpdateAppSettings(null, null, null, "https://example.com/p", "http://example.com/t", null, null, false, null);
        Assert.True(TuvoSDK.OpenPrivacyPage());
        Assert.False(TuvoSDK.OpenTermsPage());
        Assert.Equal(["https://example.com/p"], _opened);
    }

    [Fact]
    public void Identity_answers_and_their_fallbacks()
    {
        // The user id is resolved in steps: empty at first, then VRX_UID, and the model's own
        // UserId wins over both once it is set.
        Assert.Equal("", TuvoSDK.UID);
        VRXConfig.VRX_UID = "vrx-1";
        Assert.Equal("vrx-1", TuvoSDK.UID);
        TuvoSDK.Model.UserId = "own-2";
        Assert.Equal("own-2", TuvoSDK.UID);
        Assert.Equal("not_set", TuvoSDK.AttributionId);
        Assert.Equal("", TuvoSDK.CdnHost);
        Assert.Equal("not_set", TuvoSDK.GetTuvoExperimentGroupId());
        // The version code is the part after the dash. Without a resource, or with nothing after
        // the dash as in "2.3.0-", it falls back to "1"; "2.3.0-45" gives "45".
        TuvoAppVersion.ReadResource = () => null;
        Assert.Equal("1", TuvoSDK.GetVersionCodeStr());
        TuvoAppVersion.ReadResource = () => "2.3.0-";
        Assert.Equal("1", TuvoSDK.GetVersionCodeStr());
        TuvoAppVersion.ReadResource = () => "2.3.0-45";
        Assert.Equal("45", TuvoSDK.GetVersionCodeStr());
    }

    [Fact]
    public void Clearing_the_data_leaves_nothing_in_memory_that_a_later_save_writes_back()
    {
        VRXConfig.VRX_UID = "vrx-1";
        VRXConfig.VRX_AUTH_TOKEN = "access-token-abcdefgh";
        TuvoSDK.Model.UserId = "own-2";
        TuvoSDK.Model.BPlay = 7;
        Prefs.SetString("0_USER_COINS", "1|0|0|0");
        var cleared = 0;
        TuvoSDK.OnDataCleared += () => cleared++;

        TuvoSDK.ClearData();
        Assert.False(Prefs.HasKey("0_USER_COINS"));
        Assert.False(Prefs.HasKey("VRX_UID"));
        Assert.Equal(1, cleared);

        Assert.Equal("", VRXConfig.VRX_UID);
        Assert.Equal("", VRXConfig.VRX_AUTH_TOKEN);
        // Setting a model property makes the model save itself. The saved text must not hold the
        // old user id, which shows that the wipe reached the object in memory and not just the
        // store.
        TuvoSDK.Model.BLevel = 1;
        Assert.DoesNotContain("own-2", Prefs.GetString(TuvoSDKModel.PrefKey));
        Assert.Equal(0, TuvoSDK.Model.BPlay);
    }

    [Fact]
    public void After_a_wipe_the_game_reads_its_save_data_afresh()
    {
        // The save data shares the store that the SDK clears, so one ClearData call wipes both.
        PuzzleGame.Data.LocalStoreage.Preferences = Prefs;
        StartSdkWithRegistration();
        var player = PuzzleGame.Data.PlayerData.Instance;
        player.Initialize();
        player.UpdatePlayMaxLevel(5, PuzzleGame.App.LevelType.MainLine);
        Assert.Equal(5, PuzzleGame.Data.PlayerData.Instance.GetPlayMaxLevel());

        TuvoSDK.ClearData();
        Assert.Equal(0, PuzzleGame.Data.PlayerData.Instance.GetPlayMaxLevel());
        // The new level 2 is lower than the old 5, so a maximum left over in memory would show in
        // the stored value.
        PuzzleGame.Data.PlayerData.Instance.UpdatePlayMaxLevel(2, PuzzleGame.App.LevelType.MainLine);
        Assert.Equal(2, Prefs.GetInt("0_PLAY_MAX_LEVEL"));
    }

    [Fact]
    public void User_properties_of_the_facade_reach_both_property_backends()
    {
        A.Init();
        MakeAppServicesReady();
        MakeOwnReady();
        // Values reach the backends as text: the number 120 as "120" and the boolean as lower-case
        // "true".
        TuvoSDK.SetUserCoin(120);
        TuvoSDK.SetUserIsIAP(true);
        Host.Step();
        Assert.Contains(EventsOf(Backends.AppServices.Report, "user_property"), r => (string)r["key"]! == "coin" && (string)r["value"]! == "120");
        Assert.Contains(EventsOf(Backends.Own.Report, "user_property"), r => (string)r["key"]! == "is_iap_user" && (string)r["value"]! == "true");
        Assert.DoesNotContain(Backends.Attribution.Report.Records, r => (string?)r["kind"] == "user_property");
    }
}
