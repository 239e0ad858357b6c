using PuzzleGame.Sdk;
using Services.Device;

namespace PuzzleGame.Devtools;

/// <summary>
/// Reads the debug system properties and compares them with the app's bundle id: a tool is switched
/// on only when its property's value equals the bundle id exactly.
/// </summary>
public sealed class AndroidSystemPropHelper
{
    public const string DebuggerKey = "debug.com.tuvo.debugger";
    public const string WatermarkKey = "debug.com.tuvo.watermark";
    public const string ConsoleKey = "debug.com.tuvo.console";

    private readonly string _appBundleId;
    private readonly ISystemProperties? _systemPropsCls;

    public AndroidSystemPropHelper(string appBundleId, ISystemProperties? properties)
    {
        _appBundleId = appBundleId ?? "";
        _systemPropsCls = properties;
    }

    public string GetPropValue(string key)
    {
        try { return _systemPropsCls?.Get(key) ?? ""; }
        catch (Exception e)
        {
            SdkLog.Exception(e);
            return "";
        }
    }

    public bool IsDebuggerEnabled() => Matches(DebuggerKey);
    public bool IsWatermarkEnabled() => Matches(WatermarkKey);
    public bool IsConsoleEnabled() => Matches(ConsoleKey);

    private bool Matches(string key) => _appBundleId.Length > 0 && string.Equals(GetPropValue(key), _appBundleId, StringComparison.Ordinal);
}
