using Engine.Scene;

namespace PuzzleGame.App;

public enum QualityLevel { Low = 0, Mid = 1, High = 2 }

/// <summary>
/// The quality values in force. The renderer of this project draws 2D only, so of the preset's values
/// the frame rate is what changes its work; the others are kept here for whoever reads them.
/// </summary>
public sealed class QualityValues
{
    public int PixelLightCount = 4;
    public int TextureLimit;
    public int AntiAliasing = 2;
    public bool SoftParticles = true;
    public bool RealtimeReflectionProbes = true;
    public bool BillboardsFaceCameraPosition = true;
    public bool ShadowsEnabled = true;
    public bool AnisotropicFiltering = true;
    public int AsyncUploadTimeSlice = 2;
    public string ShadowResolution = "Medium";
    public float ShadowDistance = 40;
    public int ShadowCascades = 2;
    public float LodBias = 1.5f;
    public int VSyncCount = 1;
    public int QualityLevelIndex = 2;
}

/// <summary>Applies the low graphics-quality preset on devices with little memory.</summary>
public static class DevicePerformanceUtil
{
    private static readonly Engine.Scene.WorldLocal<QualityValues> _current = new(() => new QualityValues());

    /// <summary>The running game's quality values.</summary>
    public static QualityValues Current { get => _current.Value; private set => _current.Value = value; }

    public static void SetQualitySettings(QualityLevel qualityLevel)
    {
        if (qualityLevel != QualityLevel.Low) return;
        var q = Current;
        q.PixelLightCount = 2;
        q.TextureLimit = 1;
        q.AntiAliasing = 0;
        q.SoftParticles = false;
        q.RealtimeReflectionProbes = false;
        q.BillboardsFaceCameraPosition = false;
        q.ShadowsEnabled = false;
        q.AnisotropicFiltering = false;
        q.AsyncUploadTimeSlice = 2;
        q.ShadowResolution = "Low";
        q.ShadowDistance = 30;
        q.ShadowCascades = 1;
        q.LodBias = 1.0f;
        q.VSyncCount = 0;
        Game.FrameRate = 30;
        q.QualityLevelIndex = 0;
    }

    internal static void Reset() => _current.Reset();
}

/// <summary>Whether a VPN or a proxy is active, as the system plug-in answers it.</summary>
public static class VPNHelper
{
    public static bool IsVPNOrProxy()
    {
        var result = false;
        // The plug-in's "CheckVPN", asked of the device; on the desktop the system's tunnel interfaces.
        try { result = Utility.SystemInfo.IsVpnActive(); }
        catch (Exception e) { Log.E("IsVPNOrProxy: " + e.Message); }
        Log.I("IsVPNOrProxy: " + (result ? "True" : "False"));
        return result;
    }
}
