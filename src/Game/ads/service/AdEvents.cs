/*
 * Gives each ad moment its own sealed type, so that callers pass typed arguments and the analytics
 * name is fixed by the class. The prefixes bads, iads and rads split the events by ad kind, and
 * the base class decides which keys are sent. Constructors only forward their arguments to that
 * base, which fills the data at once, so an event is complete when created. The banner hide event
 * is the exception: it belongs to no family and fills its own data.
 */
namespace PuzzleGame.Ads;

// The concrete ad event records: each differs from its family only by its analytics name.

public sealed class BadsLoadEvent(string adUnitId, string placement) : AbstractAdCommonEvent(adUnitId, placement)
{
    /// <summary>
    /// The constant lets code refer to the event without creating one, and EventName returns the
    /// same string, so the two cannot drift apart. Changing it starts a new event in the analytics
    /// backends.
    /// </summary>
    public const string NAME = "bads_load";
    public override string EventName => NAME;
}

/// <summary>
/// Banner impressions use the small family: unlike the full-screen impressions below, they send no
/// platform, source or creative id.
/// </summary>
public sealed class BadsImpEvent(string adUnitId, string placement) : AbstractAdCommonEvent(adUnitId, placement)
{
    public const string NAME = "bads_imp";
    public override string EventName => NAME;
}

/// <summary>
/// Sends only the unit id and placement, whereas the full-screen clicks also carry value and
/// currency.
/// </summary>
public sealed class BadsClickEvent(string adUnitId, string placement) : AbstractAdCommonEvent(adUnitId, placement)
{
    public const string NAME = "bads_clk";
    public override string EventName => NAME;
}

public sealed class IadsLoadEvent(string adUnitId, string placement) : AbstractAdCommonEvent(adUnitId, placement)
{
    public const string NAME = "iads_load";
    public override string EventName => NAME;
}

public sealed class RadsLoadEvent(string adUnitId, string placement) : AbstractAdCommonEvent(adUnitId, placement)
{
    public const string NAME = "rads_load";
    public override string EventName => NAME;
}

/// <summary>
/// Nothing here limits this to one event per player; the caller has to decide that a reward is the
/// first. The name also breaks the prefix pattern, so a filter on names starting with "rads_"
/// misses it.
/// </summary>
public sealed class RadsFirstRewardedEvent(string adUnitId, string placement) : AbstractAdCommonEvent(adUnitId, placement)
{
    public const string NAME = "first_rads_rewarded";
    public override string EventName => NAME;
}

/// <summary>
/// The last three strings end up in fields only. They are adjacent and of the same type, so a wrong
/// order compiles and shows up only in whoever reads those fields.
/// </summary>
public sealed class BadsLoadedEvent(string adUnitId, string placement, int duration, string adSource, string networkPlacement, string waterfallName) : AbstractAdLoadedEvent(adUnitId, placement, duration, adSource, networkPlacement, waterfallName)
{
    public const string NAME = "bads_loaded";
    public override string EventName => NAME;
}

public sealed class IadsLoadedEvent(string adUnitId, string placement, int duration, string adSource, string networkPlacement, string waterfallName) : AbstractAdLoadedEvent(adUnitId, placement, duration, adSource, networkPlacement, waterfallName)
{
    public const string NAME = "iads_loaded";
    public override string EventName => NAME;
}

public sealed class RadsLoadedEvent(string adUnitId, string placement, int duration, string adSource, string networkPlacement, string waterfallName) : AbstractAdLoadedEvent(adUnitId, placement, duration, adSource, networkPlacement, waterfallName)
{
    public const string NAME = "rads_loaded";
    public override string EventName => NAME;
}

/// <summary>
/// The error code and duration are neighbouring integers, so check their order at call sites: 3
/// then 1200 sends error_code "3" and duration 1200.
/// </summary>
public sealed class BadsFailedEvent(string adUnitId, string placement, int errorCode, int duration, string waterfallName) : AbstractAdFailedEvent(adUnitId, placement, errorCode, duration, waterfallName)
{
    public const string NAME = "bads_failed";
    public override string EventName => NAME;
}

public sealed class IadsFailedEvent(string adUnitId, string placement, int errorCode, int duration, string waterfallName) : AbstractAdFailedEvent(adUnitId, placement, errorCode, duration, waterfallName)
{
    public const string NAME = "iads_failed";
    public override string EventName => NAME;
}

public sealed class RadsFailedEvent(string adUnitId, string placement, int errorCode, int duration, string waterfallName) : AbstractAdFailedEvent(adUnitId, placement, errorCode, duration, waterfallName)
{
    public const string NAME = "rads_failed";
    public override string EventName => NAME;
}

/// <summary>
/// Sends six keys, or seven when a review creative id is present. Value and currency are not among
/// them; the paid event carries those.
/// </summary>
public sealed class IadsImpEvent(string adUnitId, string adSource, string adPlacement, string adCreativeId, string placement, string adPlatform, string reviewCreativeId) : AbstractAdImpEvent(adUnitId, adSource, adPlacement, adCreativeId, placement, adPlatform, reviewCreativeId)
{
    public const string NAME = "iads_imp";
    public override string EventName => NAME;
}

public sealed class RadsImpEvent(string adUnitId, string adSource, string adPlacement, string adCreativeId, string placement, string adPlatform, string reviewCreativeId) : AbstractAdImpEvent(adUnitId, adSource, adPlacement, adCreativeId, placement, adPlatform, reviewCreativeId)
{
    public const string NAME = "rads_imp";
    public override string EventName => NAME;
}

/// <summary>
/// An empty ad placement, creative id or placement goes out as "not_set" here, while the impression
/// event sends an empty string for the same gap. Queries joining the two must allow for both.
/// </summary>
public sealed class IadsClickEvent(string adUnitId, string currency, string adSource, string adPlacement, string adCreativeId, string placement, double value, string adPlatform, string reviewCreativeId) : AbstractAdDetailEvent(adUnitId, currency, adSource, adPlacement, adCreativeId, placement, value, adPlatform, reviewCreativeId)
{
    public const string NAME = "iads_clk";
    public override string EventName => NAME;
}

public sealed class RadsClickEvent(string adUnitId, string currency, string adSource, string adPlacement, string adCreativeId, string placement, double value, string adPlatform, string reviewCreativeId) : AbstractAdDetailEvent(adUnitId, currency, adSource, adPlacement, adCreativeId, placement, value, adPlatform, reviewCreativeId)
{
    public const string NAME = "rads_clk";
    public override string EventName => NAME;
}

/// <summary>
/// Shares the click family, so a reward sends the same keys as a click and only the name tells them
/// apart. The value is passed on as given, zero included.
/// </summary>
public sealed class RadsRewardedEvent(string adUnitId, string currency, string adSource, string adPlacement, string adCreativeId, string placement, double value, string adPlatform, string reviewCreativeId) : AbstractAdDetailEvent(adUnitId, currency, adSource, adPlacement, adCreativeId, placement, value, adPlatform, reviewCreativeId)
{
    public const string NAME = "rads_rewarded";
    public override string EventName => NAME;
}

/// <summary>
/// Only placement and duration reach the backend, so closes cannot be split by ad unit from this
/// event's data.
/// </summary>
public sealed class IadsCloseEvent(string adUnitId, string placement, int duration) : AbstractAdCloseEvent(adUnitId, placement, duration)
{
    public const string NAME = "iads_close";
    public override string EventName => NAME;
}

public sealed class RadsCloseEvent(string adUnitId, string placement, int duration) : AbstractAdCloseEvent(adUnitId, placement, duration)
{
    public const string NAME = "rads_close";
    public override string EventName => NAME;
}

/// <summary>
/// The one banner event that carries the network's details and the value. Its format argument is
/// not sent with it but is needed by ToAdImpressionEvent.
/// </summary>
public sealed class BadsPaidEvent(string adUnitId, string currency, string adSource, string adPlacement, string adCreativeId, string adFormat, string placement, double value, string adPlatform, string reviewCreativeId) : AbstractAdPaidEvent(adUnitId, currency, adSource, adPlacement, adCreativeId, adFormat, placement, value, adPlatform, reviewCreativeId)
{
    public const string NAME = "bads_paid";
    public override string EventName => NAME;
}

public sealed class IadsPaidEvent(string adUnitId, string currency, string adSource, string adPlacement, string adCreativeId, string adFormat, string placement, double value, string adPlatform, string reviewCreativeId) : AbstractAdPaidEvent(adUnitId, currency, adSource, adPlacement, adCreativeId, adFormat, placement, value, adPlatform, reviewCreativeId)
{
    public const string NAME = "iads_paid";
    public override string EventName => NAME;
}

/// <summary>
/// Currency is a separate string beside the value, and no conversion happens here: 0.02 with "USD"
/// is sent exactly so.
/// </summary>
public sealed class RadsPaidEvent(string adUnitId, string currency, string adSource, string adPlacement, string adCreativeId, string adFormat, string placement, double value, string adPlatform, string reviewCreativeId) : AbstractAdPaidEvent(adUnitId, currency, adSource, adPlacement, adCreativeId, adFormat, placement, value, adPlatform, reviewCreativeId)
{
    public const string NAME = "rads_paid";
    public override string EventName => NAME;
}

/// <summary>The banner was hidden: how often it loaded and failed while it was wanted.</summary>
public sealed class BadsHideEvent : AbstractAdEvent
{
    public const string NAME = "bads_hide";

    /// <summary>
    /// Both counts come from the caller, which must do the counting and resetting. They are sent
    /// even when zero, so a banner hidden before any load result reports 0 and 0. No unit id or
    /// placement is included.
    /// </summary>
    public BadsHideEvent(int loadedTimes, int failedTimes)
    {
        this.loadedTimes = loadedTimes;
        this.failedTimes = failedTimes;
        Put("loaded_times", loadedTimes);
        Put("failed_times", failedTimes);
    }

    public readonly int loadedTimes;
    public readonly int failedTimes;

    public override string EventName => NAME;
}
