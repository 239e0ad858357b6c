using PuzzleGame.App;
using PuzzleGame.Sdk;

namespace Game.Tests.Composition;

/// <summary>Everything process-wide a composed start-up touches, put back so the next launch starts clean.</summary>
internal static class ProcessState
{
    public static void Reset()
    {
        PlayUi.PlayThroughTests.ResetState();
        AnalyticsRegistration.ResetProcessState();
        TuvoSDK.ResetPurchaseState();
        TuvoIAP.ResetInstance();
        TuvoProducts.Reset();
        ILUtil.Reset();
        LocalizationPackage.Reset();
        LocalizationSupporter.Reset();
        DevicePerformanceUtil.Reset();
        AudioManager.Assets = null;
    }
}
