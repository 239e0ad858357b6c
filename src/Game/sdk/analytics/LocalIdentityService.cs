using Engine.Hashing;
using Engine.Storage;
using Newtonsoft.Json;

namespace PuzzleGame.Sdk;

/// <summary>
/// The desktop's identity service when no host is configured: this installation's own account, made at
/// the first login and kept in the data folder, so the user id every backend waits for exists offline
/// too. Tokens are random and renewed on request; the device upload is accepted and goes nowhere.
/// </summary>
public sealed class LocalIdentityService : IIdentityService
{
    public const string FileName = "local_identity.json";

    private sealed class Account
    {
        public string uid = "";
        public long uidInt;
        public long createdAtTimestamp;
    }

    private readonly string _path;
    private readonly Func<long> _now;
    private readonly object _lock = new();

    public LocalIdentityService(DataFolder data, Func<long> unixNow)
    {
        ArgumentNullException.ThrowIfNull(data);
        _path = data.File(FileName);
        _now = unixNow ?? throw new ArgumentNullException(nameof(unixNow));
    }

    public Task<IdentityResult> Login(string secret, EventConfig eventConfig, string deviceInfoHeader, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        bool made;
        Account account;
        lock (_lock) (account, made) = LoadOrMake();
        return Task.FromResult(Ok(new TokenResponse
        {
            uid = account.uid, uidInt = account.uidInt, createdAtTimestamp = account.createdAtTimestamp, newUser = made,
            token = NewToken(), firebaseToken = NewToken(),
        }));
    }

    public Task<IdentityResult> RenewAccessToken(string uid, string accessToken, CancellationToken cancel) =>
        Renew(uid, cancel, new TokenResponse { uid = uid, token = NewToken() });

    public Task<IdentityResult> RenewSignInToken(string uid, string accessToken, CancellationToken cancel) =>
        Renew(uid, cancel, new TokenResponse { uid = uid, firebaseToken = NewToken() });

    public Task<IdentityResult> UploadDevice(string accessToken, DeviceData data, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        return Task.FromResult(new IdentityResult { Success = true, StatusCode = 200 });
    }

    private Task<IdentityResult> Renew(string uid, CancellationToken cancel, TokenResponse answer)
    {
        cancel.ThrowIfCancellationRequested();
        string known;
        lock (_lock) known = LoadOrMake().Account.uid;
        // Only this installation's own account is renewed, as the real service renews only the caller's.
        return Task.FromResult(uid == known ? Ok(answer) : new IdentityResult { StatusCode = 401 });
    }

    private static IdentityResult Ok(TokenResponse data) => new() { Success = true, StatusCode = 200, Data = data };

    private static string NewToken() => Convert.ToHexString(SecureRandom.GetBytes(24)).ToLowerInvariant();

    private (Account Account, bool Made) LoadOrMake()
    {
        try
        {
            if (File.Exists(_path) && JsonConvert.DeserializeObject<Account>(AtomicFile.ReadAllText(_path)) is { uid.Length: > 0 } stored)
                return (stored, false);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            SdkLog.W("[VRX] the local account does not read, a new one is made: " + e.Message);
        }
        // A numeric id, as the service gives, drawn from the upper half so it always has 19 digits.
        var number = (BitConverter.ToInt64(SecureRandom.GetBytes(8)) & 0x3FFF_FFFF_FFFF_FFFF) | 0x4000_0000_0000_0000;
        var account = new Account
        {
            uid = number.ToString(System.Globalization.CultureInfo.InvariantCulture),
            uidInt = number,
            createdAtTimestamp = _now(),
        };
        try { AtomicFile.WriteAllText(_path, JsonConvert.SerializeObject(account)); }
        catch (IOException e) { SdkLog.W("[VRX] the local account could not be kept: " + e.Message); }
        return (account, true);
    }
}
