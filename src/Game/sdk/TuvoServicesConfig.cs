/*
 * Reads the services configuration and the app settings, and gives the SDK null-tolerant access to
 * both. TuvoServicesConfig.Parse turns JSON into sections that may be null, and its readers supply
 * a fallback for each missing one. TuvoAdSettings picks ad unit ids out of ordered lists, where
 * the position gives the meaning. TuvoSettings is loaded on first use of Instance and changed in
 * place by TakeIdentity and the Update methods, which keep the present text when the new one is
 * null or empty. Readers see configuration values there only after those methods have run.
 */
using Newtonsoft.Json;

namespace PuzzleGame.Sdk;

/// <summary>The services configuration "tuvo_services": a JSON document; absent parts fall back as each reader says.</summary>
[Serializable]
public sealed class TuvoServicesConfig
{
    /// <summary>
    /// The field names below are the JSON keys, so renaming one stops its value from being read.
    /// </summary>
    public long version;
    public TuvoAppSettings? app_settings;
    public TuvoParameters? parameters;
    public TuvoAttributionSettings? adjust_settings;
    public TuvoSocialSettings? fb_settings;
    public TuvoAdSettings? ad_settings;
    public List<string>? products;

    /// <summary>The configuration in <paramref name="text"/>, or null when it is empty or does not read as one.</summary>
    public static TuvoServicesConfig? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        // Replace makes the reader build new lists and nested objects instead of filling those the
        // initialisers created.
        try { return JsonConvert.DeserializeObject<TuvoServicesConfig>(text, new JsonSerializerSettings { ObjectCreationHandling = ObjectCreationHandling.Replace }); }
        catch (JsonException e)
        {
            SdkLog.E("[Tuvo] services configuration does not read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The flag alone is not enough: with enable_iap true and a missing or empty product list this
    /// is still false.
    /// </summary>
    public bool IsIAPEnabled => app_settings != null && app_settings.enable_iap && products is { Count: > 0 };
    public bool IsAppServicesEnabled => app_settings?.enable_firebase ?? false;
    public bool IsSocialEnabled => app_settings?.enable_facebook ?? false;
    public bool IsAttributionEnabled => app_settings?.enable_adjust ?? false;
    public bool UseCustomKeystore => app_settings?.custom_keystore ?? false;
    /// <summary>
    /// The fallback covers both a missing section and an explicit null for the field.
    /// </summary>
    public string AppBundleId => app_settings?.bundle_id ?? "";
    public string GetStoreUrl() => app_settings?.android_store ?? "";

    /// <summary>
    /// Answers 1 or 2 only. A positive tch_020 decides first: 0.5 gives 2 whatever tch_fb_mode
    /// holds. Otherwise a tch_fb_mode of 1 or 2 is returned as it is, and another value such as 0
    /// or 7 gives 1, as does a missing parameters section.
    /// </summary>
    public int GetTchSocialMode()
    {
        if (parameters == null) return 1;
        if (parameters.tch_020 > 0) return 2;
        return parameters.tch_fb_mode is 1 or 2 ? parameters.tch_fb_mode : 1;
    }

    public bool GetIsAppReview() => parameters?.apple_review ?? false;
    public bool GetEnableAnaErrorLog() => parameters?.enable_errorlog ?? false;
    public bool GetIsAdsCompliance() => parameters?.ads_compliance ?? false;
    public bool GetDMACountryCheck() => parameters?.dma_country_check ?? false;
    public bool GetUseUUID() => parameters?.using_uuid ?? false;
    public bool GetUsingUUID() => parameters?.using_uuid ?? false;
    public bool GetKeywordsEnabled() => parameters?.enable_keywords ?? false;
    public string GetDMAMapRule() => parameters?.dma_map_rule ?? "";
    public string GetCdnHost() => parameters?.cdn_host ?? "";
    public int GetTokenValidTime() => parameters?.token_valid_time ?? 0;
    public int GetLevelEndSuccessNum() => parameters?.level_end_success_num ?? 0;
    /// <summary>
    /// Returns the configuration's own list when there is one, so changes by the caller stay in it;
    /// the fallback is a new list on each call.
    /// </summary>
    public List<string> GetUrlSchemaList() => parameters?.url_schema ?? new List<string>();
}

[Serializable]
public sealed class TuvoAppSettings
{
    public string app_id = "", product_name = "", bundle_id = "", support_email = "", privacy_url = "", terms_url = "", android_store = "", ios_store = "";
    public bool enable_firebase, enable_facebook, enable_adjust, enable_iap, custom_keystore;
}

[Serializable]
public sealed class TuvoParameters
{
    public int token_valid_time;
    public int level_end_success_num;
    public bool enable_keywords;
    public float tch_020;
    public int tch_fb_mode;
    public bool using_uuid;
    public string dma_map_rule = "";
    public bool dma_country_check;
    public bool apple_review;
    public bool enable_errorlog;
    public bool ads_compliance;
    public string cdn_host = "";
    public List<string> url_schema = new();
}

[Serializable]
public sealed class TuvoAttributionSettings
{
    /// <summary>
    /// Order matters: entry 0 is the Android token and entry 1 the iOS token.
    /// </summary>
    public List<string> app_token = new();
    public List<string> events = new();

    /// <summary>
    /// The pattern also rejects a null list. With one entry this returns it and iOSToken returns an
    /// empty string. JsonIgnore keeps these derived values out of written JSON.
    /// </summary>
    [JsonIgnore] public string AndroidToken => app_token is { Count: > 0 } ? app_token[0] ?? "" : "";
    [JsonIgnore] public string iOSToken => app_token is { Count: > 1 } ? app_token[1] ?? "" : "";
}

[Serializable]
public sealed class TuvoSocialSettings
{
    public string fb_app_id = "";
    public string fb_client_token = "";
}

public enum AdNetwork { Max, Amazon, Pubmatic, Moloco, Tradplus }

[Serializable]
public sealed class TuvoAdSettings
{
    public string sdk_key = "";
    public List<string>? admob_app_id;
    public List<string>? max_ids_android, max_ids_ios, amazon_ids_android, amazon_ids_ios, pubmatic_ids_android, pubmatic_ids_ios;
    public List<string>? moloco_ids_android, moloco_ids_ios, tradplus_ids_android, tradplus_ids_ios;

    /// <summary>
    /// The last arm serves Tradplus and also any value outside the enum, so a network added to
    /// AdNetwork needs its own arm here or it would read the Tradplus lists.
    /// </summary>
    private List<string>? ListOf(AdNetwork network, bool android) => network switch
    {
        AdNetwork.Max => android ? max_ids_android : max_ids_ios,
        AdNetwork.Amazon => android ? amazon_ids_android : amazon_ids_ios,
        AdNetwork.Pubmatic => android ? pubmatic_ids_android : pubmatic_ids_ios,
        AdNetwork.Moloco => android ? moloco_ids_android : moloco_ids_ios,
        _ => android ? tradplus_ids_android : tradplus_ids_ios,
    };

    /// <summary>
    /// The unit ids of one network and platform: banner, interstitial, rewarded (Amazon: app id first).
    /// False with empty ids when the list is missing or too short.
    /// </summary>
    public bool TryGetUnitIds(AdNetwork network, bool android, out string[] ids)
    {
        // Amazon lists carry the app id before the three unit ids, hence four entries.
        var need = network == AdNetwork.Amazon ? 4 : 3;
        var list = ListOf(network, android);
        if (list == null || list.Count < need)
        {
            // The array has its full length even on failure, so a caller may index it without
            // checking the result first.
            ids = Enumerable.Repeat("", need).ToArray();
            return false;
        }
        // Entries beyond the needed count are ignored. A null entry becomes an empty string and
        // the result is still true, so true promises the count, not that each id is filled.
        ids = list.Take(need).Select(s => s ?? "").ToArray();
        return true;
    }

    /// <summary>
    /// One entry is enough here, while TryGetUnitIds needs the full set: a Max list with two
    /// entries is enabled but yields no ids.
    /// </summary>
    public bool IsEnabled(AdNetwork network, bool android) => ListOf(network, android) is { Count: > 0 };

    /// <summary>Entries offset to offset + 2 of <paramref name="ids"/>; false with empty outputs when there are fewer.</summary>
    public static bool TryGetAdUnitIds(IReadOnlyList<string>? ids, out string banner, out string interstitial, out string rewarded, int offset = 0)
    {
        banner = interstitial = rewarded = "";
        // Three entries must remain from the offset on: offset 1 needs a list of at least 4, and
        // reads entries 1, 2 and 3.
        if (ids == null || offset < 0 || ids.Count < offset + 3) return false;
        banner = ids[offset] ?? "";
        interstitial = ids[offset + 1] ?? "";
        rewarded = ids[offset + 2] ?? "";
        return true;
    }

    /// <summary>
    /// This and the similar methods below read the Android lists; TryGetUnitIds with android false
    /// reaches the iOS ones.
    /// </summary>
    public bool TryGetMaxUnitIds(out string banner, out string interstitial, out string rewarded) =>
        TryGetAdUnitIds(max_ids_android, out banner, out interstitial, out rewarded);

    public bool TryGetPubmaticUnitIds(out string banner, out string interstitial, out string rewarded) =>
        TryGetAdUnitIds(pubmatic_ids_android, out banner, out interstitial, out rewarded);

    public bool TryGetMolocoUnitIds(out string banner, out string interstitial, out string rewarded) =>
        TryGetAdUnitIds(moloco_ids_android, out banner, out interstitial, out rewarded);

    public bool TryGetTradPlusUnitIds(out string banner, out string interstitial, out string rewarded) =>
        TryGetAdUnitIds(tradplus_ids_android, out banner, out interstitial, out rewarded);

    /// <summary>
    /// Amazon has its own method because the app id comes first and shifts the unit ids to entries
    /// 1 to 3. The outputs are emptied before the check, so a short list leaves no partial result.
    /// </summary>
    public bool TryGetAmazonUnitIds(out string appId, out string bannerId, out string interstitialId, out string rewardedId)
    {
        appId = bannerId = interstitialId = rewardedId = "";
        if (amazon_ids_android == null || amazon_ids_android.Count < 4) return false;
        appId = amazon_ids_android[0] ?? "";
        bannerId = amazon_ids_android[1] ?? "";
        interstitialId = amazon_ids_android[2] ?? "";
        rewardedId = amazon_ids_android[3] ?? "";
        return true;
    }
}

/// <summary>
/// The settings packaged with the app (resource "TuvoSettings"), updated at the services-ready step
/// from the services configuration, so the rest of the SDK reads one place.
/// </summary>
[Serializable]
public sealed class TuvoSettings
{
    public const string ResourceName = "TuvoSettings";

    private static readonly Engine.Scene.WorldLocal<TuvoSettings?> __instance = new(() => default!, writableOutsideAWorld: true);
    private static TuvoSettings? _instance { get => __instance.Value; set => __instance.Value = value; }

    /// <summary>
    /// These values stand until the settings file or an update replaces them. The field names are
    /// also the keys in that file, so their spelling must stay in step with it.
    /// </summary>
    public string CompanyName = "Tuvo";
    public string ProductName = "Default Product";
    public string GameIdentifier = "com.tuvo.default.product";
    public string SupportEmail = "support@example.com";
    public string PriacyUrl = "";
    public string TermsUrl = "";
    public string AndroidStoreUrl = "";
    public string IOSStoreUrl = "";
    public VrxSettings VRXSetting = new();
    public AnalyticsSettings AnalyticsSetting = new();
    public AttributionTokens AttributionSetting = new();

    [Serializable]
    public sealed class VrxSettings
    {
        public string appID = "";
        public int tokenValidTime;
        public string bundleId = "";
        public string socialAppId = "";
        public string socialClientToken = "";
        public string cdnHost = "";
        public bool usingUUID;
    }

    [Serializable]
    public sealed class AttributionEvent
    {
        public string EventName = "", AndroidToken = "", IOSToken = "";
    }

    [Serializable]
    public sealed class AnalyticsSettings
    {
        public int levelEndSuccessNum;
        /// <summary>
        /// These start as true, whereas the matching readers of TuvoServicesConfig answer false
        /// when their section is missing.
        /// </summary>
        public bool enableAppServices = true, enableSocial = true, enableAttribution = true;
        public List<AttributionEvent> attributionEventList = new();
    }

    [Serializable]
    public sealed class AttributionTokens
    {
        public string androidAppToken = "";
        public string iOSAppToken = "";
    }

    /// <summary>Whether the instance came from the shipped resource (false: built-in defaults).</summary>
    [JsonIgnore] public bool IsLoaded { get; private set; }

    /// <summary>The settings: the shipped resource read once, or the defaults when it is missing or does not read.</summary>
    public static TuvoSettings Instance => _instance ??= Load(PuzzleGame.App.Utility.Files.StreamingAssetsRoot);

    /// <summary>
    /// Drops updates made in memory too, since the next read of Instance calls Load again.
    /// </summary>
    internal static void ResetInstance() => _instance = null;

    /// <summary>
    /// Returns a new object and does not set Instance. A missing file, a file that reads as null,
    /// and a JSON or I/O error all lead to the defaults below; other exceptions reach the caller.
    /// </summary>
    public static TuvoSettings Load(string resourcesRoot)
    {
        var path = Path.Combine(resourcesRoot, ResourceName + ".json");
        try
        {
            if (File.Exists(path))
            {
                var settings = JsonConvert.DeserializeObject<TuvoSettings>(Engine.Storage.AtomicFile.ReadAllText(path));
                // Set only on this path, so IsLoaded stays false for defaults even when they take
                // their identity from the services configuration.
                if (settings != null) { settings.IsLoaded = true; return settings; }
            }
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            SdkLog.E("[Tuvo] TuvoSettings does not read, using defaults: " + e.Message);
        }
        // No settings of their own: the app's name and bundle id come from the shipped services
        // configuration, the one place they are given, so every reader shows the same identity.
        var defaults = new TuvoSettings();
        // Parse gives null for empty or unreadable text, and then the built-in name and id remain.
        if (TuvoServicesConfig.Parse(SdkStartup.ReadServicesResource())?.app_settings is { } app) defaults.TakeIdentity(app.product_name, app.bundle_id);
        return defaults;
    }

    /// <summary>The app's name and bundle id, where given.</summary>
    public void TakeIdentity(string? productName, string? bundleId)
    {
        if (!string.IsNullOrEmpty(productName)) ProductName = productName;
        if (!string.IsNullOrEmpty(bundleId)) GameIdentifier = bundleId;
    }

    public void UpdateAttributionTokens(string? android, string? ios)
    {
        if (!string.IsNullOrEmpty(android)) AttributionSetting.androidAppToken = android;
        if (!string.IsNullOrEmpty(ios)) AttributionSetting.iOSAppToken = ios;
    }

    /// <summary>
    /// Each row is "name,androidToken,iosToken". "win,a1,i1" gives one event, "win,a1" is skipped
    /// for having two parts, and a fourth part is ignored. Parts are not trimmed, so spaces around
    /// commas stay in the values.
    /// </summary>
    public void UpdateAttributionEvents(IEnumerable<string>? rows)
    {
        // Null keeps the present events, while an empty sequence replaces them with an empty list.
        if (rows == null) return;
        var list = new List<AttributionEvent>();
        foreach (var row in rows)
        {
            var parts = (row ?? "").Split(',');
            if (parts.Length < 3) continue;
            list.Add(new AttributionEvent { EventName = parts[0], AndroidToken = parts[1], IOSToken = parts[2] });
        }
        // The finished list is swapped in whole, so code that holds the earlier list keeps it
        // unchanged.
        AnalyticsSetting.attributionEventList = list;
    }

    public void UpdateAppSettings(string? bundleId, string? socialAppId, string? supportEmail, string? privacyUrl, string? termsUrl,
        string? androidStore, string? iosStore, bool usingUuid, string? cdnHost, string? productName = null)
    {
        // Taking the field by ref lets one helper apply the keep-if-empty rule to fields of this
        // object and of VRXSetting.
        static void Take(ref string field, string? value) { if (!string.IsNullOrEmpty(value)) field = value; }
        TakeIdentity(productName, bundleId);
        Take(ref VRXSetting.bundleId, bundleId);
        // The app has one identity: the debug pages show the id the debug system properties are compared with.
        Take(ref GameIdentifier, bundleId);
        Take(ref SupportEmail, supportEmail);
        Take(ref PriacyUrl, privacyUrl);
        Take(ref TermsUrl, termsUrl);
        Take(ref AndroidStoreUrl, androidStore);
        Take(ref IOSStoreUrl, iosStore);
        Take(ref VRXSetting.socialAppId, socialAppId);
        Take(ref VRXSetting.cdnHost, cdnHost);
        // A bool has no empty state to mean "not given", so this is overwritten on each call, and
        // false clears an earlier true.
        VRXSetting.usingUUID = usingUuid;
    }

    public string CdnHost() => VRXSetting.cdnHost;
    public bool UsingUUID() => VRXSetting.usingUUID;
}
