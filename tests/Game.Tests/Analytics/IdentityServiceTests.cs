/*
 * Tests the login, token renewal and device upload against a loopback HTTP server, or against a
 * handler that answers in process. Connect points the identity client at that server,
 * StartLoginRoad sets the login going, and PumpUntil steps the host until the awaited result
 * shows. Retry waits run on the host's game time, while request time-outs run on the manual clock,
 * so a test moves the two separately. The current time used for token ages is fixed at
 * 1,800,000,000 seconds.
 */
using System.Diagnostics;
using Engine.Web;
using Newtonsoft.Json.Linq;
using PuzzleGame.Sdk;
using A = PuzzleGame.Sdk.Analytics;

namespace Game.Tests.Analytics;

public sealed class IdentityServiceTests : AnalyticsFixture
{
    private const string Token = "access-token-0123456789abcdef";
    private const string SignIn = "sign-in-token-0123456789abcdef";
    private const string Push = "push-token-0123456789abcdef";
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// Drives only the web client's timers. Stepping the host does not move it, so a request times
    /// out only when a test advances it.
    /// </summary>
    private readonly ManualClock _clock = new();

    public IdentityServiceTests()
    {
        TuvoSettings.Instance.VRXSetting.appID = "app-42";
        // Two hours in seconds. The renewal tests make the access token exactly this old.
        TuvoSettings.Instance.VRXSetting.tokenValidTime = 7200;
        AppServicesUtil.IsOnline = () => true;
        AppServicesUtil.PushTokenSource = () => Push;
        AppServicesUtil.Now = () => 1_800_000_000;
        A.Init();
    }

    /// <summary>
    /// Builds a successful login body. Its firebaseToken carries the SignIn constant, so the tests
    /// can tell the two tokens apart in the store and in the log.
    /// </summary>
    private static string LoginAnswer(string uid = "u-100-abc") => new JObject
    {
        ["data"] = new JObject
        {
            ["uid"] = uid, ["token"] = Token, ["newUser"] = true, ["uidInt"] = 100, ["firebaseToken"] = SignIn, ["createdAtTimestamp"] = 1_700_000_000,
        },
    }.ToString();

    /// <summary>
    /// Kept out of the constructor so that a test can leave the client unset or install one with
    /// its own handler. Passing the world's main loop means that answers are handled while the host
    /// is stepped.
    /// </summary>
    private void Connect() =>
        AppServicesUtil.Identity = new VrxIdentityClient(_server.Root, new WebClient(mainLoop: World.MainLoop, clock: _clock));

    /// <summary>Steps the game until the condition holds; between frames it lets the loopback answers arrive (network I/O).</summary>
    private bool PumpUntil(Func<bool> condition, double seconds = 20)
    {
        // The limit is real time, not game time, because the answers come over a real socket.
        // Running out gives false, and the caller's assertion reports it.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Host.Step();
            // The condition is checked again after the step to avoid a needless wait. Otherwise up
            // to 5 ms are given to the server, so that frames do not race ahead of the network.
            if (!condition()) _server.WaitForRequest(TimeSpan.FromMilliseconds(5));
        }
        return condition();
    }

    private void StartLoginRoad() => Host.Run(AppServicesUtil.OnDependenciesReady);

    [Fact]
    public void First_start_logs_in_stores_the_identity_and_uploads_the_device()
    {
        _server.Answer(VrxIdentityClient.LoginPath, (200, LoginAnswer()));
        _server.Answer(VrxIdentityClient.DevicePath, (200, "{}"));
        Connect();
        StartLoginRoad();
        // The upload comes after the login and needs its user id and token, so waiting for its
        // success flag covers the whole chain.
        Assert.True(PumpUntil(() => VRXConfig.IS_UPLOAD_DEVICE_SUCCESS == 1), "the device upload never succeeded");

        var login = Assert.Single(_server.On(VrxIdentityClient.LoginPath));
        Assert.Equal("POST", login.Method);
        Assert.Equal("app-42", login.Headers["X-APP-ID"]);
        Assert.StartsWith("appIdentifier=", login.Headers["X-DEVICE-INFO"]);
        Assert.Contains(";androidId=", login.Headers["X-DEVICE-INFO"]);
        var body = JObject.Parse(login.Body);
        // The device id doubles as the secret of the login request.
        Assert.Equal(VRXConfig.VRX_DEVICE_ID, (string)body["secret"]!);
        Assert.NotNull(body["eventConfig"]!["firebaseAppInstanceId"]);

        Assert.Equal("u-100-abc", VRXConfig.VRX_UID);
        Assert.Equal("100", VRXConfig.VRX_UID_INT);
        // The two tokens are read from the preferences themselves, which proves that they were
        // stored and not only held in memory.
        Assert.Equal(Token, Prefs.GetString("VRX_AUTH_TOKEN"));
        Assert.Equal(SignIn, Prefs.GetString("FIREBASE_AUTH_TOKEN"));
        Assert.Equal("1700000000", VRXConfig.USER_CREATED_TIMESTAMP);
        // The token's time is the local fixed clock at login, not the creation time of
        // 1,700,000,000 sent by the server.
        Assert.Equal(1_800_000_000, VRXConfig.VRX_AUTH_TOKEN_TIME);
        Assert.Equal(VRXConfig.GenUUID("u-100-abc"), VRXConfig.VRX_UUID);

        var device = Assert.Single(_server.On(VrxIdentityClient.DevicePath));
        Assert.Equal(Token, device.Headers["X-ACCESS-TOKEN"]);
        var data = JObject.Parse(device.Body);
        // The order of the first four properties in the body is part of the check, not only their
        // presence.
        Assert.Equal(["pushNotificationEnable", "deviceId", "uid", "androidId"], data.Properties().Take(4).Select(p => p.Name));
        Assert.Equal((Push, "u-100-abc", "FCM"), ((string)data["deviceToken"]!, (string)data["uid"]!, (string)data["pushType"]!));

        // No token ever reaches the log.
        Assert.DoesNotContain(Lines, l => l.Contains(Token) || l.Contains(SignIn) || l.Contains(Push));
    }

    [Fact]
    public void A_failed_login_is_tried_again_after_its_wait_and_the_answer_body_is_not_logged()
    {
        // The answers are used in order: the first try gets the 500, the second the login data.
        _server.Answer(VrxIdentityClient.LoginPath, (500, "{\"detail\":\"server-body-secret\"}"), (200, LoginAnswer()));
        Connect();
        StartLoginRoad();
        Assert.True(PumpUntil(() => Lines.Any(l => l.Contains("reqeust fail"))), "the failure was not reported");
        Assert.Contains(Lines, l => l.Contains("responseCode:500"));
        Assert.DoesNotContain(Lines, l => l.Contains("server-body-secret"));

        // The retry waits five seconds of game time: nothing before, the second try after.
        Host.StepSeconds(4.5);
        Assert.Single(_server.On(VrxIdentityClient.LoginPath));
        // Pumping steps past the rest of the five-second wait, so the second request goes out
        // here.
        Assert.True(PumpUntil(() => VRXConfig.VRX_UID == "u-100-abc"), "the second try did not log in");
        Assert.Equal(2, _server.On(VrxIdentityClient.LoginPath).Count);
    }

    [Fact]
    public void A_login_that_never_answers_times_out_and_tries_again()
    {
        _server.Stall(VrxIdentityClient.LoginPath);
        Connect();
        StartLoginRoad();
        // The request must have arrived and its timer must be pending before the clock moves; an
        // advance made earlier would not count towards the time-out.
        Assert.True(PumpUntil(() => _server.On(VrxIdentityClient.LoginPath).Count == 1 && _clock.PendingTimers > 0));
        // 89 seconds is just short of the limit; the one second added below makes 90 and fires it.
        _clock.Advance(TimeSpan.FromSeconds(89));
        Host.Step(3);
        Assert.DoesNotContain(Lines, l => l.Contains("timed out"));

        // The stalled path gets its answer before the time-out fires, so the second try finds it
        // ready.
        _server.Answer(VrxIdentityClient.LoginPath, (200, LoginAnswer()));
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(PumpUntil(() => Lines.Any(l => l.Contains("timed out"))), "the time-out was not reported");
        // The wait after a time-out is the usual five seconds of game time, so the host is stepped
        // here rather than the manual clock.
        Host.StepSeconds(5.1);
        Assert.True(PumpUntil(() => VRXConfig.VRX_UID == "u-100-abc"), "no second try after the time-out");
    }

    [Fact]
    public void Retries_wait_longer_each_time_and_stop_at_quit()
    {
        _server.Answer(VrxIdentityClient.LoginPath, (503, ""));
        Connect();
        StartLoginRoad();
        // Each wait starts when the failed answer has come back, which on a busy machine is some frames
        // after the request reached the server: the game time is stepped from there.
        bool Failed(int attempt, int wait) => Lines.Any(l => l.Contains($"login failed (try {attempt}), next try in {wait} s", StringComparison.Ordinal));
        Assert.True(PumpUntil(() => Failed(1, 5)), "the first try's failure was not heard");
        Assert.Single(_server.On(VrxIdentityClient.LoginPath));
        Host.StepSeconds(5.1);
        Assert.True(PumpUntil(() => Failed(2, 10)), "the second try's failure was not heard");
        Assert.Equal(2, _server.On(VrxIdentityClient.LoginPath).Count);
        // Nine seconds stay inside the ten-second wait, so the count holds at two; another 1.2
        // makes 10.2 and lets the third try out.
        Host.StepSeconds(9);
        Assert.Equal(2, _server.On(VrxIdentityClient.LoginPath).Count);
        Host.StepSeconds(1.2);
        Assert.True(PumpUntil(() => _server.On(VrxIdentityClient.LoginPath).Count == 3));

        // Stop must also end a retry that is already under way. A minute of game time and then
        // half a second of real time pass without a fourth request.
        AppServicesUtil.Stop();
        Host.StepSeconds(60);
        Assert.False(PumpUntil(() => _server.On(VrxIdentityClient.LoginPath).Count > 3, 0.5));
    }

    [Fact]
    public void Due_tokens_are_renewed_with_the_user_id_and_access_token()
    {
        // A stored user id makes the start skip the login. The access token is 7200 seconds old,
        // the full valid time, and the sign-in token 3600 seconds; both ages count as due.
        VRXConfig.VRX_UID = "u-7";
        VRXConfig.VRX_AUTH_TOKEN = Token;
        VRXConfig.VRX_AUTH_TOKEN_TIME = 1_800_000_000 - 7200;
        VRXConfig.VRX_FIREBASE_TOKEN_TIME = 1_800_000_000 - 3600;
        var renewed = new JObject { ["data"] = new JObject { ["token"] = "new-access-token-xxxxxxxx", ["firebaseToken"] = "new-sign-in-token-xxxxxxx" } }.ToString();
        _server.Answer(VrxIdentityClient.RenewTokenPath, (200, renewed));
        _server.Answer(VrxIdentityClient.RenewSignInPath, (200, renewed));
        Connect();
        StartLoginRoad();
        // Both new values are awaited because the two renewals are separate requests and may
        // finish in either order.
        Assert.True(PumpUntil(() => VRXConfig.FIREBASE_AUTH_TOKEN == "new-sign-in-token-xxxxxxx" && VRXConfig.VRX_AUTH_TOKEN == "new-access-token-xxxxxxxx"));
        Assert.Empty(_server.On(VrxIdentityClient.LoginPath));
        foreach (var path in new[] { VrxIdentityClient.RenewTokenPath, VrxIdentityClient.RenewSignInPath })
        {
            var r = Assert.Single(_server.On(path));
            // Both requests must carry the old access token, even though one of them replaces it.
            Assert.Equal(("u-7", Token), (r.Headers["X-UID"], r.Headers["X-ACCESS-TOKEN"]));
        }
        Assert.True(PumpUntil(() => AppServicesUtil.CurrentUser != null), "no sign-in after the renewal");
    }

    /// <summary>Answers every request at once, before the send returns (an answer already in the socket).</summary>
    private sealed class AnswerAtOnce(string body) : HttpMessageHandler
    {
        public readonly List<(string Path, string Token)> Seen = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The request is noted before the answer is returned. GetValues throws when the header
            // is missing, so a request without an access token fails instead of passing unnoticed.
            Seen.Add((request.RequestUri!.AbsolutePath, string.Join(",", request.Headers.GetValues("X-ACCESS-TOKEN"))));
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent(body) });
        }
    }

    /// <summary>
    /// Here the first answer is complete before its send returns, so the new access token could be
    /// stored before the second renewal is built. Both requests must still carry the token that was
    /// stored at the start.
    /// </summary>
    [Fact]
    public void Renewals_answered_at_once_both_go_out_with_the_stored_access_token()
    {
        VRXConfig.VRX_UID = "u-7";
        VRXConfig.VRX_AUTH_TOKEN = Token;
        VRXConfig.VRX_AUTH_TOKEN_TIME = 1_800_000_000 - 7200;
        VRXConfig.VRX_FIREBASE_TOKEN_TIME = 1_800_000_000 - 3600;
        var handler = new AnswerAtOnce(new JObject { ["data"] = new JObject { ["token"] = "new-access-token-xxxxxxxx", ["firebaseToken"] = "new-sign-in-token-xxxxxxx" } }.ToString());
        AppServicesUtil.Identity = new VrxIdentityClient(_server.Root, new WebClient(handler, World.MainLoop, _clock));
        StartLoginRoad();
        Assert.True(PumpUntil(() => VRXConfig.VRX_AUTH_TOKEN == "new-access-token-xxxxxxxx" && AppServicesUtil.CurrentUser != null));
        // Both sides are sorted by path, since the order of sending is not part of the rule, and
        // the filter leaves out requests other than renewals.
        Assert.Equal(
            new[] { ("/" + VrxIdentityClient.RenewSignInPath, Token), ("/" + VrxIdentityClient.RenewTokenPath, Token) }.OrderBy(x => x.Item1),
            handler.Seen.Where(x => x.Path.Contains("/renewals/")).OrderBy(x => x.Path));
    }

    [Fact]
    public void Without_a_host_the_game_stays_offline_and_says_so_once()
    {
        // Connect is not called, so there is no identity client. The start and the token check
        // both run into this, yet the notice may appear in the log only once.
        StartLoginRoad();
        Host.Run(AppServicesUtil.CheckToken);
        Host.StepSeconds(10);
        Assert.Single(Lines, l => l.Contains("no identity service host configured"));
        Assert.Empty(_server.Received);
        Assert.Equal("", VRXConfig.VRX_UID);
    }

    [Fact]
    public void The_device_upload_tries_five_times_with_doubling_waits_then_stops()
    {
        // The user id and push token are set by hand, because no login runs before this upload.
        VRXConfig.VRX_UID = "u-9";
        VRXConfig.FIREBASE_PUSH_TOKEN = Push;
        _server.Answer(VrxIdentityClient.DevicePath, (500, ""));
        Connect();
        Host.Run(() => TuvoDeviceInfoUploader.Instance.Upload(null));
        // Four waits lie between five tries, 15 seconds in all. The loop handles the first four
        // tries, each wait stepped with 0.1 seconds to spare.
        var waits = new[] { 1.0, 2, 4, 8 };
        for (var i = 0; i < waits.Length; i++)
        {
            Assert.True(PumpUntil(() => _server.On(VrxIdentityClient.DevicePath).Count == i + 1), "try " + (i + 1) + " never came");
            // The failed answer reaches the uploader on the main loop some time after the server saw the try:
            // its wait has to have begun before game time is stepped past it.
            var retry = "retry: " + (i + 1);
            Assert.True(PumpUntil(() => Lines.Any(l => l.Contains(retry, StringComparison.Ordinal))), "no wait began after try " + (i + 1));
            Host.StepSeconds(waits[i] + 0.1);
        }
        // The fifth failure starts no further wait; the uploader leaves its requesting state, and
        // only then is the final count taken.
        Assert.True(PumpUntil(() => !TuvoDeviceInfoUploader.Instance.IsOnRequesting));
        Assert.Equal(5, _server.On(VrxIdentityClient.DevicePath).Count);
        Assert.Contains(Lines, l => l.Contains("Upload failed,reach max failed times: 5"));
        Assert.Equal(0, VRXConfig.IS_UPLOAD_DEVICE_SUCCESS);
    }

    /// <summary>
    /// The rows fail for different reasons: plain http to a host that is not loopback, a scheme
    /// other than http or https even on loopback, and text that is no address. The constructor
    /// throws, so such a client never exists.
    /// </summary>
    [Theory]
    [InlineData("http://identity.example.com/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not a url")]
    public void The_identity_host_must_be_https_or_loopback(string host) =>
        Assert.Throws<ArgumentException>(() => new VrxIdentityClient(host, new WebClient()));

    /// <summary>
    /// Closes the loopback server first, then lets the fixture dispose the host, reset the process
    /// state and delete the temp folder. Without the base call that state would leak into the next
    /// test.
    /// </summary>
    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }
}
