using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Devtools;

/// <summary>
/// The debug panel's options-panel switch: a developer build whose switch is on opens the options
/// panel (the SDK's debugger) as soon as the services it lives in are ready.
/// </summary>
public static class DebugOptions
{
    public static void OpenIfAsked()
    {
        if (!DeveloperBuild.Enabled || LocalStoreage.GetString(UIDebugView.OptionsPanelKey, "0") != "1") return;
        TuvoSDK.Callbacks.SDK.OnTuvoServiceReady -= Show;
        TuvoSDK.Callbacks.SDK.OnTuvoServiceReady += Show;
    }

    private static void Show()
    {
        TuvoSDK.Callbacks.SDK.OnTuvoServiceReady -= Show;
        TuvoSDK.ShowDebugger();
    }
}
