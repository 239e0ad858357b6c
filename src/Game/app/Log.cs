using Engine.Logging;

namespace PuzzleGame.App;

/// <summary>The game's log levels over the process logger: info, warning, error.</summary>
public static class Log
{
    public static void I(string message) => Logger.Info(message);
    public static void I(string format, params object?[] args) => Logger.Info(Format(format, args));
    public static void W(string message) => Logger.Warning(message);
    public static void W(string format, params object?[] args) => Logger.Warning(Format(format, args));
    /// <summary>A warning of something recovered from; it reaches the run's log file even in a release build.</summary>
    public static void Recovery(string format, params object?[] args) => PuzzleGame.Sdk.SdkLog.Recovery(Format(format, args));

    public static void E(string message) => Logger.Error(message);
    public static void E(string format, params object?[] args) => Logger.Error(Format(format, args));
    public static void E(Exception e) => Logger.Error(e.ToString());

    private static string Format(string format, object?[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
}
