using PuzzleGame.Devtools;

namespace PuzzleGame.Sdk;

// The debugger's ad rows and ad commands.
public sealed partial class TuvoSDK
{
    private static void AddAdsOptions(TuvoDebugger d) { }
    private static string MediationLogTag() => "";
    private static void ForceLoadRewarded() { }
    private static void ForceLoadInterstitial() { }
    public static void DebugSendTch001Event() { }
    public static void DebugSendTch02Event() { }
}
