/*
 * Holds the shared data of the ad monitor: formats and states, display constants, the record of
 * one report, and the model with the monitor text and load counters. The presenter fills an
 * AdStatusInfo per report, keeps a limited number of them per format and writes its results into
 * an AdStatusModel.
 */
using System.Globalization;

namespace PuzzleGame.Devtools;

public enum AdType { Banner = 0, Interstitial = 1, Rewarded = 2 }

public enum AdStatusType { NotReady = 0, Loading = 1, Loaded = 2, Failed = 3, Closed = 4, Paid = 5, Clicked = 6 }

/// <summary>The monitor's numbers and colours (six hexadecimal digits for the text's colour tags).</summary>
public static class AdStatusConsts
{
    /// <summary>
    /// Limit per format, not in total: the presenter's three queues can hold 60 reports together.
    /// </summary>
    public const int MaxInfoCount = 20;
    /// <summary>
    /// The colours are written without '#', because ColoredText adds it.
    /// </summary>
    public const string ColorGreen = "88FF00";
    public const string ColorRed = "FF0000";
    public const string ColorGray = "747474";
    public const string ColorYellow = "FFE700";
    public const float MonitorStartAlpha = 0.72f;
    /// <summary>
    /// Seconds of unscaled time between the last activation and the return to MonitorStartAlpha.
    /// </summary>
    public const float MonitorStayTime = 5;
}

/// <summary>One state an ad format reported.</summary>
public sealed class AdStatusInfo
{
    /// <summary>
    /// Text fields start empty rather than null, since a report fills in only those that suit its
    /// status.
    /// </summary>
    public string adUnitId = "";
    public string placement = "";
    public AdType adType;
    public AdStatusType status;
    public int errorCode;
    public DateTime date;
    public string network = "";
    public string networkPlacement = "";
    public double revenue;
    public string waterfall = "";

    /// <summary>
    /// The invariant culture keeps the calendar and separators the same whatever the device's
    /// language.
    /// </summary>
    public string GetDate() => date.ToString("yy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "[{0}] {1}:{2}\tid:{3}\tnetwork{4}\trevenue:{5}\twaterfall:{6}\terrorCode:{7}",
        GetDate(), adType, status, adUnitId, network, revenue, waterfall, errorCode);
}

/// <summary>The monitor's text and its load counters per format (the counters are not shown).</summary>
public sealed class AdStatusModel
{
    public string monitorInfo = "";
    /// <summary>
    /// For each format the total equals successes plus failures, as the Add methods raise the total
    /// and exactly one of the other two.
    /// </summary>
    public int bannerTotalCount, bannerSuccessCount, bannerFailCount;
    public int interstitialTotalCount, interstitialSuccessCount, interstitialFailCount;
    public int rewardedTotalCount, rewardedSuccessCount, rewardedFailCount;

    public void AddBannerCount(bool success)
    {
        bannerTotalCount++;
        if (success) bannerSuccessCount++; else bannerFailCount++;
    }

    public void AddInterCount(bool success)
    {
        interstitialTotalCount++;
        if (success) interstitialSuccessCount++; else interstitialFailCount++;
    }

    public void AddRewardCount(bool success)
    {
        rewardedTotalCount++;
        if (success) rewardedSuccessCount++; else rewardedFailCount++;
    }
}
