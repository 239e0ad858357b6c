/*
 * Runs the whole game headless and measures, in game time, how long the ad service waits after the
 * consent flow begins. The timing tests go through Launch, which plays one run to store the remote
 * values and a second run to be examined, then through ConsentToAds, which steps the host and can
 * deliver a consent answer on the way. The log lines are shared by both runs, so _mark separates
 * the second from the first. The form test instead starts a single run with a country and taps the
 * real consent window.
 */
using Engine.Hosting;
using Engine.Scene;
using Game.Tests.Shared;
using Newtonsoft.Json;
using PuzzleGame.Ads;
using PuzzleGame.Sdk;
using Services.Consent;

namespace Game.Tests.Ads;

/// <summary>
/// The game started as the desktop starts it, with only the outside services replaced: when the ad
/// service starts after the consent flow (1 s, 10 s with "ads_compliance", or at the consent answer),
/// the notification check that follows the answer, and the consent form played with the pointer.
/// </summary>
public sealed class AdsStartupTests : RoadGame
{
    /// <summary>
    /// Number of log lines present when the examined run begins. Searches skip that many, so a
    /// message from the preparing run cannot satisfy or spoil a check.
    /// </summary>
    private int _mark;

    public AdsStartupTests() : base("ads-startup") => SdkLog.Level = SdkLog.LogLevel.Max;

    private bool Logged(string text) => _log.Lines.Skip(_mark).Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Returns the host of the second run. The scripted form, platform and network passed in are
    /// used only there; the preparing run gets its own, and its form never answers, so its ads
    /// start by the wait alone.
    /// </summary>
    private HeadlessHost Launch(bool compliance, IConsentForm form, ScriptedNotificationPlatform? platform = null, ScriptedAdNetwork? network = null)
    {
        // Serialized on its own first and then placed as a string inside the outer object, because
        // the value of "tuvo_services" is JSON text and not a nested object.
        var services = new
        {
            app_settings = new { bundle_id = "com.tuvo.puzzle.desktop", enable_firebase = true, enable_adjust = true },
            parameters = new { ads_compliance = compliance, dma_map_rule = "" },
            ad_settings = new { max_ids_android = new[] { "b", "i", "r" }, amazon_ids_android = new[] { "a", "ab", "ai", "ar" } },
        };
        File.WriteAllText(Path.Combine(_root, SdkStartOptions.DefaultRemoteConfigFile),
            JsonConvert.SerializeObject(new Dictionary<string, object> { ["tuvo_services"] = JsonConvert.SerializeObject(services) }));
        // The services step reads the remote values the last run fetched, so a first run fetches them.
        var first = LaunchGame(b => b.Sdk = new SdkStartOptions { LogToFile = false, AdNetwork = new ScriptedAdNetwork(), ConsentForm = new ScriptedConsentForm() });
        Assert.True(first.StepUntil(TuvoSDK.IsAdsReady, 2400), "the first run never got its ads ready:\n" + Recent(25));
        first.StepSeconds(2);
        // The first host and the process-wide state must be gone before the second launch, while
        // the data folder stays, since it carries the fetched values over. The mark is taken after
        // the disposal so that lines logged while shutting down are skipped too.
        first.Dispose();
        GameProcessState.Reset();
        _mark = _log.Lines.Count;
        return LaunchGame(b => b.Sdk = new SdkStartOptions
        {
            LogToFile = false, AdNetwork = network ?? new ScriptedAdNetwork(), ConsentForm = form,
            NotificationPlatform = platform ?? new ScriptedNotificationPlatform { Level = 30 },
        });
    }

    /// <summary>Seconds of game time from the consent flow's start to the ad service's start.</summary>
    private double ConsentToAds(HeadlessHost host, Action? atConsent = null, double answerAfter = -1)
    {
        Assert.True(host.StepUntil(() => Logged("#4.5 ---  StartConsentFlow ---"), 1800), "the consent flow never started:\n" + Recent(25));
        var start = host.World.Time.Time;
        var answered = false;
        Assert.True(host.StepUntil(() =>
        {
            // The condition is evaluated repeatedly while stepping, so the flag keeps the answer
            // to one delivery. A negative answerAfter means no answer at all, and the small
            // tolerance keeps rounding in the summed frame times from delaying the answer by a
            // frame.
            if (!answered && answerAfter >= 0 && host.World.Time.Time - start >= answerAfter - 1e-6)
            {
                answered = true;
                atConsent?.Invoke();
            }
            // Read after the answer is delivered, so a service that starts directly from the
            // answer is seen in the same check and adds no extra frame to the measured time.
            return TuvoSDK.Instance.HasAdServiceStarted;
        }, 1200), "the ad service never started:\n" + Recent(25));
        return host.World.Time.Time - start;
    }

    [Theory]
    [InlineData(false, 1.0)]
    [InlineData(true, 10.0)]
    public void Without_a_consent_answer_ads_start_after_the_consent_wait(bool compliance, double seconds)
    {
        var form = new ScriptedConsentForm();
        var host = Launch(compliance, form);
        // The integer 1 is a number of decimal places, not a tolerance: both values are rounded to
        // one decimal, so about 0.95 to 1.05 passes for one second.
        Assert.Equal(seconds, ConsentToAds(host), 1);
        Assert.True(host.StepUntil(TuvoSDK.IsAdsReady, 120), "ads never got ready:\n" + Recent(25));
        Assert.Equal(1, form.Requests);
        // No answer: neither the consent result nor the notification check that follows it.
        Assert.False(Logged("Check Noti Permission"));
    }

    [Fact]
    public void With_ads_compliance_a_consent_answer_starts_ads_at_once_and_then_checks_the_notification_permission()
    {
        var form = new ScriptedConsentForm { Purposes = "10110010000" };
        var platform = new ScriptedNotificationPlatform { Level = 33, DialogAnswer = true };
        var results = new List<int>();
        var host = Launch(true, form, platform);
        // Subscribed once Launch has finished the preparing run, so the list holds only results of
        // the examined run.
        TuvoSDK.Callbacks.ConsentFlow.OnConsentResult += results.Add;
        // Pending is set because the form has no ready Answer, and the callback is invoked three
        // seconds into the flow, well before the ten-second wait would end.
        var seconds = ConsentToAds(host, () => form.Pending!(RegionConsentForm.Message(3, "You have already obtained the consent.")), 3);
        // Here 0.2 is a tolerance in seconds, so the start must follow the answer and not the
        // ten-second wait.
        Assert.Equal(3, seconds, 0.2);
        Assert.Equal([3], results);
        Assert.Equal(1, platform.Dialogs);
        Assert.Equal(4, platform.Channels.Count);
        Assert.Equal("1111", TuvoSDKModel.Preferences!.GetString(GoogleDMAHelper.DmaResultKey, ""));
        // Three seconds plus eleven passes the ten-second mark, so a wait left running after the
        // answer would have logged a second start by now.
        host.StepSeconds(11);
        Assert.Single(_log.Lines.Skip(_mark), l => l.Message.EndsWith("--- StartAdService ---", StringComparison.Ordinal));
    }

    [Fact]
    public void Inside_the_eea_the_player_answers_the_consent_form_with_the_pointer()
    {
        var host = LaunchWithDesktopForm("FR");
        // Destroyed roots are left out so that only a window still open is picked up.
        Assert.True(host.StepUntil(() => host.World.Roots.Any(r => r.Name == ConsentFormWindow.RootName && !r.IsDestroyed), 1800),
            "the consent form never opened:\n" + Recent(25));
        var window = host.World.Roots.First(r => r.Name == ConsentFormWindow.RootName);
        // Purposes 1, 3, 4 and 7, then save: every signal is granted by the default rule.
        foreach (var n in new[] { 1, 3, 4, 7 }) Tap(host, window.FindDeep("Purpose" + n)!.Find("Toggle")!);
        Tap(host, window.FindDeep("Save")!);
        Assert.True(host.StepUntil(() => TuvoSDK.Instance.HasAdServiceStarted, 60));
        Assert.Equal("1111", TuvoSDKModel.Preferences!.GetString(GoogleDMAHelper.DmaResultKey, ""));
        Assert.True(window.IsDestroyed);
    }

    /// <summary>
    /// Leaves ConsentForm unset and gives only a country, so the desktop's own form is used. One
    /// run is enough because these remote values are empty and nothing has to be fetched
    /// beforehand.
    /// </summary>
    private HeadlessHost LaunchWithDesktopForm(string country)
    {
        File.WriteAllText(Path.Combine(_root, SdkStartOptions.DefaultRemoteConfigFile), "{}");
        return LaunchGame(b => b.Sdk = new SdkStartOptions { LogToFile = false, AdNetwork = new ScriptedAdNetwork(), ConsentCountry = country });
    }

    private static void Tap(HeadlessHost host, Node node)
    {
        // The pointer needs screen coordinates, so the centre of the node's local rectangle is
        // converted first. The steps afterwards give the game frames to handle the click before
        // the next tap.
        host.Click(node.Rect.LocalToScreen(node.Rect.LocalRect.Center));
        host.Step(2);
    }
}
