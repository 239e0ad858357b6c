using Engine.Scene;
using Engine.Storage;
using Engine.Web;

namespace Services.Analytics;

/// <summary>The four analytics backends and the crash reporter of one run, each with its report file under "Analytics" in the data folder.</summary>
public sealed class AnalyticsBackends : IDisposable
{
    public const string FolderName = "Analytics";

    public AnalyticsBackends(AppServicesAnalytics appServices, AttributionTracker attribution, SocialNetwork social, OwnAnalyticsAgent own,
        CrashReporter crash)
    {
        AppServices = appServices;
        Attribution = attribution;
        Social = social;
        Own = own;
        Crash = crash;
    }

    public AppServicesAnalytics AppServices { get; }
    public AttributionTracker Attribution { get; }
    public SocialNetwork Social { get; }
    public OwnAnalyticsAgent Own { get; }
    public CrashReporter Crash { get; }

    /// <summary>The backends of the desktop: report files written at the end of each frame of <paramref name="world"/>.</summary>
    public static AnalyticsBackends Create(World world, DataFolder data, WebClient? collectorClient = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        var folder = data.Folder(FolderName);
        ReportFile File(string name) => new(Path.Combine(folder, name), world, clock);
        return new AnalyticsBackends(
            new AppServicesAnalytics(File(AppServicesAnalytics.FileName)),
            new AttributionTracker(File(AttributionTracker.FileName), data),
            new SocialNetwork(File(SocialNetwork.FileName), world.MainLoop),
            new OwnAnalyticsAgent(File(OwnAnalyticsAgent.FileName), collectorClient, world.MainLoop),
            new CrashReporter(File(CrashReporter.FileName), data, clock));
    }

    /// <summary>Writes every report file now (quit).</summary>
    public void FlushAll()
    {
        AppServices.Report.Flush();
        Attribution.Report.Flush();
        Social.Report.Flush();
        Own.Report.Flush();
        Crash.Report.Flush();
    }

    public void Dispose()
    {
        Own.Dispose();
        FlushAll();
    }
}
