/*
 * Turns a user profile into six integer audience segments and passes them to the ad network. The
 * constructor does all the work: static helpers reduce each raw fact to a small number, the
 * results are wrapped as segments, sent and logged. Unreadable or missing input becomes a fallback
 * value instead of an exception, so a poor profile still yields all six. The helpers hold no
 * state, and the two date-based ones accept an explicit current time.
 */
using System.Globalization;
using PuzzleGame.App;
using PuzzleGame.Sdk;
using Services.Ads;

namespace PuzzleGame.Ads;

/// <summary>
/// The numeric values are sent as segment keys by GetSegment, so renumbering a member changes what
/// the network receives.
/// </summary>
public enum SegmentKey
{
    Default = 0,
    BuildNumber = 6,
    OSVersion = 7,
    PaidUser = 8,
    LT = 9,
    Connection = 10,
    FBAdPreviousRevenue = 11,
}

/// <summary>The user facts the audience segments are computed from.</summary>
public sealed class MaxSegmentsProfile
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public string buildNumberStr = "";
    public string osVersionStr = "";
    public bool isPaidUser;
    public DateTime firstInstallDate = Epoch;
    public string networkStatus = "";
    public DateTime previousFbAdRevenueDate = Epoch;
}

/// <summary>Describes the user to the mediation as six audience segments, once, before the mediation starts.</summary>
public sealed class MaxSegmentsManager
{
    public static readonly int[] LtDays = [0, 1, 2, 3, 4, 5, 6, 14, 30, 60, 90, 120, 180];

    public MaxSegmentsManager(MaxSegmentsProfile profile, IAdNetwork network)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var build = GetBuildNumber(profile.buildNumberStr);
        var paid = profile.isPaidUser ? 1 : 0;
        var os = GetOSVersionInt(profile.osVersionStr);
        var lt = GetLTValue(profile.firstInstallDate);
        var connection = GetConnectionValue(profile.networkStatus);
        var fb = GetFBAdRevenuePreviousValue(profile.previousFbAdRevenueDate);
        Segments =
        [
            GetSegment(SegmentKey.BuildNumber, build), GetSegment(SegmentKey.PaidUser, paid), GetSegment(SegmentKey.OSVersion, os),
            GetSegment(SegmentKey.LT, lt), GetSegment(SegmentKey.Connection, connection), GetSegment(SegmentKey.FBAdPreviousRevenue, fb),
        ];
        // A null network is tolerated: nothing is sent, but Segments is still filled and logged.
        network?.SetSegments(Segments);
        SdkLog.I(string.Format(CultureInfo.InvariantCulture, "[ADS] Max Segments::  BuildNumber: {0}  PaidUser: {1}  OSVersion: {2}  LT: {3}  Connection: {4}",
            build, paid, os, lt, connection));
    }

    /// <summary>What was handed to the mediation, in order.</summary>
    public IReadOnlyList<AdSegment> Segments { get; }

    private static DateTime UtcNow => Utility.Time.Clock.GetUtcNow().UtcDateTime;

    public static AdSegment GetSegment(SegmentKey key, int value) => new((int)key, [value]);

    public static int GetBuildNumber(string? build)
    {
        // Takes five characters after the first two, so "2024051203" gives "24051" and 24051. Text
        // under eight characters, or any non-digit in that slice, gives 0.
        if (string.IsNullOrEmpty(build) || build.Length < 8) return 0;
        return int.TryParse(build.Substring(2, 5), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    public static int GetOSVersionInt(string? version)
    {
        // Dots are dropped and 10000 is added: "14.2.1" becomes 1421, then 11421. Null, empty,
        // non-numeric or overflowing text gives plain 10000.
        var digits = (version ?? "").Replace(".", "", StringComparison.Ordinal);
        return (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0) + 10000;
    }

    /// <param name="now">The current UTC time; the game's clock when null.</param>
    public static int GetLTValue(DateTime firstInstallDate, DateTime? now = null)
    {
        // Whole days are rounded up to the next bucket: 6.9 days truncates to 6 and stays 6, 7
        // days gives 14, and 200 days falls past the end to 180. An install date in the future
        // lands in bucket 0.
        var days = (int)((now ?? UtcNow) - ToUtc(firstInstallDate)).TotalDays;
        foreach (var bucket in LtDays)
            if (bucket >= days) return bucket;
        return LtDays[^1];
    }

    public static int GetConnectionValue(string? name) => (name ?? "").ToLowerInvariant() switch
    {
        "wifi" => 1,
        "mobile" => 2,
        "ethernet" => 3,
        "bluetooth" => 4,
        "wifi-vpn" => 9,
        "mobile-vpn" => 10,
        "ethernet-vpn" => 11,
        _ => 0,
    };

    public static int GetFBAdRevenuePreviousValue(DateTime previous, DateTime? now = null)
    {
        // Gives 1 for less than three full days and 0 from exactly three on, so the profile's
        // default Epoch date counts as no recent revenue.
        try { return ((now ?? UtcNow) - ToUtc(previous)).TotalDays < 3 ? 1 : 0; }
        catch (Exception e)
        {
            SdkLog.E("[ADS] previous ad revenue date: " + e.Message);
            return 0;
        }
    }

    /// <summary>
    /// DateTime subtraction ignores Kind, so both sides must already be UTC. Local times are
    /// converted; unspecified ones are taken as UTC without shifting the hour.
    /// </summary>
    private static DateTime ToUtc(DateTime d) => d.Kind == DateTimeKind.Local ? d.ToUniversalTime() : DateTime.SpecifyKind(d, DateTimeKind.Utc);
}
