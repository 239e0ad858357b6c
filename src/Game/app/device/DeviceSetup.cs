using PuzzleGame.Data;

namespace PuzzleGame.App;

/// <summary>Puts the device checks into the start-up road and the save data.</summary>
public static class DeviceSetup
{
    public static void Install()
    {
        GameSeams.ApplyLowQualityPreset = () => DevicePerformanceUtil.SetQualitySettings(QualityLevel.Low);
        DataSeams.IsVPNOrProxy = VPNHelper.IsVPNOrProxy;
    }
}
