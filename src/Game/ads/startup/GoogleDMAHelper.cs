using PuzzleGame.Sdk;

namespace PuzzleGame.Ads;

/// <summary>Turns the per-purpose consents into the four consent signals and reports them to analytics and attribution.</summary>
public static class GoogleDMAHelper
{
    public const string DmaResultKey = "DmaResult";
    public const string DefaultMapRules = "1,0,3&4,1&7";
    public const string NotEea = "not_eea";
    public const string PartnerKey = "google_dma";
    public const int PurposeCount = 11;

    public static readonly string[] ConsentTypes = ["ad_storage", "analytics_storage", "ad_personalization", "ad_user_data"];

    private static string Stored
    {
        get => TuvoSDKModel.Preferences?.GetString(DmaResultKey, "") ?? "";
        set
        {
            var prefs = TuvoSDKModel.Preferences;
            if (prefs == null) return;
            prefs.SetString(DmaResultKey, value);
            prefs.Save();
        }
    }

    public static bool IsInsideEea(string? purposes) => !string.IsNullOrEmpty(purposes) && purposes.All(c => c is '0' or '1');

    public static void SetDMAStatus(string? purposes, string? dmaMapRule, bool enableCountryCheck)
    {
        if (!IsInsideEea(purposes))
        {
            SdkLog.I(TuvoConsent.Tag + " --- GoogleDMAHelper:: User is not at EEA countries, purposes: " + purposes);
            if (Stored != NotEea)
            {
                Stored = NotEea;
                SendAttribution("0", "1", "1");
            }
            return;
        }
        var normalised = Normalise(purposes!);
        var result = MapResult(normalised, dmaMapRule);
        SdkLog.I(TuvoConsent.Tag + " --- GoogleDMAHelper::SetDMAStatus - status:" + normalised + "  result: " + result + "  rule:" + dmaMapRule);
        var consent = new Dictionary<string, bool>();
        for (var i = 0; i < ConsentTypes.Length; i++) consent[ConsentTypes[i]] = result[i] == '1';
        Analytics.Backends?.AppServices.SetConsent(consent);
        SendAttribution("1", result[2].ToString(), result[3].ToString());
        if (Stored == result) return;
        Stored = result;
        Analytics.TrackEvent(new DmaEvent(normalised, result));
    }

    /// <summary>The first 11 characters, padded with "0".</summary>
    public static string Normalise(string purposes) =>
        purposes.Length >= PurposeCount ? purposes[..PurposeCount] : purposes.PadRight(PurposeCount, '0');

    /// <summary>
    /// Four characters, ad storage, analytics storage, ad personalisation, ad user data: "1" when every
    /// purpose its rule part lists is granted (an empty or "0" part grants it); all denied unless the
    /// rule has exactly four parts. A part that is not a number throws.
    /// </summary>
    public static string MapResult(string normalisedPurposes, string? rule)
    {
        var text = string.IsNullOrEmpty(rule) ? DefaultMapRules : rule;
        var parts = string.Concat(text.Where(c => !char.IsWhiteSpace(c))).Split(',');
        if (parts.Length != 4) return "0000";
        var chars = new char[4];
        for (var i = 0; i < 4; i++) chars[i] = Granted(normalisedPurposes, parts[i]) ? '1' : '0';
        return new string(chars);
    }

    private static bool Granted(string purposes, string part)
    {
        if (part.Length == 0 || part == "0") return true;
        foreach (var item in part.Split('&'))
        {
            var n = int.Parse(item, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
            if (n < 1 || n > PurposeCount || purposes[n - 1] != '1') return false;
        }
        return true;
    }

    private static void SendAttribution(string eea, string personalization, string userData) =>
        Analytics.Backends?.Attribution.TrackThirdPartySharing(PartnerKey, new Dictionary<string, string>
        {
            ["eea"] = eea, ["ad_personalization"] = personalization, ["ad_user_data"] = userData,
        });
}

/// <summary>"dma_gg": a changed consent result, to the app-services analytics and the own client.</summary>
public sealed class DmaEvent(string purpose, string result) : TrackingEvent("dma_gg",
    new Dictionary<string, object> { ["purpose"] = purpose, ["result"] = result }, EventSetting.AppServicesAndTuvo(), (int)EventPriority.Default);
