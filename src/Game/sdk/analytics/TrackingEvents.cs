/*
 * Describes analytics events as a name, a parameter dictionary, a choice of backends and a
 * priority, readable through ITrackingEvent. Each concrete event builds its dictionary while
 * calling the base constructor, so name, backends and priority are fixed once it exists. Null
 * required texts become empty strings, while optional ones are left out of the dictionary. Several
 * events also expose the same values as typed properties, so a change to one has to be made in
 * both places.
 */
using System.Globalization;

namespace PuzzleGame.Sdk;

/// <summary>
/// Events cast these to int, because ITrackingEvent carries a plain number and accepts values
/// outside this list as well.
/// </summary>
public enum EventPriority
{
    Unknown = -1,
    Emergence = 0,
    High = 5,
    Default = 10,
    Low = 15,
}

/// <summary>Which of the four backends an event goes to. A fresh setting enables none.</summary>
public sealed class EventSetting
{
    public bool EnableAppServicesAnalytics;
    public bool EnableAttributionAnalytics;
    public bool EnableSocialAnalytics;
    public bool EnableTuvoAnalytics;

    /// <summary>
    /// Builds a new object on each call, as the other factories do. The fields are writable, so a
    /// shared instance would let a change for one event reach others.
    /// </summary>
    public static EventSetting GetFullSetting() => new()
    {
        EnableAppServicesAnalytics = true, EnableAttributionAnalytics = true, EnableSocialAnalytics = true, EnableTuvoAnalytics = true,
    };

    public static EventSetting AppServicesAndTuvo() => new() { EnableAppServicesAnalytics = true, EnableTuvoAnalytics = true };

    public static EventSetting AppServicesOnly() => new() { EnableAppServicesAnalytics = true };

    public static EventSetting SocialOnly() => new() { EnableSocialAnalytics = true };

    /// <summary>
    /// AppServicesAndTuvo prints as "[appServices:True, attribution:False, social:False,
    /// tuvo:True]".
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[appServices:{0}, attribution:{1}, social:{2}, tuvo:{3}]",
        EnableAppServicesAnalytics, EnableAttributionAnalytics, EnableSocialAnalytics, EnableTuvoAnalytics);
}

public enum TchSocialMode
{
    Mode001 = 1,
    Mode02 = 2,
}

/// <summary>
/// Data and Setting may both be null, so a reader has to check them before use.
/// </summary>
public interface ITrackingEvent
{
    string EventName { get; }
    Dictionary<string, object>? Data { get; }
    EventSetting? Setting { get; }
    int Priority { get; }
}

public class TrackingEvent : ITrackingEvent
{
    /// <summary>
    /// Keeps the caller's dictionary and setting by reference, so later changes to either show up
    /// in the event. Only a null name is replaced.
    /// </summary>
    public TrackingEvent(string eventName, Dictionary<string, object>? data, EventSetting? setting, int priority)
    {
        EventName = eventName ?? "";
        Data = data;
        Setting = setting;
        Priority = priority;
    }

    public string EventName { get; }
    public Dictionary<string, object>? Data { get; }
    public EventSetting? Setting { get; }
    public int Priority { get; }

    public static TrackingEvent Create(string eventName, Dictionary<string, object>? data, EventSetting? setting, int priority) =>
        new(eventName, data, setting, priority);
}

/// <summary>
/// The level is part of the event name, so level 12 is sent as "level_end_success_12" and each
/// level has a name of its own. It goes to all four backends.
/// </summary>
public sealed class LevelEndSuccessEvent : TrackingEvent
{
    public LevelEndSuccessEvent(int level, Dictionary<string, object>? extra)
        : base("level_end_success_" + level.ToString(CultureInfo.InvariantCulture), Build(level, extra), EventSetting.GetFullSetting(), (int)EventPriority.Emergence)
    {
        Level = level;
    }

    public int Level { get; }

    private static Dictionary<string, object> Build(int level, Dictionary<string, object>? extra)
    {
        var data = new Dictionary<string, object> { ["level"] = level };
        // Written after "level", so an extra entry with that key replaces the parameter, while the
        // Level property keeps the constructor's number.
        if (extra != null) foreach (var kv in extra) data[kv.Key] = kv.Value;
        return data;
    }
}

/// <summary>
/// Goes to app services only, at default priority.
/// </summary>
public sealed class ScreenViewEvent : TrackingEvent
{
    public ScreenViewEvent(string screen, string? className)
        : base("screen_view", Build(screen, className), EventSetting.AppServicesOnly(), (int)EventPriority.Default) { }

    private static Dictionary<string, object> Build(string screen, string? className)
    {
        var data = new Dictionary<string, object> { ["screen_name"] = screen ?? "" };
        // Left out rather than sent empty when the screen has no class name.
        if (!string.IsNullOrEmpty(className)) data["screen_class"] = className;
        return data;
    }
}

/// <summary>The earn and spend events: the data plus the value and names the social backend needs.</summary>
public abstract class VirtualCurrencyEvent : TrackingEvent
{
    /// <summary>
    /// Enables three backends and leaves attribution off. The base call builds the dictionary
    /// first, then the body stores the typed copies with the same null handling.
    /// </summary>
    protected VirtualCurrencyEvent(string name, string currency, int value, int balance, string category, string itemName,
        string levelName, string? scene, Dictionary<string, object>? extra)
        : base(name, Build(currency, value, balance, category, itemName, levelName, scene, extra),
            new EventSetting { EnableAppServicesAnalytics = true, EnableSocialAnalytics = true, EnableTuvoAnalytics = true },
            (int)EventPriority.Default)
    {
        Value = value;
        CurrencyName = currency ?? "";
        Category = category ?? "";
        ItemName = itemName ?? "";
    }

    /// <summary>
    /// The amount converted to float; the "value" parameter stays an int.
    /// </summary>
    public float Value { get; }
    public string CurrencyName { get; }
    public string Category { get; }
    public string ItemName { get; }

    private static Dictionary<string, object> Build(string currency, int value, int balance, string category, string itemName,
        string levelName, string? scene, Dictionary<string, object>? extra)
    {
        var data = new Dictionary<string, object>
        {
            ["virtual_currency_name"] = currency ?? "",
            ["value"] = value,
            ["balance"] = balance,
            ["level_name"] = levelName ?? "",
            ["item_name"] = itemName ?? "",
            ["item_category"] = category ?? "",
        };
        if (!string.IsNullOrEmpty(scene)) data["scene"] = scene;
        // Which side wins when extra repeats a key is decided by MergeDictionary, not here.
        return TuvoSDKUtils.MergeDictionary(data, extra);
    }
}

/// <summary>
/// Differs from spending only in its event name and in having no content fields.
/// </summary>
public sealed class EarnVirtualCurrencyEvent : VirtualCurrencyEvent
{
    public EarnVirtualCurrencyEvent(string currency, int value, int balance, string category, string itemName, string levelName,
        string? scene, Dictionary<string, object>? extra)
        : base("earn_virtual_currency", currency, value, balance, category, itemName, levelName, scene, extra) { }
}

public sealed class SpendVirtualCurrencyEvent : VirtualCurrencyEvent
{
    public SpendVirtualCurrencyEvent(string currency, int value, int balance, string category, string itemName, string levelName,
        string? scene, Dictionary<string, object>? extra)
        : base("spend_virtual_currency", currency, value, balance, category, itemName, levelName, scene, extra)
    {
        // The item doubles as the content id and the currency as its type. Neither is added to the
        // dictionary, where they appear only as item_name and virtual_currency_name.
        ContentId = itemName ?? "";
        ContentType = currency ?? "";
    }

    public string ContentId { get; }
    public string ContentType { get; }
}

/// <summary>
/// The caller chooses the event name; backends and priority are fixed to app services plus tuvo at
/// the most urgent named level from zero up.
/// </summary>
public sealed class TchRevenueEvent : TrackingEvent
{
    public TchRevenueEvent(string name, string adPlatform, double value, string currency, string? orderType = null, string? productId = null,
        string? orderId = null, string? transTs = null, string? sandbox = null)
        : base(name, Build(adPlatform, value, currency, orderType, productId, orderId, transTs, sandbox), EventSetting.AppServicesAndTuvo(),
            (int)EventPriority.Emergence) { }

    private static Dictionary<string, object> Build(string adPlatform, double value, string currency, string? orderType, string? productId,
        string? orderId, string? transTs, string? sandbox)
    {
        var data = new Dictionary<string, object> { ["ad_platform"] = adPlatform ?? "", ["value"] = value, ["currency"] = currency ?? "" };
        // Adds a key only when it has text, so an event made with just the four required arguments
        // carries exactly three parameters: ad_platform, value and currency.
        void Opt(string key, string? v) { if (!string.IsNullOrEmpty(v)) data[key] = v; }
        Opt("order_type", orderType);
        Opt("product_id", productId);
        Opt("order_id", orderId);
        Opt("trans_ts", transTs);
        Opt("sandbox", sandbox);
        return data;
    }
}

/// <summary>
/// A purchase for the social backend alone, under the fixed name "Purchase".
/// </summary>
public sealed class SocialPurchaseEvent : TrackingEvent
{
    public SocialPurchaseEvent(double value, string currency, string? contentId, string adPlatform)
        : base("Purchase", Build(value, currency, contentId, adPlatform), EventSetting.SocialOnly(), (int)EventPriority.Emergence)
    {
        Value = value;
        Currency = currency ?? "";
    }

    public double Value { get; }
    public string Currency { get; }

    private static Dictionary<string, object> Build(double value, string currency, string? contentId, string adPlatform)
    {
        var data = new Dictionary<string, object> { ["ad_platform"] = adPlatform ?? "", ["value"] = value, ["currency"] = currency ?? "" };
        // No content id means no key, not an empty one.
        if (!string.IsNullOrEmpty(contentId)) data["content_id"] = contentId;
        return data;
    }
}

public sealed class IAPEvent : TrackingEvent
{
    /// <summary>
    /// The subscription flag drives both the name and the order type: true gives "sub_purchase"
    /// with "SUB", false gives "iap_purchase" with "IAP". The sandbox flag is sent as the text
    /// "true" or "false".
    /// </summary>
    public IAPEvent(bool subscription, double value, string currency, string productId, string orderId, string transTs, bool sandbox,
        string? purchaseToken, string? receipt = null)
        : base(subscription ? "sub_purchase" : "iap_purchase",
            new Dictionary<string, object>
            {
                ["platform"] = Analytics.IAP_PLATFORM,
                ["value"] = value,
                ["currency"] = currency ?? "",
                ["product_id"] = productId ?? "",
                ["order_type"] = subscription ? "SUB" : "IAP",
                ["order_id"] = orderId ?? "",
                ["trans_ts"] = transTs ?? "",
                ["sandbox"] = sandbox ? "true" : "false",
            },
            new EventSetting { EnableAppServicesAnalytics = true, EnableAttributionAnalytics = true, EnableTuvoAnalytics = true },
            (int)EventPriority.Emergence)
    {
        Value = value;
        Currency = currency ?? "";
        ProductId = productId ?? "";
        OrderId = orderId ?? "";
        // Repeats the choice made for "order_type" in the base call, so the two must change
        // together.
        OrderType = subscription ? "SUB" : "IAP";
        TransTs = transTs ?? "";
        PurchaseToken = purchaseToken ?? "";
        Receipt = receipt ?? "";
    }

    public double Value { get; }
    public string Currency { get; }
    public string ProductId { get; }
    public string OrderId { get; }
    public string OrderType { get; }
    public string TransTs { get; }
    /// <summary>Kept for the store's verification; never part of the data that is logged or sent as parameters.</summary>
    public string PurchaseToken { get; }
    /// <summary>
    /// Like the purchase token, held only as a property and absent from the dictionary.
    /// </summary>
    public string Receipt { get; }
}

/// <summary>One paid ad impression as the ad service reports it.</summary>
public sealed class AdImpressionEvent : TrackingEvent
{
    /// <summary>
    /// Enabled for attribution only. Null texts turn into empty strings in both the dictionary and
    /// the properties.
    /// </summary>
    public AdImpressionEvent(double value, string adPlatform, string adNetwork, string adUnit, string placement, string adFormat)
        : base("ad_impression", new Dictionary<string, object>
        {
            ["value"] = value, ["ad_platform"] = adPlatform ?? "", ["ad_network"] = adNetwork ?? "", ["ad_unit"] = adUnit ?? "",
            ["placement"] = placement ?? "", ["ad_format"] = adFormat ?? "",
        }, new EventSetting { EnableAttributionAnalytics = true }, (int)EventPriority.Default)
    {
        Value = value;
        AdPlatform = adPlatform ?? "";
        AdNetwork = adNetwork ?? "";
        AdUnit = adUnit ?? "";
        Placement = placement ?? "";
        AdFormat = adFormat ?? "";
    }

    public double Value { get; }
    public string AdPlatform { get; }
    public string AdNetwork { get; }
    public string AdUnit { get; }
    public string Placement { get; }
    public string AdFormat { get; }
}

/// <summary>
/// A member added here is sent as "others" until ToText gets an arm for it.
/// </summary>
public enum VirtualCurrencyCategory { Reward, IapBuy, Igc, Props, Bonus, Behavior, Others }

public static class VirtualCurrencyCategoryText
{
    /// <summary>
    /// Spells out each sent text, so renaming a member does not change the reported data. Others
    /// and undefined values share the last arm.
    /// </summary>
    public static string ToText(this VirtualCurrencyCategory c) => c switch
    {
        VirtualCurrencyCategory.Reward => "reward",
        VirtualCurrencyCategory.IapBuy => "iap_buy",
        VirtualCurrencyCategory.Igc => "igc",
        VirtualCurrencyCategory.Props => "props",
        VirtualCurrencyCategory.Bonus => "bonus",
        VirtualCurrencyCategory.Behavior => "behavior",
        _ => "others",
    };
}
