using Engine.Logging;
using PuzzleGame.Devtools;

namespace PuzzleGame.Sdk;

/// <summary>The facade's log console: its commands, its operations and the debug system property step.</summary>
public sealed partial class TuvoSDK
{
    public static void AddDebugConsoleCommand(string command, string description, Action action) =>
        TuvoDebugConsole.Instance.AddCommand(command, description, action);
    public static void AddDebugConsoleCommand<T1>(string command, string description, Action<T1> action) =>
        TuvoDebugConsole.Instance.AddCommand(command, description, action);
    public static void AddDebugConsoleCommand<T1, T2>(string command, string description, Action<T1, T2> action) =>
        TuvoDebugConsole.Instance.AddCommand(command, description, action);
    public static void AddDebugConsoleCommand<T1, T2, T3>(string command, string description, Action<T1, T2, T3> action) =>
        TuvoDebugConsole.Instance.AddCommand(command, description, action);

    /// <summary>The SDK's own commands: log filters and forced ad loads.</summary>
    public static void AddTuvoCommand()
    {
        AddDebugConsoleCommand("adjust", "Show Adjust Debug Info", () => TuvoDebugConsole.Instance.SetSearchKeyword("[Adjust]"));
        AddDebugConsoleCommand("tuvo", "Show SDK Debug Info", () => TuvoDebugConsole.Instance.SetSearchKeyword("[Tuvo]"));
        AddDebugConsoleCommand("ads", "Show Ads Debug Info", () => TuvoDebugConsole.Instance.SetSearchKeyword("[Ads]"));
        AddDebugConsoleCommand("max", "Show MAX Debug Info", () => TuvoDebugConsole.Instance.SetSearchKeyword(MediationLogTag()));
        AddDebugConsoleCommand("fb", "Show Facebook Debug Info", () => TuvoDebugConsole.Instance.SetSearchKeyword("[FB]"));
        AddDebugConsoleCommand("firebase", "Show Firebase Debug Info", () => TuvoDebugConsole.Instance.SetSearchKeyword("Firebase"));
        AddDebugConsoleCommand("loadrv", "Force to load RV", () =>
        {
            LogI("--- Force call load RV");
            ForceLoadRewarded();
        });
        AddDebugConsoleCommand("loadiv", "Force to load IV", () =>
        {
            LogI("--- Force call load IV");
            ForceLoadInterstitial();
        });
    }

    public static void PrintSystemInfoOnConsole()
    {
        TuvoDebugConsole.Instance.SetSearchKeyword("");
        TuvoDebugConsole.Instance.PrintSystemInfo();
    }

    public static void ClearLogs() => TuvoDebugConsole.Instance.ClearLogs();

    /// <summary>The engine's log output is off when the process logger drops every line.</summary>
    public static bool EngineLogEnabled => Logger.MinLevel < Engine.Logging.LogLevel.None;

    public static void EnableEngineLog()
    {
        if (!EngineLogEnabled) Logger.MinLevel = Engine.Logging.LogLevel.Info;
    }

    /// <summary>Shows the log console (developer builds only), switching the log output on first.</summary>
    public static void ShowDebugConsole()
    {
        if (!DeveloperBuild.Enabled)
        {
            LogW("--- The log console is only in developer builds.");
            return;
        }
        EnableEngineLog();
        TuvoDebugConsole.Instance.ShowConsole();
    }

    /// <summary>
    /// Step #5.1 of the services start: the debug system properties switch the ad status monitor, the
    /// watermark line and the log console on when their value is the app's bundle id. A release build
    /// ignores them.
    /// </summary>
    public static void AndroidApplySystemProps()
    {
        try
        {
            if (!DeveloperBuild.Enabled) return;
            var bundleId = AppServicesConfig?.AppBundleId ?? "";
            if (string.IsNullOrEmpty(bundleId))
            {
                SdkLog.I("[SDK][Debug]--- App Bundle Id is empty, please set it before call <ParseCommandLineArgs>. ---");
                return;
            }
            LogI("#5.1 --- Android StartAndroidDebug Cmd lines---");
            var helper = new AndroidSystemPropHelper(bundleId, _instance?._env?.SystemProperties);
            if (helper.IsDebuggerEnabled())
            {
                SdkLog.I("[SDK][Debug]--- Show AdStatus");
                Debugger.ShowAdStatus();
            }
            if (helper.IsWatermarkEnabled()) SdkLog.I("[SDK][Debug]--- Show Watermark");
            if (helper.IsConsoleEnabled())
            {
                SdkLog.I("[SDK][Debug]--- Show Console");
                ShowDebugConsole();
            }
        }
        catch (Exception e)
        {
            // The step runs outside the per-step guard of the start: nothing here may stop the services.
            LogEx(e);
        }
    }
}
