/*
 * Runs the whole game through wins, the way home and a relaunch, then checks that its events and
 * user id arrive at the own and attribution backends. The base class supplies launching, playing
 * and the shared folder and log; the helpers here read the backend's report and the account file
 * straight from disk. Comparing those files with the static configuration shows that memory and
 * disk agree.
 */
using Game.Tests.Shared;
using Newtonsoft.Json.Linq;
using PuzzleGame.Sdk;
using Services.Analytics;

namespace Game.Tests.Analytics;

/// <summary>
/// The own analytics backend on the game as the desktop starts it, with no identity host configured:
/// the local account gives the user id the backend waits for, so the game's events reach its file.
/// </summary>
public sealed class OwnAnalyticsRoadTests : RoadGame
{
    public OwnAnalyticsRoadTests() : base("game-own-analytics") { }

    private List<JObject> OwnFile()
    {
        // Gives the backend two steps to write out what it still holds before the file is read.
        _host!.Step(2);
        var path = Path.Combine(_root, AnalyticsBackends.FolderName, OwnAnalyticsAgent.FileName);
        Assert.True(File.Exists(path), "no report file at " + path);
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(JObject.Parse).ToList();
    }

    /// <summary>
    /// Reads the uid from the account file and not from VRXConfig, so the two can be compared as
    /// separate sources.
    /// </summary>
    private string StoredUid() =>
        JObject.Parse(File.ReadAllText(Path.Combine(_root, LocalIdentityService.FileName))).Value<string>("uid")!;

    [Fact]
    public void The_game_events_of_a_won_level_reach_the_own_backend_and_nothing_stays_buffered()
    {
        LaunchGame();
        WinLevelOne();
        _host!.StepSeconds(1);

        Assert.Contains(_log.Lines, l => l.Message.Contains("TuvoEvents is Ready"));
        // A set is enough, because these checks ask whether an event arrived and not how often.
        var names = OwnFile().Where(r => (string?)r["kind"] == "event").Select(r => (string?)r["name"]).ToHashSet();
        Assert.Contains("open_app", names);     // logged before the backend was ready, sent at its flush
        Assert.Contains("level_start", names);
        Assert.Contains("level_end", names);
        Assert.Equal(0, PuzzleGame.Sdk.Analytics.TuvoDriver!.BufferedEventCount);
        Assert.Equal(StoredUid(), VRXConfig.VRX_UID);
        Assert.Matches("^[0-9]{19}$", VRXConfig.VRX_UID);
        // The same id has to reach the SDK model and the purchases as well, or one player would
        // appear under different ids.
        Assert.Equal(VRXConfig.VRX_UID, TuvoSDKModel.Instance.UserId);
        Assert.Equal(VRXConfig.VRX_UID, TuvoIAP.Instance.UserId);
        Assert.Equal(VRXConfig.VRX_UUID, TuvoIAP.Instance.UserUuid);
    }

    [Fact]
    public void Every_event_of_a_won_level_and_the_way_home_reaches_the_attribution_backend_by_its_token()
    {
        LaunchGame();
        GoHome(WinLevelOne());
        // One second past the tracker's start delay, since it is not expected to be ready earlier.
        _host!.StepSeconds(AttributionService.START_DELAY + 1);

        Assert.True(PuzzleGame.Sdk.Analytics.AttributionDriver!.IsReady(), "the attribution backend never got ready:\n" + Recent());
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("Event token not found"));
        var path = Path.Combine(_root, AnalyticsBackends.FolderName, AttributionTracker.FileName);
        var tokens = File.ReadAllLines(path).Where(l => l.Length > 0).Select(JObject.Parse)
            .Where(r => (string?)r["kind"] == "event").Select(r => (string?)r["token"]).ToList();
        Assert.True(PuzzleGame.Sdk.Analytics.TryGetAttributionToken("level_start", out var levelStart));
        Assert.Contains(levelStart, tokens);
        // All would pass on an empty list, but the Contains check above already proves that there
        // is at least one token.
        Assert.All(tokens, t => Assert.Matches("^[a-z0-9]{6}$", t));
    }

    [Fact]
    public void A_second_launch_keeps_the_account_of_the_first()
    {
        LaunchGame();
        Assert.True(_host!.StepUntil(() => !string.IsNullOrEmpty(VRXConfig.VRX_UID), 1200), "no user id:\n" + Recent());
        var first = VRXConfig.VRX_UID;
        // Disposing the host and resetting the static state stands for ending the process. The
        // data folder is left in place, so whatever the second launch knows comes from disk.
        _host.Dispose();
        GameProcessState.Reset();

        LaunchGame();
        // The driver may still be null in the first steps, and comparing with true counts that as
        // not ready.
        Assert.True(_host.StepUntil(() => PuzzleGame.Sdk.Analytics.TuvoDriver?.IsReady() == true, 1200), "the own backend never got ready again:\n" + Recent());
        Assert.Equal(first, VRXConfig.VRX_UID);
        Assert.Equal(first, StoredUid());
        // The purchases start from the saved ids, with the identity records' UUID of the saved user id.
        Assert.True(_host.StepUntil(() => TuvoSDK.IsIAPReady, 600), "purchases never started:\n" + Recent());
        Assert.Equal((first, VRXConfig.VRX_UUID), (TuvoIAP.Instance.UserId, TuvoIAP.Instance.UserUuid));
    }
}
