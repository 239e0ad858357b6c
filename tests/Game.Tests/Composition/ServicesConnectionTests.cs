/*
 * Launches the composed game headlessly on a temp data folder and checks user properties, the
 * install campaign and simulated purchases against the game's state and the files left in that
 * folder. The constructor launches and waits for start-up and then for the services, so a test
 * begins with its first properties reported. Tests change the game through the host's Run and let
 * it progress by stepping. PropertyInFile reads the report from disk anew for each question, and
 * ConfirmPurchase stands between the start of a purchase and the wait for its credit.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using Engine.UI.Controls;
using Newtonsoft.Json.Linq;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;
using Services.Analytics;
using Services.Purchases;
using Game.Tests.Shared;

namespace Game.Tests.Composition;

/// <summary>
/// The game as the desktop starts it, headless, on a fresh data folder and with nothing wired by the
/// test: what the services receive is read back from the files they write in the data folder.
/// </summary>
public sealed class ServicesConnectionTests : IDisposable
{
    /// <summary>
    /// A new folder per test instance, so one test's saves, report and purchase ledger can't turn
    /// up in the next.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "game-services-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly HeadlessHost _host;
    private readonly PuzzleGame.App.Game _game;

    public ServicesConnectionTests()
    {
        // The singletons are process-wide, so they are cleared before the launch as well as after
        // the test.
        GameProcessState.Reset();
        Directory.CreateDirectory(_root);
        // Added before the launch: the campaign test counts a line logged during start-up, and
        // Recent needs the start-up warnings.
        Logger.AddSink(_log);
        _host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root });
        _game = GameComposition.Launch(_host, new DataFolder(_root));
        Assert.True(_host.StepUntil(() => _game.StartupCompleted, 1200), "start-up did not finish: " + Recent());
        // Waited for apart from start-up, so that a failure tells which of the two stages hung.
        Assert.True(_host.StepUntil(() => TuvoSDK.IsAppServicesReady, 1200), "the services never became ready: " + Recent());
        _host.StepSeconds(0.5); // the user properties follow the readiness by a tenth of a second
    }

    /// <summary>The records of the app-services backend's report file, as written to the data folder.</summary>
    private List<JObject> AppServicesFile()
    {
        // What the last Run changed gets two steps to go through before the file is read, so
        // callers need no step of their own.
        _host.Step(2);
        var path = Path.Combine(_root, AnalyticsBackends.FolderName, AppServicesAnalytics.FileName);
        Assert.True(File.Exists(path), "no report file at " + path);
        // Each non-empty line is one JSON object; a line that isn't makes Parse throw and fails
        // the test.
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(JObject.Parse).ToList();
    }

    /// <summary>
    /// The report keeps earlier values, so the last record of a key is the current one: "coin" is
    /// reported as 0 and then 25, and this gives "25". Null means the key was never reported.
    /// </summary>
    private string? PropertyInFile(string key) => AppServicesFile()
        .LastOrDefault(r => (string?)r["kind"] == "user_property" && (string?)r["key"] == key)?["value"]?.ToString();

    [Fact]
    public void The_start_up_user_properties_reach_the_analytics_backends_file()
    {
        Assert.Equal("false", PropertyInFile("no_ads"));
        Assert.Equal("0", PropertyInFile("coin"));
        Assert.Equal("0", PropertyInFile("iap_coin"));
        Assert.Equal("0", PropertyInFile("noniap_coin"));
        Assert.Equal("0", PropertyInFile(GameDefine.Analytics.PropertyStars));

        // A change of the balance after the start is reported too.
        _host.Run(() => PlayerData.Instance.UserCoins = PlayerData.Instance.UserCoins + 25);
        // The balance was 0 on the fresh folder, as asserted above, so adding 25 must report
        // exactly 25.
        Assert.Equal("25", PropertyInFile("coin"));
    }

    /// <summary>Answers the store's confirm popup with "Buy", as the player would.</summary>
    private void ConfirmPurchase()
    {
        UIConfirm? confirm = null;
        Assert.True(_host.StepUntil(() => (confirm = UIManager.Instance.GetUI<UIConfirm>(UIID.UIConfirm)) != null, 300), "no confirm popup: " + Recent());
        // GetUI answers as soon as the popup exists; these steps let it go on opening before its
        // button is pressed.
        _host.Step(30);
        // Raises the button's click event directly, so no pointer position or hit test is
        // involved.
        _host.Run(() => confirm!.btnYes!.GetComponent<Button>()!.OnClick.Invoke());
    }

    [Fact]
    public void The_install_campaign_is_asked_for_once_the_services_are_ready_and_kept()
    {
        Assert.Equal("organic", PlayerData.Instance.GetUserCampaignInfo());
        Assert.True(PlayerData.Instance.IsAlreadyRequestCampaign());
        // The same answer must also be in the saved preferences, not only in the player data in
        // memory.
        Assert.Equal(("organic", 1), (LocalStoreage.GetString("USER_CAMPAIGN_INFO", ""), LocalStoreage.GetInt("ALREADY_REQUEST_CAMPAIGN", 0)));
        Assert.Single(_log.Lines, l => l.Message.Contains("campaign获取成功: organic"));
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("campaign获取失败"));

        // Asked again, a kept campaign is not asked for.
        _host.Run(_game.AutoGetCampaignInfo);
        Assert.Single(_log.Lines, l => l.Message.Contains("campaign获取成功"));
    }

    [Fact]
    public void Removing_ads_is_bought_from_the_simulated_store_through_the_confirm_popup()
    {
        Assert.True(_host.StepUntil(() => TuvoSDK.IsIAPReady, 600), "purchases never became ready: " + Recent());
        Assert.NotNull(IAPManager.Instance.GetInfo(GameDefine.IAP.REMOVE_ADS));

        // This only starts the purchase; ads are not removed until the confirm popup has been
        // answered.
        _host.Run(() => IAPManager.Instance.RemoveAds());
        ConfirmPurchase();

        Assert.True(_host.StepUntil(() => PlayerData.Instance.IsRemovedAds(), 600), "ad removal was not credited: " + Recent());
        Assert.Contains("com.puzzlegame.removeads", File.ReadAllText(Path.Combine(_root, SimulatedStore.LedgerFileName)));
        Assert.Equal("true", PropertyInFile("no_ads"));
    }

    [Fact]
    public void A_coin_pack_bought_from_the_simulated_store_credits_the_coins_and_reports_the_bought_coins()
    {
        Assert.True(_host.StepUntil(() => TuvoSDK.IsIAPReady, 600), "purchases never became ready: " + Recent());
        // Taken before the purchase, so the check below holds whatever the starting balance and
        // the size of the pack.
        var before = PlayerData.Instance.UserCoins.Value;

        _host.Run(() => IAPManager.Instance.StoreBuy("coin1"));
        ConfirmPurchase();

        // Waits on the count of bought coins rather than on the balance, which coins from
        // elsewhere could raise too.
        Assert.True(_host.StepUntil(() => PlayerData.Instance.GetIapCoinCount() > 0, 600), "the coins were not credited: " + Recent());
        Assert.Equal(before + PlayerData.Instance.GetIapCoinCount(), PlayerData.Instance.UserCoins.Value);
        Assert.Equal(PlayerData.Instance.GetIapCoinCount().ToString(System.Globalization.CultureInfo.InvariantCulture), PropertyInFile("iap_coin"));
        Assert.Equal(PlayerData.Instance.UserCoins.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), PropertyInFile("coin"));
    }

    /// <summary>
    /// The last ten messages of warning level or above, for the text of a failed wait.
    /// </summary>
    private string Recent() => string.Join(" | ", _log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).TakeLast(10));

    public void Dispose()
    {
        // The host goes before the reset, so no running game is left using the state being
        // cleared, and before the delete, so its files can be closed.
        Logger.RemoveSink(_log);
        _host.Dispose();
        GameProcessState.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
