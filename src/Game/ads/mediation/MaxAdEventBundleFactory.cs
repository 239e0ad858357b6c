/*
 * Builds the analytics event records for the banner (Bads), interstitial (Iads) and rewarded
 * (Rads) stages of an ad's life, from loading to being paid. The methods keep no state: the caller
 * supplies the ad unit, the placement and, for timed events, the start time, while AdInfo or
 * AdError supplies the network's details. Shared helpers replace missing texts with a marker and
 * turn a start time into elapsed milliseconds. Nothing is sent here; each builder only returns its
 * record.
 */
using PuzzleGame.App;
using PuzzleGame.Sdk;
using Services.Ads;

namespace PuzzleGame.Ads;

/// <summary>Turns the mediation's ad information into the hub's event records.</summary>
public static class MaxAdEventBundleFactory
{
    public const string NotSet = "not_set";

    /// <summary>
    /// Read from the game's replaceable clock and not from DateTime.UtcNow. Start times given to
    /// the builders should come from here too, so that both ends of a duration follow one clock.
    /// </summary>
    public static DateTime UtcNow => Utility.Time.Clock.GetUtcNow().UtcDateTime;

    /// <summary>
    /// Whole milliseconds from startTime to now, rounded down: 1234.9 ms gives 1234. A start later
    /// than now gives 0, never a negative number. Subtracting DateTime values ignores their Kind,
    /// so startTime must be in UTC; a local time would shift the result by the zone's offset.
    /// </summary>
    public static int GetEventDuration(DateTime startTime, DateTime? now = null) =>
        (int)Math.Max(0, Math.Floor(((now ?? UtcNow) - startTime).TotalMilliseconds));

    /// <summary>
    /// Only null and empty text become "not_set"; a text of spaces passes through unchanged.
    /// </summary>
    public static string GetNotNullStringValue(string? text) => string.IsNullOrEmpty(text) ? NotSet : text;

    private static string N(string? t) => GetNotNullStringValue(t);

    /// <summary>
    /// Rewarded has no arm of its own and is served by the default one, so a format added to
    /// AdFormat would also be named "REWARDED" until it gets an arm.
    /// </summary>
    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Banner => "BANNER",
        AdFormat.Interstitial => "INTER",
        _ => "REWARDED",
    };

    public static BadsLoadEvent BuildBadsLoad(string unit, string? placement) => new(unit, N(placement));
    public static IadsLoadEvent BuildIadsLoad(string unit, string? placement) => new(unit, N(placement));
    public static RadsLoadEvent BuildRadsLoad(string unit, string? placement) => new(unit, N(placement));

    /// <summary>
    /// The duration ends at the moment of this call, so build the record when the load completes,
    /// not later when it is sent.
    /// </summary>
    public static BadsLoadedEvent BuildBadsLoaded(string unit, string? placement, DateTime start, AdInfo info) =>
        new(unit, N(placement), GetEventDuration(start), info.NetworkName, info.NetworkPlacement, N(info.WaterfallName));

    public static IadsLoadedEvent BuildIadsLoaded(string unit, string? placement, DateTime start, AdInfo info) =>
        new(unit, N(placement), GetEventDuration(start), N(info.NetworkName), N(info.NetworkPlacement), N(info.WaterfallName));

    public static RadsLoadedEvent BuildRadsLoaded(string unit, string? placement, DateTime start, AdInfo info) =>
        new(unit, N(placement), GetEventDuration(start), N(info.NetworkName), N(info.NetworkPlacement), N(info.WaterfallName));

    /// <summary>
    /// Without an error object the code is 0; the duration still runs from start to this call.
    /// </summary>
    public static BadsFailedEvent BuildBadsFailed(string unit, string? placement, AdError? error, DateTime start) =>
        new(unit, N(placement), error?.Code ?? 0, GetEventDuration(start), error?.WaterfallName ?? "");

    /// <summary>
    /// A null error gives code 0 and the waterfall name "not_set".
    /// </summary>
    public static IadsFailedEvent BuildIadsFailed(string unit, string? placement, AdError? error, DateTime start) =>
        new(unit, N(placement), error?.Code ?? 0, GetEventDuration(start), N(error?.WaterfallName));

    public static RadsFailedEvent BuildRadsFailed(string unit, string? placement, AdError? error, DateTime start) =>
        new(unit, N(placement), error?.Code ?? 0, GetEventDuration(start), error?.WaterfallName ?? "");

    public static BadsImpEvent BuildBadsImp(string unit, string? placement) => new(unit, N(placement));
    public static BadsClickEvent BuildBadsClick(string unit, string? placement) => new(unit, N(placement));
    /// <summary>
    /// Carries just the two counters, which the caller must keep; no unit or placement is part of
    /// it.
    /// </summary>
    public static BadsHideEvent BuildBadsHide(int loadedTimes, int failedTimes) => new(loadedTimes, failedTimes);

    /// <summary>
    /// The "!" on rcid only quiets the compiler: a null rcid reaches the record as null, not as
    /// "not_set". The same holds for the click, rewarded and paid builders below.
    /// </summary>
    public static IadsImpEvent BuildIadsImp(string unit, AdInfo info, string? placement, string? rcid) =>
        new(unit, N(info.NetworkName), N(info.NetworkPlacement), N(info.CreativeId), N(placement), Analytics.AD_PLATFORM_MAX, rcid!);

    public static RadsImpEvent BuildRadsImp(string unit, AdInfo info, string? placement, string? rcid) =>
        new(unit, N(info.NetworkName), N(info.NetworkPlacement), N(info.CreativeId), N(placement), Analytics.AD_PLATFORM_MAX, rcid!);

    /// <summary>
    /// Unlike the impression record, a click also carries the currency and the revenue, which is
    /// taken from info unchanged.
    /// </summary>
    public static IadsClickEvent BuildIadsClick(string unit, AdInfo info, string? placement, string? rcid) =>
        new(unit, Analytics.CURRENCY, N(info.NetworkName), N(info.NetworkPlacement), N(info.CreativeId), N(placement), info.Revenue,
            Analytics.AD_PLATFORM_MAX, rcid!);

    public static RadsClickEvent BuildRadsClick(string unit, AdInfo info, string? placement, string? rcid) =>
        new(unit, Analytics.CURRENCY, N(info.NetworkName), N(info.NetworkPlacement), N(info.CreativeId), placement!, info.Revenue,
            Analytics.AD_PLATFORM_MAX, rcid!);

    public static RadsRewardedEvent BuildRadsRewarded(string unit, AdInfo info, string? placement, string? rcid) =>
        new(unit, Analytics.CURRENCY, N(info.NetworkName), N(info.NetworkPlacement), N(info.CreativeId), N(placement), info.Revenue,
            Analytics.AD_PLATFORM_MAX, rcid!);

    /// <summary>
    /// The time covered depends wholly on the start the caller passes; it ends when the record is
    /// built.
    /// </summary>
    public static IadsCloseEvent BuildIadsClose(string unit, string? placement, DateTime start) => new(unit, N(placement), GetEventDuration(start));
    public static RadsCloseEvent BuildRadsClose(string unit, string? placement, DateTime start) => new(unit, N(placement), GetEventDuration(start));

    /// <summary>
    /// Paid records add the format's name, here "BANNER", before the placement. The arguments are
    /// positional and many neighbours are strings, so two swapped ones would still compile and only
    /// show up as wrong analytics values.
    /// </summary>
    public static BadsPaidEvent BuildBadsPaid(string unit, AdInfo info, string? placement, string? rcid) =>
        new(unit, Analytics.CURRENCY, N(info.NetworkName), N(info.NetworkPlacement), N(info.CreativeId), N(FormatName(AdFormat.Banner)),
            N(placement), info.Revenue, Analytics.AD_PLATFORM_MAX, rcid!);

    public static IadsPaidEvent BuildIadsPaid(string unit, AdInfo info, string? placement, string? rcid) =>
        new(unit, Analytics.CURRENCY, N(info.NetworkName), N(info.NetworkPlacement), N(info.CreativeId), N(FormatName(AdFormat.Interstitial)),
            N(placement), info.Revenue, Analytics.AD_PLATFORM_MAX, rcid!);

    /// <summary>
    /// The format name comes from FormatName's default arm, so changing that arm changes this
    /// record as well.
    /// </summary>
    public static RadsPaidEvent BuildRadsPaid(string unit, AdInfo info, string? placement, string? rcid) =>
        new(unit, Analytics.CURRENCY, N(info.NetworkName), N(info.NetworkPlacement), N(info.CreativeId), N(FormatName(AdFormat.Rewarded)),
            N(placement), info.Revenue, Analytics.AD_PLATFORM_MAX, rcid!);
}
