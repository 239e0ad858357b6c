/*
 * Logs a player in to an identity service over HTTP, keeps the returned tokens in VRXConfig and
 * renews them when they age out. Init stores the callbacks, then OnDependenciesReady starts the
 * push token loop and CheckToken, which picks login or renewal. These run as background roads
 * inside Run, and their requests go through WithRetry to IIdentityService, which VrxIdentityClient
 * implements. The device upload needs both a user id and a push token, so the login road and the
 * push road each ask TuvoDeviceInfoUploader for it when they finish. The roads share the stored
 * values in VRXConfig and one quit token, which ends their waits.
 */
using System.Globalization;
using System.Text;
using Engine.Web;
using Newtonsoft.Json;

namespace PuzzleGame.Sdk;

/// <summary>What one request to the identity service ended in.</summary>
public sealed class IdentityResult
{
    public bool Success { get; init; }
    public int StatusCode { get; init; }
    public bool TimedOut { get; init; }
    /// <summary>
    /// Null on failure, and also after a successful device upload, whose answer carries no tokens
    /// for the caller. Test Success to learn the outcome, not Data.
    /// </summary>
    public TokenResponse? Data { get; init; }
}

/// <summary>The identity service's requests: the login, the two token renewals and the device upload.</summary>
public interface IIdentityService
{
    Task<IdentityResult> Login(string secret, EventConfig eventConfig, string deviceInfoHeader, CancellationToken cancel);
    Task<IdentityResult> RenewAccessToken(string uid, string accessToken, CancellationToken cancel);
    Task<IdentityResult> RenewSignInToken(string uid, string accessToken, CancellationToken cancel);
    Task<IdentityResult> UploadDevice(string accessToken, DeviceData data, CancellationToken cancel);
}

/// <summary>
/// The client of the maker's identity service at a configured host: JSON POSTs with the app id header,
/// a time-out per request. Failures are logged with their status and error only: neither the answer's
/// body nor any token header is ever written to the log.
/// </summary>
public sealed class VrxIdentityClient : IIdentityService
{
    public const string TAG = "VRX";
    public const string LoginPath = "auth/api/v1/tokens/provider/secret";
    public const string RenewTokenPath = "auth/api/v1/renewals/token";
    public const string RenewSignInPath = "auth/api/v1/renewals/firebase";
    public const string DevicePath = "device/api/v1/devices";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(90);

    private readonly WebClient _web;
    private readonly string _host;

    /// <summary>
    /// A null, relative or malformed host fails TryCreate and throws here, before a request can
    /// carry a token to it. Plain http passes only for a loopback host, since the headers hold
    /// access tokens.
    /// </summary>
    public VrxIdentityClient(string host, WebClient web)
    {
        if (!Uri.TryCreate(host, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            throw new ArgumentException("the identity host must be an https address (or a loopback address for tests)", nameof(host));
        // The path constants have no leading slash, so the host must end in exactly the one that
        // joins them.
        _host = host.EndsWith('/') ? host : host + "/";
        _web = web ?? throw new ArgumentNullException(nameof(web));
    }

    /// <summary>
    /// Read when a request is built, so a new value applies from the next request and leaves a
    /// pending one alone.
    /// </summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>
    /// The parameter names double as the JSON keys "secret" and "eventConfig" of the anonymous
    /// object, so renaming a parameter changes what the service receives.
    /// </summary>
    public Task<IdentityResult> Login(string secret, EventConfig eventConfig, string deviceInfoHeader, CancellationToken cancel) =>
        Send(LoginPath, JsonConvert.SerializeObject(new { secret, eventConfig }), cancel, ("X-DEVICE-INFO", deviceInfoHeader));

    /// <summary>
    /// The body stays empty here; the user id and the current access token travel in headers.
    /// </summary>
    public Task<IdentityResult> RenewAccessToken(string uid, string accessToken, CancellationToken cancel) =>
        Send(RenewTokenPath, null, cancel, ("X-UID", uid), ("X-ACCESS-TOKEN", accessToken));

    /// <summary>
    /// Authorised by the access token, not by the sign-in token it replaces, so the stored access
    /// token has to be one the service still accepts.
    /// </summary>
    public Task<IdentityResult> RenewSignInToken(string uid, string accessToken, CancellationToken cancel) =>
        Send(RenewSignInPath, null, cancel, ("X-UID", uid), ("X-ACCESS-TOKEN", accessToken));

    public Task<IdentityResult> UploadDevice(string accessToken, DeviceData data, CancellationToken cancel) =>
        Send(DevicePath, JsonConvert.SerializeObject(data), cancel, ("X-ACCESS-TOKEN", accessToken));

    /// <summary>
    /// Common path of the four requests. HTTP failures, time-outs and unreadable answers come back
    /// as a result with Success false, which lets WithRetry decide on another try without catching
    /// anything.
    /// </summary>
    private async Task<IdentityResult> Send(string path, string? body, CancellationToken cancel, params (string Name, string Value)[] headers)
    {
        var request = new WebRequest(HttpMethod.Post, _host + path)
        {
            Body = Encoding.UTF8.GetBytes(body ?? ""),
            ContentType = "application/json",
            Timeout = Timeout,
        };
        request.Headers["X-APP-ID"] = VRXConfig.VRX_X_APP_ID;
        // A missing header value is sent as an empty string, so a null device info or token does
        // not stop the request from being built.
        foreach (var (name, value) in headers) request.Headers[name] = value ?? "";
        var result = await _web.SendAsync(request, cancel);
        if (!result.IsSuccess)
        {
            // A cancelled request is expected at quit and stays out of the log, but it still
            // returns as a failure. WithRetry then stops at its cancelled wait.
            if (!result.IsCancelled)
                SdkLog.W(string.Format(CultureInfo.InvariantCulture, "{0} reqeust fail. /n [responseCode:{1}, result:{2}, error:{3}]", TAG + " " + path,
                    result.StatusCode, result.Bytes.Length + " bytes", result.TimedOut ? "timed out" : result.Error ?? ""));
            return new IdentityResult { StatusCode = result.StatusCode, TimedOut = result.TimedOut };
        }
        // The device upload is judged by the status alone. This return must stay before the
        // parsing below, which would turn an answer without token data into a failure.
        if (path == DevicePath) return new IdentityResult { Success = true, StatusCode = result.StatusCode };
        ResponseData? data = null;
        // Malformed JSON leaves data null, so it ends in the same branch as well-formed JSON that
        // lacks the inner data object.
        try { data = JsonConvert.DeserializeObject<ResponseData>(result.Text); }
        catch (JsonException) { }
        if (data?.data == null)
        {
            SdkLog.W(TAG + " " + path + " answer does not read as a token response");
            // The status of the answered request is kept, so StatusCode can look fine while
            // Success is false. Callers treat this as a failed try and send the request again.
            return new IdentityResult { StatusCode = result.StatusCode };
        }
        return new IdentityResult { Success = true, StatusCode = result.StatusCode, Data = data.data };
    }
}

/// <summary>
/// The login road against the identity service and the app-services sign-in: log in when no user id
/// is stored, renew the tokens that are due, sign in with the sign-in token, get the push token and
/// upload the device. Retries wait longer each time (capped) and all stop when the app quits. With no
/// identity host configured everything stays offline, said once in the log.
/// </summary>
public static class AppServicesUtil
{
    public const string TAG = "[AppServices]";
    /// <summary>
    /// Seconds, and the cap for SignIn only. With the start value 5 and LOGIN_RETRY_INTERVAL of 10
    /// its waits run 5, 15, 25, 35, 45, 55, 60, 60.
    /// </summary>
    public const int LOGIN_RETRY_MAX_TIME = 60;
    public const int LOGIN_RETRY_INTERVAL = 10;
    /// <summary>
    /// First wait for the login and the sign-in token renewal. Doubling up to MaxRetrySeconds gives
    /// 5, 10, 20, 40, 80, 160, then 300 because 320 is over the cap.
    /// </summary>
    public const double FirstRetrySeconds = 5;
    /// <summary>
    /// The access token renewal starts slower: 10, 20, 40, 80, 160, then 300.
    /// </summary>
    public const double FirstAccessRenewRetrySeconds = 10;
    public const double MaxRetrySeconds = 300;
    public const double PushTokenRetrySeconds = 10;

    /// <summary>
    /// The state below sits in WorldLocal slots behind plain properties instead of static fields.
    /// Go through the property, and add new state to ResetProcessState as well.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<CancellationTokenSource> __quit = new(() => new CancellationTokenSource(), writableOutsideAWorld: true);
    private static CancellationTokenSource _quit { get => __quit.Value; set => __quit.Value = value; }
    private static readonly Engine.Scene.WorldLocal<bool> __offlineSaid = new(() => default!, writableOutsideAWorld: true);
    private static bool _offlineSaid { get => __offlineSaid.Value; set => __offlineSaid.Value = value; }
    /// <summary>
    /// Seconds before SignIn's next try. It grows across calls and is not lowered by a successful
    /// sign-in, only by ResetProcessState.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<int> __retryDelayTime = new(() => 5, writableOutsideAWorld: true);
    private static int _retryDelayTime { get => __retryDelayTime.Value; set => __retryDelayTime.Value = value; }
    /// <summary>
    /// Holds the user id once SignIn succeeded. A non-null value makes later SignIn calls answer at
    /// once without looking at the token or the network.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<object?> __currentUser = new(() => default!, writableOutsideAWorld: true);
    private static object? _currentUser { get => __currentUser.Value; set => __currentUser.Value = value; }
    private static readonly Engine.Scene.WorldLocal<Action<bool>?> __onDepsResult = new(() => default!, writableOutsideAWorld: true);
    private static Action<bool>? _onDepsResult { get => __onDepsResult.Value; set => __onDepsResult.Value = value; }
    private static readonly Engine.Scene.WorldLocal<Action<string>?> __onInstallationId = new(() => default!, writableOutsideAWorld: true);
    private static Action<string>? _onInstallationId { get => __onInstallationId.Value; set => __onInstallationId.Value = value; }
    private static readonly Engine.Scene.WorldLocal<Action<string>?> __onUserId = new(() => default!, writableOutsideAWorld: true);
    private static Action<string>? _onUserId { get => __onUserId.Value; set => __onUserId.Value = value; }
    private static readonly Engine.Scene.WorldLocal<Action<bool, object?>?> __onSignIn = new(() => default!, writableOutsideAWorld: true);
    private static Action<bool, object?>? _onSignIn { get => __onSignIn.Value; set => __onSignIn.Value = value; }

    /// <summary>
    /// The one slot in this class created without writableOutsideAWorld, so it follows a different
    /// rule for writes than its neighbours.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<IIdentityService?> __Identity = new(() => null);
    /// <summary>
    /// The identity service of the current game: the client of the start options' host
    /// (<see cref="AnalyticsOptions.IdentityHost"/>), or the desktop's local stand-in without one; null
    /// runs offline. Set when the game is composed; each game keeps its own.
    /// </summary>
    public static IIdentityService? Identity { get => __Identity.Value; internal set => __Identity.Value = value; }

    /// <summary>
    /// The outer lambda makes the slot's initial value and the inner one is that value. The default
    /// builds a new 64-digit hex string per call, and StartPushMessaging stores the first one so
    /// that it stays the same afterwards.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<Func<string?>> __PushTokenSource = new(() => () => Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N"), writableOutsideAWorld: true);
    /// <summary>Gives the push-messaging token; the desktop makes one of its own once.</summary>
    public static Func<string?> PushTokenSource { get => __PushTokenSource.Value; set => __PushTokenSource.Value = value; }

    private static readonly Engine.Scene.WorldLocal<Func<double, CancellationToken, Task>> __Wait = new(() => DefaultWait, writableOutsideAWorld: true);
    /// <summary>Waits seconds of real time on the main loop (the fixed step headless); cancelled at quit.</summary>
    public static Func<double, CancellationToken, Task> Wait { get => __Wait.Value; set => __Wait.Value = value; }

    private static readonly Engine.Scene.WorldLocal<Func<bool>> __IsOnline = new(() => PuzzleGame.App.Utility.NetAvailable, writableOutsideAWorld: true);
    public static Func<bool> IsOnline { get => __IsOnline.Value; set => __IsOnline.Value = value; }

    private static readonly Engine.Scene.WorldLocal<Func<long>> __Now = new(() => () => PuzzleGame.App.Utility.Time.Timestamp, writableOutsideAWorld: true);
    /// <summary>Unix seconds now.</summary>
    public static Func<long> Now { get => __Now.Value; set => __Now.Value = value; }

    public static bool IsReady => TuvoSDK.IsAppServicesReady;
    public static object? CurrentUser => _currentUser;
    /// <summary>
    /// ResetProcessState replaces the source behind this token, so a loop should take the token
    /// once at its start and keep it, as the roads here do.
    /// </summary>
    public static CancellationToken QuitToken => _quit.Token;
    /// <summary>
    /// Counts login requests, not login roads: two failures followed by a success add 3.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<int> __LoginAttempts = new(() => default!, writableOutsideAWorld: true);
    public static int LoginAttempts { get => __LoginAttempts.Value; private set => __LoginAttempts.Value = value; }

    /// <summary>
    /// Needs a current world. Without one it throws InvalidOperationException, which Run logs as
    /// the end of that road.
    /// </summary>
    private static Task DefaultWait(double seconds, CancellationToken cancel)
    {
        var world = Engine.Scene.World.Current ?? throw new InvalidOperationException("waiting needs a running world");
        return world.Waits.SecondsUnscaled(seconds, cancel);
    }

    /// <summary>The wait before try number <paramref name="attempt"/> + 1: first, doubled each time, capped.</summary>
    public static double RetryDelay(double first, int attempt) => Math.Min(MaxRetrySeconds, first * Math.Pow(2, Math.Max(0, attempt - 1)));

    /// <summary>Stops every retry and pending request (the app quits).</summary>
    public static void Stop() => _quit.Cancel();

    /// <summary>
    /// Only stores the callbacks. Call it before OnDependenciesReady, which invokes onDepsResult
    /// and possibly onInstallationId straight away; a null callback is skipped.
    /// </summary>
    public static void Init(Action<bool>? onDepsResult, Action<string>? onInstallationId, Action<string>? onUserId, Action<bool, object?>? onSignIn)
    {
        _onDepsResult = onDepsResult;
        _onInstallationId = onInstallationId;
        _onUserId = onUserId;
        _onSignIn = onSignIn;
    }

    /// <summary>Step 2 onwards, run when the dependency check passed.</summary>
    public static void OnDependenciesReady()
    {
        _onDepsResult?.Invoke(true);
        SdkLog.I(TAG + " --- app services ready, starting the login road");
        Analytics.Backends?.Crash.SetCollectionEnabled(true);
        var uid = VRXConfig.VRX_UID;
        if (!string.IsNullOrEmpty(uid)) CrashReportAgent.SetUserId(uid);
        // With a push token and a user id already stored, this asks for a device upload before it
        // returns. That upload is therefore built with the access token stored now, ahead of the
        // renewals CheckToken starts below.
        StartPushMessaging();
        var installationId = VRXConfig.FIREBASE_ID;
        if (!string.IsNullOrEmpty(installationId)) _onInstallationId?.Invoke(installationId);
        CheckToken();
    }

    /// <summary>
    /// Answers whether there is no identity service, and warns only the first time so that repeated
    /// CheckToken calls do not fill the log.
    /// </summary>
    private static bool Offline()
    {
        if (Identity != null) return false;
        if (!_offlineSaid)
        {
            _offlineSaid = true;
            SdkLog.W("[VRX] no identity service host configured: running offline (no login, token renewal or device upload)");
        }
        return true;
    }

    /// <summary>
    /// Returns while the roads it started may still be running; results arrive through the
    /// callbacks and VRXConfig. An empty stored user id means a full login, which brings both
    /// tokens and so needs no expiry check.
    /// </summary>
    public static void CheckToken()
    {
        if (Offline()) return;
        var uid = VRXConfig.VRX_UID;
        if (string.IsNullOrEmpty(uid))
        {
            SdkLog.I(TAG + " --- no saved user id, logging in");
            _ = Run(Login);
            return;
        }
        SdkLog.I("Saved UID: " + TuvoSDKUtils.Mask(uid) + " : Check token expired...");
        var now = Now();
        // A token is due as soon as its age reaches the valid time. If that were 600, a token
        // stored at 1000 would be due at 1600 but not at 1599.
        var accessDue = now - VRXConfig.VRX_AUTH_TOKEN_TIME >= VRXConfig.TOKEN_VALID_TIME;
        var signInDue = now - VRXConfig.VRX_FIREBASE_TOKEN_TIME >= VRXConfig.SIGN_IN_TOKEN_VALID_TIME;
        if (accessDue) SdkLog.I(TAG + " --- access token expired, refreshing");
        if (signInDue) SdkLog.I(TAG + " --- sign-in token expired, refreshing");
        // The sign-in renewal is sent first: an access renewal whose answer is already there finishes
        // at once and replaces the stored access token, and both renewals go out with the stored one.
        if (signInDue) _ = Run(async () => { await RenewSignInToken(); await SignIn(); });
        else _ = Run(SignIn);
        // Runs beside the sign-in road instead of after it, so a failing access renewal with its
        // long waits does not hold up the sign-in.
        if (accessDue) _ = Run(RenewAccessToken);
    }

    /// <summary>
    /// Callers discard the returned task, so failures have to be caught here or nobody would see
    /// them. Cancellation is the normal end at quit and passes silently. The road runs on the
    /// caller's stack up to its first unfinished await.
    /// </summary>
    private static async Task Run(Func<Task> road)
    {
        try { await road(); }
        catch (OperationCanceledException) { }
        catch (Exception e) { SdkLog.E(TAG + " --- login road failed: " + e.Message); }
    }

    /// <summary>Tries <paramref name="request"/> until it succeeds, waiting longer after each failure; ends without success only at quit.</summary>
    private static async Task<TokenResponse?> WithRetry(string what, double firstWait, Func<CancellationToken, Task<IdentityResult>> request)
    {
        // Taken once, so a loop from before ResetProcessState keeps its own cancelled token and
        // does not carry on under the new source.
        var cancel = _quit.Token;
        for (var attempt = 1; ; attempt++)
        {
            // Throws instead of returning null, so that callers skip their writes to VRXConfig and
            // the exception unwinds to Run.
            cancel.ThrowIfCancellationRequested();
            var result = await request(cancel);
            // Success with null Data is possible for another IIdentityService implementation,
            // which is why the callers check for null before they store anything.
            if (result.Success) return result.Data;
            var wait = RetryDelay(firstWait, attempt);
            SdkLog.W(string.Format(CultureInfo.InvariantCulture, "[VRX] {0} failed (try {1}), next try in {2} s", what, attempt, wait));
            await Wait(wait, cancel);
        }
    }

    /// <summary>
    /// Requires Identity to be set; CheckToken makes sure of it through Offline. It stores the
    /// whole answer before telling anyone, so that callbacks and the sign-in read the new values
    /// from VRXConfig.
    /// </summary>
    public static async Task Login()
    {
        var client = Identity!;
        var eventConfig = new EventConfig
        {
            firebaseAppInstanceId = VRXConfig.FIREBASE_ID, adid = VRXConfig.ADJUST_DEVICE_ID, gpsAdid = VRXConfig.GOOGLE_ADID,
        };
        // The header and eventConfig are built once before the loop, so a retry repeats the same
        // ids even if one of them has been stored in the meantime.
        var header = new DeviceInfoData().ToString();
        var data = await WithRetry("login", FirstRetrySeconds, c =>
        {
            LoginAttempts++;
            return client.Login(VRXConfig.VRX_DEVICE_ID, eventConfig, header, c);
        });
        if (data == null) return;
        // Stored times are int while Now gives long. Clamping pins a value past 2,147,483,647 to
        // that limit instead of letting the cast wrap to a negative time, which would make the
        // tokens look long expired.
        var now = (int)Math.Clamp(Now(), int.MinValue, int.MaxValue);
        VRXConfig.VRX_UID = data.uid;
        VRXConfig.VRX_UID_INT = data.uidInt.ToString(CultureInfo.InvariantCulture);
        VRXConfig.VRX_AUTH_TOKEN = data.token;
        VRXConfig.FIREBASE_AUTH_TOKEN = data.firebaseToken;
        VRXConfig.USER_CREATED_TIMESTAMP = data.createdAtTimestamp.ToString(CultureInfo.InvariantCulture);
        // The answer brought both tokens, so both ages start from the same moment.
        VRXConfig.VRX_AUTH_TOKEN_TIME = now;
        VRXConfig.VRX_FIREBASE_TOKEN_TIME = now;
        VRXConfig.VRX_UUID = VRXConfig.GenUUID(data.uid);
        VRXConfig.VRX_NEW_USER = data.newUser;
        SdkLog.I("[VRX] login success, uid " + TuvoSDKUtils.Mask(data.uid));
        Analytics.SetUid(data.uid);
        CrashReportAgent.SetUserId(data.uid);
        _onUserId?.Invoke(data.uid);
        // Can wait a long time, until there is a network and a sign-in token, and the upload below
        // waits with it.
        await SignIn();
        // Without a push token yet, StartPushMessaging asks for the upload later, when it finds
        // the user id stored above. Whichever road ends last thus finds both values.
        if (!string.IsNullOrEmpty(VRXConfig.FIREBASE_PUSH_TOKEN)) TuvoDeviceInfoUploader.Instance.Upload(null);
    }

    /// <summary>
    /// Like Login, needs Identity to be set. The lambda reads the stored id and token on each try,
    /// so a retry sends what is stored by then.
    /// </summary>
    public static async Task RenewAccessToken()
    {
        var client = Identity!;
        var data = await WithRetry("access token renewal", FirstAccessRenewRetrySeconds,
            c => client.RenewAccessToken(VRXConfig.VRX_UID, VRXConfig.VRX_AUTH_TOKEN, c));
        // An empty token leaves the old one and its time in place, so the renewal is still due at
        // the next CheckToken.
        if (data == null || string.IsNullOrEmpty(data.token)) return;
        VRXConfig.VRX_AUTH_TOKEN = data.token;
        VRXConfig.VRX_AUTH_TOKEN_TIME = (int)Math.Clamp(Now(), int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// Replaces only the sign-in token and its time. CheckToken awaits it before SignIn, so that
    /// the sign-in uses the fresh token.
    /// </summary>
    public static async Task RenewSignInToken()
    {
        var client = Identity!;
        var data = await WithRetry("sign-in token renewal", FirstRetrySeconds,
            c => client.RenewSignInToken(VRXConfig.VRX_UID, VRXConfig.VRX_AUTH_TOKEN, c));
        if (data == null || string.IsNullOrEmpty(data.firebaseToken)) return;
        VRXConfig.FIREBASE_AUTH_TOKEN = data.firebaseToken;
        VRXConfig.VRX_FIREBASE_TOKEN_TIME = (int)Math.Clamp(Now(), int.MinValue, int.MaxValue);
    }

    /// <summary>The app-services sign-in with the custom token; the desktop stand-in accepts any non-empty token while online.</summary>
    public static async Task SignIn()
    {
        var cancel = _quit.Token;
        // Leaves by a signed-in user or by the cancelled wait at quit; there is no limit on the
        // number of tries.
        while (true)
        {
            if (_currentUser != null)
            {
                SdkLog.I(TAG + " --- already signed in: " + TuvoSDKUtils.Mask(VRXConfig.VRX_UID));
                // The callback runs even though nothing changed, so each caller of SignIn gets its
                // answer.
                _onSignIn?.Invoke(true, _currentUser);
                return;
            }
            // Read again on each pass, so a token stored by a login or renewal during the wait is
            // picked up.
            var token = VRXConfig.FIREBASE_AUTH_TOKEN;
            if (IsOnline() && !string.IsNullOrEmpty(token))
            {
                _currentUser = VRXConfig.VRX_UID;
                Analytics.SetSignUpMethod("google");
                _onSignIn?.Invoke(true, _currentUser);
                return;
            }
            SdkLog.E("[Auth] SignInWithCustomTokenAsync encountered an error: " + (IsOnline() ? "no sign-in token" : "no network"));
            // The wait is taken before the delay grows: a stored 55 waits 55 and becomes 65, and
            // the next wait is cut to 60.
            var wait = Math.Min(_retryDelayTime, LOGIN_RETRY_MAX_TIME);
            _retryDelayTime += LOGIN_RETRY_INTERVAL;
            await Wait(wait, cancel);
        }
    }

    private static void StartPushMessaging() => _ = Run(async () =>
    {
        var cancel = _quit.Token;
        // A stored push token skips the loop, so the source is asked only on installs without one.
        // Being offline or getting an empty token leads to another try after
        // PushTokenRetrySeconds.
        while (string.IsNullOrEmpty(VRXConfig.FIREBASE_PUSH_TOKEN))
        {
            if (IsOnline())
            {
                var token = PushTokenSource();
                if (!string.IsNullOrEmpty(token))
                {
                    VRXConfig.FIREBASE_PUSH_TOKEN = token;
                    break;
                }
            }
            await Wait(PushTokenRetrySeconds, cancel);
        }
        // With no user id yet the upload is left to Login, which asks for it after its sign-in.
        if (!string.IsNullOrEmpty(VRXConfig.VRX_UID)) TuvoDeviceInfoUploader.Instance.Upload(null);
    });

    /// <summary>
    /// Cancels first, so roads still waiting stop on the old token, then installs a fresh source
    /// for the next start. The defaults repeat the slot initialisers above, such as the delay of 5,
    /// so change both together.
    /// </summary>
    internal static void ResetProcessState()
    {
        _quit.Cancel();
        _quit = new CancellationTokenSource();
        _offlineSaid = false;
        _retryDelayTime = 5;
        _currentUser = null;
        _onDepsResult = null;
        _onInstallationId = null;
        _onUserId = null;
        _onSignIn = null;
        __Identity.Reset();
        PushTokenSource = () => Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N");
        Wait = DefaultWait;
        IsOnline = PuzzleGame.App.Utility.NetAvailable;
        Now = () => PuzzleGame.App.Utility.Time.Timestamp;
        LoginAttempts = 0;
    }
}

/// <summary>
/// Uploads the device description once a user id and a push token exist: a failure or a not-ready
/// state tries again after 2^n seconds, at most five times; the quit stops it.
/// </summary>
public sealed class TuvoDeviceInfoUploader
{
    public const string TAG = "[SDK][DEVICE_INFO]";
    /// <summary>
    /// Counts tries in total, the first included. Five failures in a row wait 1, 2, 4 and 8 seconds
    /// between them, 15 in all, and the fifth ends the run.
    /// </summary>
    public const int MaxFailures = 5;

    private static readonly Engine.Scene.WorldLocal<TuvoDeviceInfoUploader?> __instance = new(() => default!, writableOutsideAWorld: true);
    private static TuvoDeviceInfoUploader? _instance { get => __instance.Value; set => __instance.Value = value; }
    /// <summary>
    /// Failures since the last success. It is kept when a run gives up, so the next Upload gets a
    /// single try before it gives up again; only a success sets it back to 0.
    /// </summary>
    private int _failures;
    private bool _pushEnabled = true;

    public static TuvoDeviceInfoUploader Instance => _instance ??= new TuvoDeviceInfoUploader();

    /// <summary>
    /// Handlers are served once: a successful upload detaches them before calling them. After a run
    /// that gave up they stay and wait for a later success.
    /// </summary>
    public event Action? OnUploadSuccessEvent;

    /// <summary>
    /// True for the whole run, including the waits between tries, not just while a request is out.
    /// </summary>
    public bool IsOnRequesting { get; private set; }
    public int Failures => _failures;

    /// <summary>
    /// Stores the flag, then asks for an upload to report it. The flag is read when a request is
    /// built, so a retry sends the newest value.
    /// </summary>
    public void SetPushNotificationEnabled(bool enabled)
    {
        _pushEnabled = enabled;
        Upload(null);
    }

    public void Upload(Action? onSuccess)
    {
        // Subscribes before the checks below, so a caller that arrives during a run, or while no
        // identity service is set, is still told at the next success.
        if (onSuccess != null) OnUploadSuccessEvent += onSuccess;
        if (IsOnRequesting) return;
        if (AppServicesUtil.Identity == null) return;
        // Must be set before Run is called. Run can finish without ever suspending, and its
        // finally would then clear the flag before this line set it for good.
        IsOnRequesting = true;
        _ = Run();
    }

    private bool ReadyToUpload() =>
        AppServicesUtil.IsOnline() && !string.IsNullOrEmpty(VRXConfig.VRX_UID) && !string.IsNullOrEmpty(VRXConfig.FIREBASE_PUSH_TOKEN);

    private async Task Run()
    {
        var cancel = AppServicesUtil.QuitToken;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                // Looked up again after each wait, so a service removed in between ends the run
                // quietly.
                var client = AppServicesUtil.Identity;
                if (client == null) return;
                if (ReadyToUpload())
                {
                    SdkLog.I("On sending device info...", TAG);
                    // The token and the device data are gathered per try, so a retry after an
                    // access token renewal uses the new token.
                    var result = await client.UploadDevice(VRXConfig.VRX_AUTH_TOKEN, DeviceData.Current(_pushEnabled), cancel);
                    if (result.Success)
                    {
                        VRXConfig.IS_UPLOAD_DEVICE_SUCCESS = 1;
                        SdkLog.I("[SDK] --- Send DeviceData Success");
                        SdkLog.I("Upload success!", TAG);
                        _failures = 0;
                        var handlers = OnUploadSuccessEvent;
                        // Cleared before the call, so a handler that subscribes again while it
                        // runs is not wiped out with the old ones.
                        OnUploadSuccessEvent = null;
                        handlers?.Invoke();
                        return;
                    }
                }
                // Reached after a refused upload and also when ReadyToUpload said no, so being
                // offline or lacking an id uses up tries as well.
                if (_failures + 1 >= MaxFailures)
                {
                    _failures++;
                    SdkLog.E(string.Format(CultureInfo.InvariantCulture, "Upload failed,reach max failed times: {0}", MaxFailures), TAG);
                    return;
                }
                var wait = Math.Pow(2, _failures);
                _failures++;
                SdkLog.W(string.Format(CultureInfo.InvariantCulture, "Upload device ino will retry after {0} seconds, retry: {1}", wait, _failures), TAG);
                await AppServicesUtil.Wait(wait, cancel);
            }
        }
        catch (OperationCanceledException) { }
        finally { IsOnRequesting = false; }
    }

    /// <summary>
    /// Only forgets the instance. A run in progress on it ends through the quit token that
    /// AppServicesUtil cancels.
    /// </summary>
    internal static void ResetInstance() => _instance = null;
}
