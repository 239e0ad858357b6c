/*
 * Keeps the installation's ids, tokens and device description, packs them into request bodies, and
 * works out the app's version. Stored values pass through a per-key memory copy in front of the
 * preferences, so a store must be available before a key is first read. DeviceUtil.GetDeviceInfo
 * fills the brand, language, model, time zone and locale, which start empty; it has to run before
 * a DeviceInfoData or DeviceData is built if these are to be filled. TuvoAppVersion takes its
 * record from a text resource or from the app settings. State sits in WorldLocal fields behind
 * static properties, and the reset methods return parts of it to their starting values.
 */
using System.Globalization;
using Engine.Hashing;
using System.Text;
using Engine.Storage;
using Newtonsoft.Json;

namespace PuzzleGame.Sdk;

/// <summary>
/// Every identity of the installation: ids, tokens and timestamps from the identity service and the
/// outside SDKs, each read from the unprefixed preferences on first use and kept in memory. Tokens are
/// registered as secrets so crash reports never carry them.
/// </summary>
public static class VRXConfig
{
    /// <summary>
    /// A key that is missing in the store is remembered as "", so a value that other code writes
    /// straight to the store stays unseen until ForgetMemory.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<Dictionary<string, string>> __strings = new(() => new Dictionary<string, string>(StringComparer.Ordinal), writableOutsideAWorld: true);
    private static Dictionary<string, string> _strings => __strings.Value;
    private static readonly Engine.Scene.WorldLocal<Dictionary<string, int>> __ints = new(() => new Dictionary<string, int>(StringComparer.Ordinal), writableOutsideAWorld: true);
    private static Dictionary<string, int> _ints => __ints.Value;
    /// <summary>
    /// Null means not read yet; a failed read is held as "not_set", which is not null and so is not
    /// tried again.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<string?> __androidId = new(() => default!, writableOutsideAWorld: true);
    private static string? _androidId { get => __androidId.Value; set => __androidId.Value = value; }

    private static readonly Engine.Scene.WorldLocal<IPreferences?> __Preferences = new(() => default!, writableOutsideAWorld: true);
    /// <summary>The store the records live in; the SDK's store when unset.</summary>
    public static IPreferences? Preferences { get => __Preferences.Value; set => __Preferences.Value = value; }

    private static readonly Engine.Scene.WorldLocal<Func<DateTime>> __UtcNow = new(() => () => DateTime.UtcNow, writableOutsideAWorld: true);
    /// <summary>The clock of <see cref="FIRST_OPEN_TIME"/> (UTC).</summary>
    public static Func<DateTime> UtcNow { get => __UtcNow.Value; set => __UtcNow.Value = value; }

    /// <summary>
    /// Resolved at each access, so a newly set Preferences serves the next store access, while
    /// values already in memory still win over it. With neither store set, the first uncached read
    /// throws.
    /// </summary>
    private static IPreferences Prefs => Preferences ?? TuvoSDKModel.Preferences ?? throw new InvalidOperationException("VRXConfig needs a preferences store.");

    // ---- device description (not stored) ----
    private static readonly Engine.Scene.WorldLocal<string> __VRX_APP_PACKAGE_NAME = new(() => "com.tuvo.puzzle.desktop", writableOutsideAWorld: true);
    public static string VRX_APP_PACKAGE_NAME { get => __VRX_APP_PACKAGE_NAME.Value; set => __VRX_APP_PACKAGE_NAME.Value = value; }
    private static readonly Engine.Scene.WorldLocal<string> __VRX_APP_VERSION = new(() => "1.0.0", writableOutsideAWorld: true);
    public static string VRX_APP_VERSION { get => __VRX_APP_VERSION.Value; set => __VRX_APP_VERSION.Value = value; }
    public static string VRX_IOS_APP_GROUP => "group." + VRX_APP_PACKAGE_NAME;
    /// <summary>
    /// Starts as the operating system's region; GetDeviceInfo may replace it with the country field
    /// of the device text.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<string> __VRX_COUNTRY_CODE = new(() => RegionCode(), writableOutsideAWorld: true);
    public static string VRX_COUNTRY_CODE { get => __VRX_COUNTRY_CODE.Value; set => __VRX_COUNTRY_CODE.Value = value; }
    private static readonly Engine.Scene.WorldLocal<bool> __VRX_NEW_USER = new(() => default!, writableOutsideAWorld: true);
    public static bool VRX_NEW_USER { get => __VRX_NEW_USER.Value; set => __VRX_NEW_USER.Value = value; }
    private static readonly Engine.Scene.WorldLocal<string> __VRX_BRAND = new(() => "", writableOutsideAWorld: true);
    public static string VRX_BRAND { get => __VRX_BRAND.Value; set => __VRX_BRAND.Value = value; }
    private static readonly Engine.Scene.WorldLocal<string> __VRX_LANGUAGE = new(() => "", writableOutsideAWorld: true);
    public static string VRX_LANGUAGE { get => __VRX_LANGUAGE.Value; set => __VRX_LANGUAGE.Value = value; }
    private static readonly Engine.Scene.WorldLocal<string> __VRX_MODEL = new(() => "", writableOutsideAWorld: true);
    public static string VRX_MODEL { get => __VRX_MODEL.Value; set => __VRX_MODEL.Value = value; }
    private static readonly Engine.Scene.WorldLocal<string> __VRX_TIMEZONE = new(() => "", writableOutsideAWorld: true);
    public static string VRX_TIMEZONE { get => __VRX_TIMEZONE.Value; set => __VRX_TIMEZONE.Value = value; }
    private static readonly Engine.Scene.WorldLocal<string> __VRX_LOCALE = new(() => "", writableOutsideAWorld: true);
    public static string VRX_LOCALE { get => __VRX_LOCALE.Value; set => __VRX_LOCALE.Value = value; }

    private static string RegionCode()
    {
        // An ArgumentException from the region lookup becomes "", so reading the country code does
        // not fail when the system has no usable region.
        try { return RegionInfo.CurrentRegion.TwoLetterISORegionName.ToUpperInvariant(); }
        catch (ArgumentException) { return ""; }
    }

    // ---- stored values ----

    public static string VRX_UID
    {
        get => Str("VRX_UID");
        // Empty values are ignored, so an answer without an id cannot erase a known one.
        set { if (!string.IsNullOrEmpty(value)) SetStr("VRX_UID", value); }
    }

    public static string VRX_UID_INT
    {
        // The "0" for a missing id is only answered, not stored, so the store still shows that no
        // id was set.
        get { var v = Str("VRX_UID_INT"); return string.IsNullOrEmpty(v) ? "0" : v; }
        set => SetStr("VRX_UID_INT", value ?? "0");
    }

    public static string VRX_UUID
    {
        get
        {
            // A stored UUID wins even if VRX_UID changes later. Setting this property to "" makes
            // the next read derive it again from the current uid.
            var v = Str("VRX_UUID");
            if (!string.IsNullOrEmpty(v)) return v;
            var uid = VRX_UID;
            if (string.IsNullOrEmpty(uid)) return "";
            v = GenUUID(uid);
            // GenUUID can answer "" for a key it cannot encode; that is not stored, so the next
            // read tries again.
            if (!string.IsNullOrEmpty(v)) SetStr("VRX_UUID", v);
            return v;
        }
        set => SetStr("VRX_UUID", value ?? "");
    }

    public static string VRX_AUTH_TOKEN
    {
        // Registers on reads as well as on writes, because a token loaded from the store has not
        // passed through the setter in this run.
        get => Secret(Moved("VRX_AUTH_TOKEN", "VRX_TOKEN"));
        set { if (!string.IsNullOrEmpty(value)) SetStr("VRX_AUTH_TOKEN", Secret(value)); }
    }

    public static int VRX_AUTH_TOKEN_TIME { get => Int("VRX_AUTH_TOKEN_TIME"); set => SetInt("VRX_AUTH_TOKEN_TIME", value); }

    public static string FIREBASE_AUTH_TOKEN
    {
        get => Secret(Moved("FIREBASE_AUTH_TOKEN", "VRX_FIREBASE_TOKEN"));
        // Unlike VRX_AUTH_TOKEN, an empty value is written here, so a caller can clear the token.
        set => SetStr("FIREBASE_AUTH_TOKEN", Secret(value ?? ""));
    }

    public static int VRX_FIREBASE_TOKEN_TIME { get => Int("VRX_FIREBASE_TOKEN_TIME"); set => SetInt("VRX_FIREBASE_TOKEN_TIME", value); }

    public static string FIREBASE_PUSH_TOKEN
    {
        get => Secret(Moved("FIREBASE_PUSH_TOKEN", "VRX_PUSH_TOKEN"));
        set => SetStr("FIREBASE_PUSH_TOKEN", Secret(value ?? ""));
    }

    public static string USER_CREATED_TIMESTAMP
    {
        get => Moved("USER_CREATED_TIMESTAMP", "VRX_CREATED_TIMESTAMP");
        set => SetStr("USER_CREATED_TIMESTAMP", value ?? "");
    }

    public static int IS_UPLOAD_DEVICE_SUCCESS { get => Int("IS_UPLOAD_DEVICE_SUCCESS"); set => SetInt("IS_UPLOAD_DEVICE_SUCCESS", value); }

    public static string FIREBASE_ID
    {
        get => Str("FIREBASE_ID");
        set { if (!string.IsNullOrEmpty(value)) SetStr("FIREBASE_ID", value); }
    }

    public static string ADJUST_DEVICE_ID
    {
        get { var v = Str("ADJUST_DEVICE_ID"); return string.IsNullOrEmpty(v) ? "not_set" : v; }
        // Compares with the raw stored text, not with this property, whose getter turns an empty
        // id into "not_set". An unchanged id causes no store write.
        set { if (!string.IsNullOrEmpty(value) && value != Str("ADJUST_DEVICE_ID")) SetStr("ADJUST_DEVICE_ID", value); }
    }

    public static string GOOGLE_ADID
    {
        get => Str("GOOGLE_ADID");
        set { if (!string.IsNullOrEmpty(value) && value != Str("GOOGLE_ADID")) SetStr("GOOGLE_ADID", value); }
    }

    public static string ADJUST_GOOGLE_ADID { get => Str("ADJUST_GOOGLE_ADID"); set => SetStr("ADJUST_GOOGLE_ADID", value ?? ""); }

    public static string FIRST_OPEN_TIME
    {
        get
        {
            // The time is fixed by the first read, not by the launch itself, and there is no
            // setter; later reads return the recorded text.
            var v = Str("FIRST_OPEN_TIME");
            if (!string.IsNullOrEmpty(v)) return v;
            // SpecifyKind marks the clock's value as UTC without shifting it; with another kind
            // DateTimeOffset would apply the local offset. A clock one second past the Unix epoch
            // gives "1000".
            v = new DateTimeOffset(DateTime.SpecifyKind(UtcNow(), DateTimeKind.Utc)).ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
            SetStr("FIRST_OPEN_TIME", v);
            return v;
        }
    }

    public static string VRX_DEVICE_ID
    {
        get
        {
            // Stored under "SavedDeviceId", not under the property's name. The platform is asked
            // only while nothing is stored, so the id stays the same even if the platform's answer
            // changes later.
            var v = Str("SavedDeviceId");
            if (!string.IsNullOrEmpty(v)) return v;
            v = PuzzleGame.App.Utility.DeviceUniqueIdentifier();
            SetStr("SavedDeviceId", v);
            return v;
        }
    }

    /// <summary>The desktop has no settings provider: the device plug-in's id stands in, "not_set" when it fails.</summary>
    public static string ANDROID_ID
    {
        get
        {
            if (_androidId != null) return _androidId;
            try { _androidId = PuzzleGame.App.Utility.SystemInfo.DeviceId; }
            catch (Exception e)
            {
                SdkLog.E("[VRX] android id read failed: " + e.Message);
                _androidId = "";
            }
            // Covers both an exception and an empty answer. The result is kept in memory only, so
            // the device is asked again after ForgetMemory or in a new run.
            if (string.IsNullOrEmpty(_androidId)) _androidId = "not_set";
            return _androidId;
        }
    }

    public const string NoSupport = "no_support_for_android";
    public static string IDFA => NoSupport;
    public static string IDFV => NoSupport;
    public static string VRX_X_APP_ID => TuvoSettings.Instance.VRXSetting.appID ?? "";
    public static int TOKEN_VALID_TIME => TuvoSettings.Instance.VRXSetting.tokenValidTime;
    public const int SIGN_IN_TOKEN_VALID_TIME = 3600;

    /// <summary>
    /// Reading FIRST_OPEN_TIME records the present moment if none is stored, so the first call also
    /// sets the date. Text that is not a whole number gives the Unix epoch.
    /// </summary>
    public static DateTime GetFirstOpenDate() =>
        long.TryParse(FIRST_OPEN_TIME, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms)
            ? DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime
            : DateTime.UnixEpoch;

    public static string GetDeviceType() => "android";
    public static string GetCountryCode() => VRX_COUNTRY_CODE;

    // ---- UUID ----

    public static string GenUUID(string? id)
    {
        // The result depends only on the id, so the same uid gives the same UUID on each run.
        // Short keys are written out as hex digits, longer ones are hashed.
        if (string.IsNullOrEmpty(id))
        {
            SdkLog.I("<color=red>GenUUID: And Invalid Key: " + id + "</color>");
            return "";
        }
        // Takes the part after the last dash: "ab-12" gives "12", and an id without a dash is used
        // whole.
        var dash = id.LastIndexOf('-');
        var key = dash >= 0 ? id[(dash + 1)..] : id;
        // At most 13 characters at two hex digits each fill 26 digits, which with the six-digit
        // prefix make the 32 that the "N" format demands.
        if (key.Length < 14)
        {
            var hex = new StringBuilder(26);
            foreach (var c in key)
            {
                // A character of 256 or above would need more than two hex digits and break the
                // fixed length, so such a key yields "".
                if (c >= 256) return "";
                hex.Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            }
            // Padding on the left brings shorter keys to 26 digits. Id "u-A1" has the key "A1",
            // hex 4131, and ends as 1b6eb100-0000-0000-0000-000000004131.
            var digits = "1b6eb1" + hex.ToString().PadLeft(26, '0');
            return Guid.ParseExact(digits, "N").ToString("D");
        }
        // Hashes the whole id, not only the part after the dash, so two long ids that differ just
        // in their prefix get different UUIDs.
        var bytes = Md5.HashData(Encoding.UTF8.GetBytes(id));
        // Keeps the low four bits and sets the high four to 5: 0xA7 becomes 0x57. The Guid
        // constructor below reads its first three fields little-endian; another byte order would
        // change the UUIDs made from long keys.
        bytes[6] = (byte)((bytes[6] & 0x0F) | 0x50);
        return new Guid(bytes).ToString("D");
    }

    // ---- storage ----

    private static string Secret(string value)
    {
        // Hands the value back unchanged, so a getter or setter can wrap it in one expression and
        // the text is registered before it is passed on.
        SecretText.Register(value);
        return value;
    }

    private static string Str(string key)
    {
        // A missing key reads as "" and is cached like a found one, so each key reaches the store
        // at most once until memory is cleared.
        if (_strings.TryGetValue(key, out var v)) return v;
        v = Prefs.GetString(key, "");
        _strings[key] = v;
        return v;
    }

    private static void SetStr(string key, string value)
    {
        // Memory and store are updated together, so later reads match without touching the store.
        // Save is not called here; a caller that needs an explicit flush must do it.
        _strings[key] = value;
        Prefs.SetString(key, value);
    }

    private static int Int(string key)
    {
        // A missing key reads as 0, so callers cannot tell it from a stored 0.
        if (_ints.TryGetValue(key, out var v)) return v;
        v = Prefs.GetInt(key, 0);
        _ints[key] = v;
        return v;
    }

    private static void SetInt(string key, int value)
    {
        _ints[key] = value;
        Prefs.SetInt(key, value);
    }

    /// <summary>The value of a key that older builds stored under another name: copied over once and the old key deleted.</summary>
    private static string Moved(string key, string oldKey)
    {
        // Only a non-empty cached value ends the search. While the value is empty, each read looks
        // at the old key again.
        if (_strings.TryGetValue(key, out var cached) && !string.IsNullOrEmpty(cached)) return cached;
        var old = Prefs.GetString(oldKey, "");
        if (!string.IsNullOrEmpty(old))
        {
            // The old key's value replaces whatever the store holds under the new key. Writing
            // before deleting means a stop between the two steps leaves the value under at least
            // one name.
            SetStr(key, old);
            Prefs.DeleteKey(oldKey);
            return old;
        }
        return Str(key);
    }

    /// <summary>Forgets every value held in memory, so the next read comes from the store (after a wipe, and in tests).</summary>
    public static void ForgetMemory()
    {
        // Leaves the store, the Preferences choice and the device description alone.
        // TuvoSDK.ClearData calls this after emptying the store; in the other order a read in
        // between could cache the old values again.
        _strings.Clear();
        _ints.Clear();
        _androidId = null;
    }

    internal static void ResetProcessState()
    {
        // The country code is worked out again because GetDeviceInfo may have replaced it. Brand,
        // language, model, time zone, locale, package name and version keep their values here.
        ForgetMemory();
        Preferences = null;
        UtcNow = () => DateTime.UtcNow;
        VRX_NEW_USER = false;
        VRX_COUNTRY_CODE = RegionCode();
    }
}

/// <summary>The device as requests and the own client describe it.</summary>
public sealed class DeviceInfoData
{
    /// <summary>
    /// The initialisers run at construction, so an instance is a snapshot and does not follow later
    /// changes in VRXConfig.
    /// </summary>
    public string appIdentifier = VRXConfig.VRX_APP_PACKAGE_NAME;
    public string appVersion = VRXConfig.VRX_APP_VERSION;
    public string deviceType = VRXConfig.GetDeviceType();
    /// <summary>
    /// Both countries come from the same setting, so they are equal in a new instance.
    /// </summary>
    public string deviceCountry = VRXConfig.VRX_COUNTRY_CODE;
    public string appCountry = VRXConfig.VRX_COUNTRY_CODE;
    public string locale = VRXConfig.VRX_LOCALE;
    public string language = VRXConfig.VRX_LANGUAGE;
    public string timezone = VRXConfig.VRX_TIMEZONE;
    public string brand = VRXConfig.VRX_BRAND;
    public string model = VRXConfig.VRX_MODEL;
    public string androidId = VRXConfig.ANDROID_ID;

    public override string ToString() =>
        "appIdentifier=" + appIdentifier + ";appVersion=" + appVersion + ";deviceType=" + deviceType + ";deviceCountry=" + deviceCountry
        + ";appCountry=" + appCountry + ";locale=" + locale + ";language=" + language + ";timezone=" + timezone + ";brand=" + brand
        + ";model=" + model + ";androidId=" + androidId;
}

/// <summary>The body of the device upload, members in this order.</summary>
public sealed class DeviceData
{
    public bool pushNotificationEnable;
    /// <summary>
    /// Text members start as "" rather than null, so one that is not filled in still has a value.
    /// </summary>
    public string deviceId = "";
    public string uid = "";
    public string androidId = "";
    public string appCountry = "";
    public string deviceCountry = "";
    public string language = "";
    public string locale = "";
    public string deviceToken = "";
    public string deviceType = "android";
    public string pushType = "FCM";
    public string appIdentifier = "";
    public string appVersion = "";
    public string brand = "";
    public string model = "";
    public string timezone = "";
    public string firebaseAppInstanceId = "";
    public string idfa = VRXConfig.NoSupport;
    public string idfv = VRXConfig.NoSupport;
    public string adid = "";
    public string gpsAdid = "";
    public string userUuid = "";

    /// <summary>
    /// Building the body can write to the store: reading VRX_DEVICE_ID or VRX_UUID creates and
    /// saves a missing value. Members not assigned here, such as deviceType and pushType, keep
    /// their initial values. With no ids known, adid is "not_set" while gpsAdid is "".
    /// </summary>
    public static DeviceData Current(bool pushEnabled) => new()
    {
        pushNotificationEnable = pushEnabled,
        deviceId = VRXConfig.VRX_DEVICE_ID,
        uid = VRXConfig.VRX_UID,
        androidId = VRXConfig.ANDROID_ID,
        appCountry = VRXConfig.VRX_COUNTRY_CODE,
        deviceCountry = VRXConfig.VRX_COUNTRY_CODE,
        language = VRXConfig.VRX_LANGUAGE,
        locale = VRXConfig.VRX_LOCALE,
        deviceToken = VRXConfig.FIREBASE_PUSH_TOKEN,
        appIdentifier = VRXConfig.VRX_APP_PACKAGE_NAME,
        appVersion = VRXConfig.VRX_APP_VERSION,
        brand = VRXConfig.VRX_BRAND,
        model = VRXConfig.VRX_MODEL,
        timezone = VRXConfig.VRX_TIMEZONE,
        firebaseAppInstanceId = VRXConfig.FIREBASE_ID,
        adid = VRXConfig.ADJUST_DEVICE_ID,
        gpsAdid = VRXConfig.GOOGLE_ADID,
        userUuid = VRXConfig.VRX_UUID,
    };
}

/// <summary>
/// Starts with constants and empty texts only; unlike DeviceData it has no method that reads the
/// current ids, so whoever creates it fills them in.
/// </summary>
public sealed class EventConfig
{
    public string firebaseAppInstanceId = "";
    public string idfa = VRXConfig.NoSupport;
    public string adid = "";
    public string gpsAdid = "";
    public string idfv = VRXConfig.NoSupport;
}

public sealed class TokenResponse
{
    public string uid = "";
    public string token = "";
    public bool newUser;
    /// <summary>
    /// A number here, while VRXConfig.VRX_UID_INT holds text, so it has to be converted before it
    /// is stored there.
    /// </summary>
    public long uidInt;
    public string firebaseToken = "";
    public long createdAtTimestamp;
}

public sealed class ResponseData
{
    /// <summary>
    /// Stays null until an answer supplies it, so check it before reading the token.
    /// </summary>
    public TokenResponse? data;
}

public sealed class TuvoAppVersion
{
    public string buildVersion = "";
    public string buildNumber = "";

    private static readonly Engine.Scene.WorldLocal<Func<string?>> __ReadResource = new(() => ReadBuildInfo, writableOutsideAWorld: true);
    /// <summary>The text resource "build_info" next to the executable; read through this so tests can give their own.</summary>
    public static Func<string?> ReadResource { get => __ReadResource.Value; set => __ReadResource.Value = value; }

    private static string? ReadBuildInfo()
    {
        var path = Path.Combine(PuzzleGame.App.Utility.Files.StreamingAssetsRoot, "build_info.txt");
        // A missing file and an IOException both give null, which sends Load to the app settings;
        // other exceptions pass through to the caller.
        try { return File.Exists(path) ? AtomicFile.ReadAllText(path) : null; }
        catch (IOException) { return null; }
    }

    internal static void ResetReader() => ReadResource = ReadBuildInfo;

    public static TuvoAppVersion? Load()
    {
        // Reads the resource on each call and caches nothing; TuvoSDK keeps its own copy for the
        // version properties.
        var text = ReadResource();
        // With no build record beside the executable (the desktop build writes none) the app's own
        // version and build code are the record, as Settings shows them.
        if (string.IsNullOrEmpty(text)) return FromAppSettings();
        return Parse(text);
    }

    private static TuvoAppVersion FromAppSettings()
    {
        try
        {
            var settings = PuzzleGame.App.Game.Settings;
            return new TuvoAppVersion { buildVersion = settings.AppVersion, buildNumber = settings.AppBuildCode };
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            // Reached when the settings cannot be read yet or their file fails; the fallback
            // matches the defaults Parse uses for missing parts.
            SdkLog.W("Load TuvoAppVersion Failed, using default value: " + e.Message);
            return new TuvoAppVersion { buildVersion = VRXConfig.VRX_APP_VERSION, buildNumber = "1" };
        }
    }

    public static TuvoAppVersion Parse(string text)
    {
        // "2.3.1-45" gives version "2.3.1" and number "45"; "2.3.1" alone gets number "1"; "-45"
        // gets the default version. Text after a second dash is dropped, and null is treated as
        // empty.
        var parts = (text ?? "").Trim().Split('-');
        var version = parts.Length > 0 && parts[0].Length > 0 ? parts[0] : VRXConfig.VRX_APP_VERSION;
        var number = parts.Length > 1 && parts[1].Length > 0 ? parts[1] : "1";
        return new TuvoAppVersion { buildVersion = version, buildNumber = number };
    }

    /// <summary>
    /// Joins in the form Parse reads, so a version without dashes survives the round trip.
    /// </summary>
    public override string ToString() => buildVersion + "-" + buildNumber;
}

/// <summary>The device plug-in: fills the device description once.</summary>
public static class DeviceUtil
{
    private static readonly Engine.Scene.WorldLocal<bool> __loaded = new(() => default!, writableOutsideAWorld: true);
    private static bool _loaded { get => __loaded.Value; set => __loaded.Value = value; }

    private static readonly Engine.Scene.WorldLocal<Func<string?>> __DeviceInfoText = new(() => DesktopDeviceText, writableOutsideAWorld: true);
    /// <summary>The plug-in's "$"-separated device text; the desktop answers from its own device information.</summary>
    public static Func<string?> DeviceInfoText { get => __DeviceInfoText.Value; set => __DeviceInfoText.Value = value; }

    private static string DesktopDeviceText()
    {
        var info = PuzzleGame.App.Utility.SystemInfo;
        var culture = CultureInfo.CurrentCulture;
        var country = VRXConfig.VRX_COUNTRY_CODE;
        // The order is a contract with GetDeviceInfo, which picks fields by position; the
        // operating system at index 3 is not read there. The country is the current
        // VRX_COUNTRY_CODE, so on the desktop it comes back as the same code in upper case.
        return string.Join('$', "desktop", culture.TwoLetterISOLanguageName, info.DeviceModel, info.OperatingSystem, TimeZoneInfo.Local.Id,
            culture.Name, country);
    }

    public static void GetDeviceInfo()
    {
        if (_loaded) return;
        // Set before the work, so a failed or too short answer is not tried again until
        // ResetProcessState.
        _loaded = true;
        try
        {
            var parts = (DeviceInfoText() ?? "").Split('$');
            // All seven fields or nothing: a shorter text leaves the description as it was, and
            // extra fields are ignored.
            if (parts.Length < 7) return;
            VRXConfig.VRX_BRAND = parts[0];
            VRXConfig.VRX_LANGUAGE = parts[1];
            VRXConfig.VRX_MODEL = parts[2];
            VRXConfig.VRX_TIMEZONE = parts[4];
            VRXConfig.VRX_LOCALE = parts[5];
            // An empty country keeps the code taken from the system's region.
            if (!string.IsNullOrEmpty(parts[6])) VRXConfig.VRX_COUNTRY_CODE = parts[6].ToUpperInvariant();
        }
        catch (Exception e) { SdkLog.E("[SDK] device information failed: " + e.Message); }
    }

    public static int GetAndroidOSVersionInt() => PuzzleGame.App.Utility.SystemInfo.SystemVersion;

    public static void ShowToast(string text)
    {
        // The text goes to the log only; nothing appears on screen.
        SdkLog.I("--------- INFORMATION --------\n" + text + "\n--------- INFORMATION --------");
    }

    internal static void ResetProcessState()
    {
        // Lets GetDeviceInfo run again, but does not clear the values it already put into
        // VRXConfig.
        _loaded = false;
        DeviceInfoText = DesktopDeviceText;
    }
}
