/*
 * Defines the families of ad analytics records, from load request to revenue, on top of one shared
 * base. A concrete event passes its arguments to its family's constructor, which replaces null
 * strings, keeps the values in readonly fields and puts a chosen part of them into the data
 * dictionary under the backend's keys. The tracking side then reads the name, data, setting and
 * priority through ITrackingEvent. Some values live only in the fields, so adding a field does not
 * by itself send it.
 */
using System.Globalization;
using PuzzleGame.Sdk;

namespace PuzzleGame.Ads;

/// <summary>
/// Base of every ad event record: built whole by its constructor, its data filled in the order the
/// analytics backends expect. Unless a family says otherwise it goes to the app-services and own
/// backends at the default priority.
/// </summary>
public abstract class AbstractAdEvent : ITrackingEvent
{
    public const string NotSet = "not_set";

    /// <summary>
    /// Keys compare ordinally, so they are case-sensitive and must be spelled exactly as the
    /// backend expects.
    /// </summary>
    private readonly Dictionary<string, object> _data = new(StringComparer.Ordinal);

    public abstract string EventName { get; }
    /// <summary>
    /// Hands out the live dictionary, not a copy, so a change made by a reader changes the event
    /// itself.
    /// </summary>
    public Dictionary<string, object>? Data => _data;
    public virtual EventSetting? Setting => EventSetting.AppServicesAndTuvo();
    public virtual int Priority => (int)EventPriority.Default;

    /// <summary>
    /// Assigns through the indexer, so putting a key twice keeps the last value instead of
    /// throwing.
    /// </summary>
    protected void Put(string key, object value) => _data[key] = value;

    /// <summary>
    /// Leaves the key out entirely when there is no id, so the backend sees a missing parameter and
    /// not an empty one.
    /// </summary>
    protected void PutReviewCreativeId(string reviewCreativeId)
    {
        if (!string.IsNullOrEmpty(reviewCreativeId)) _data["review_creative_id"] = reviewCreativeId;
    }

    /// <summary>
    /// Null and empty both become the marker; a string of blanks passes through unchanged.
    /// </summary>
    protected static string OrNotSet(string? value) => string.IsNullOrEmpty(value) ? NotSet : value;
}

/// <summary>Unit id and placement only: load requests, banner impressions and clicks, the first reward.</summary>
public abstract class AbstractAdCommonEvent : AbstractAdEvent
{
    protected AbstractAdCommonEvent(string adUnitId, string placement)
    {
        // Null becomes an empty string before it is stored, so the field and the dictionary hold
        // the same non-null value. The other families follow this pattern too.
        this.adUnitId = adUnitId ?? "";
        this.placement = placement ?? "";
        Put("item_name", this.adUnitId);
        Put("item_category", this.placement);
    }

    public readonly string adUnitId;
    public readonly string placement;
}

/// <summary>
/// A successful load. The data carries only the unit id, placement and duration; the ad source,
/// network placement and waterfall name stay in the fields for code that holds the typed event.
/// </summary>
public abstract class AbstractAdLoadedEvent : AbstractAdEvent
{
    protected AbstractAdLoadedEvent(string adUnitId, string placement, int duration, string adSource, string networkPlacement, string waterfallName)
    {
        this.adUnitId = adUnitId ?? "";
        this.placement = placement ?? "";
        this.duration = duration;
        this.adSource = adSource ?? "";
        this.networkPlacement = networkPlacement ?? "";
        this.waterfallName = waterfallName ?? "";
        Put("item_name", this.adUnitId);
        Put("item_category", this.placement);
        Put("duration", duration);
    }

    public readonly string adUnitId;
    public readonly string placement;
    public readonly int duration;
    public readonly string adSource;
    public readonly string networkPlacement;
    public readonly string waterfallName;
}

/// <summary>
/// A failed load. The waterfall name is kept as a field only and is not part of the data.
/// </summary>
public abstract class AbstractAdFailedEvent : AbstractAdEvent
{
    protected AbstractAdFailedEvent(string adUnitId, string placement, int errorCode, int duration, string waterfallName)
    {
        this.adUnitId = adUnitId ?? "";
        this.placement = placement ?? "";
        this.errorCode = errorCode;
        this.duration = duration;
        this.waterfallName = waterfallName ?? "";
        Put("item_name", this.adUnitId);
        Put("item_category", this.placement);
        // The code is sent as text while the duration stays a number: error 204 after 1500 becomes
        // "204" and 1500. The invariant culture keeps a minus sign the same on every device.
        Put("error_code", errorCode.ToString(CultureInfo.InvariantCulture));
        Put("duration", duration);
    }

    public readonly string adUnitId;
    public readonly string placement;
    public readonly int errorCode;
    public readonly int duration;
    public readonly string waterfallName;
}

/// <summary>The impression of a full-screen ad, with the network's details.</summary>
public abstract class AbstractAdImpEvent : AbstractAdEvent
{
    /// <summary>
    /// Two placements travel side by side: adPlacement goes out as ad_placement and placement as
    /// item_category. Both are strings, so swapping them at a call site still compiles.
    /// </summary>
    protected AbstractAdImpEvent(string adUnitId, string adSource, string adPlacement, string adCreativeId, string placement, string adPlatform,
        string reviewCreativeId)
    {
        this.adUnitId = adUnitId ?? "";
        this.adSource = adSource ?? "";
        this.adPlacement = adPlacement ?? "";
        this.adCreativeId = adCreativeId ?? "";
        this.placement = placement ?? "";
        this.adPlatform = adPlatform ?? "";
        this.reviewCreativeId = reviewCreativeId ?? "";
        Put("ad_platform", this.adPlatform);
        Put("ad_source", this.adSource);
        Put("ad_unit_name", this.adUnitId);
        Put("ad_placement", this.adPlacement);
        Put("ad_creative_id", this.adCreativeId);
        Put("item_category", this.placement);
        PutReviewCreativeId(this.reviewCreativeId);
    }

    public readonly string adUnitId;
    public readonly string adSource;
    public readonly string adPlacement;
    public readonly string adCreativeId;
    public readonly string placement;
    public readonly string adPlatform;
    public readonly string reviewCreativeId;
}

/// <summary>Clicks of full-screen ads and the reward: empty placements read "not_set".</summary>
public abstract class AbstractAdDetailEvent : AbstractAdEvent
{
    protected AbstractAdDetailEvent(string adUnitId, string currency, string adSource, string adPlacement, string adCreativeId, string placement,
        double value, string adPlatform, string reviewCreativeId)
    {
        this.adUnitId = adUnitId ?? "";
        this.currency = currency ?? "";
        this.adSource = adSource ?? "";
        // The marker is applied before the values are stored, so fields and data agree. Only these
        // three get it; an empty ad source, platform or currency stays an empty string.
        this.adPlacement = OrNotSet(adPlacement);
        this.adCreativeId = OrNotSet(adCreativeId);
        this.placement = OrNotSet(placement);
        this.value = value;
        this.adPlatform = adPlatform ?? "";
        this.reviewCreativeId = reviewCreativeId ?? "";
        Put("value", value);
        Put("currency", this.currency);
        Put("ad_platform", this.adPlatform);
        Put("ad_source", this.adSource);
        Put("ad_unit_name", this.adUnitId);
        Put("ad_placement", this.adPlacement);
        Put("ad_creative_id", this.adCreativeId);
        Put("item_category", this.placement);
        PutReviewCreativeId(this.reviewCreativeId);
    }

    public readonly string adUnitId;
    public readonly string currency;
    public readonly string adSource;
    public readonly string adPlacement;
    public readonly string adCreativeId;
    public readonly string placement;
    public readonly double value;
    public readonly string adPlatform;
    public readonly string reviewCreativeId;
}

/// <summary>
/// A closed full-screen ad. The unit id is available as a field but is not sent; the data holds
/// just the placement and the duration.
/// </summary>
public abstract class AbstractAdCloseEvent : AbstractAdEvent
{
    protected AbstractAdCloseEvent(string adUnitId, string placement, int duration)
    {
        this.adUnitId = adUnitId ?? "";
        this.placement = placement ?? "";
        this.duration = duration;
        Put("item_category", this.placement);
        Put("duration", duration);
    }

    public readonly string adUnitId;
    public readonly string placement;
    public readonly int duration;
}

/// <summary>The revenue of one impression; it also yields the impression-level revenue record.</summary>
public abstract class AbstractAdPaidEvent : AbstractAdEvent
{
    protected AbstractAdPaidEvent(string adUnitId, string currency, string adSource, string adPlacement, string adCreativeId, string adFormat,
        string placement, double value, string adPlatform, string reviewCreativeId)
    {
        this.adUnitId = adUnitId ?? "";
        this.currency = currency ?? "";
        this.adSource = adSource ?? "";
        this.adPlacement = adPlacement ?? "";
        this.adCreativeId = adCreativeId ?? "";
        // The format is not put into this event's own data; it is kept for the impression-level
        // record built below.
        this.adFormat = adFormat ?? "";
        this.placement = placement ?? "";
        this.value = value;
        this.adPlatform = adPlatform ?? "";
        this.reviewCreativeId = reviewCreativeId ?? "";
        Put("value", value);
        Put("currency", this.currency);
        Put("ad_platform", this.adPlatform);
        Put("ad_source", this.adSource);
        Put("ad_unit_name", this.adUnitId);
        Put("ad_placement", this.adPlacement);
        Put("ad_creative_id", this.adCreativeId);
        Put("item_category", this.placement);
        PutReviewCreativeId(this.reviewCreativeId);
    }

    public readonly string adUnitId;
    public readonly string currency;
    public readonly string adSource;
    public readonly string adPlacement;
    public readonly string adCreativeId;
    public readonly string adFormat;
    public readonly string placement;
    public readonly double value;
    public readonly string adPlatform;
    public readonly string reviewCreativeId;

    /// <summary>
    /// Builds a new record from the fields on each call, so later changes to Data do not reach it.
    /// It passes on the format, which this event does not send, and leaves out the placement. The
    /// argument order differs from this class's constructor: value follows the platform here.
    /// </summary>
    public AdImpressionEvent ToAdImpressionEvent() =>
        new(adUnitId, currency, adSource, adPlacement, adCreativeId, adFormat, adPlatform, value, reviewCreativeId);
}
