/*
 * Checks what the device can do, forwards vibration requests to VibrationService, and reports the
 * outcome as a bool with a tagged log line. A preset passes through a switch inside a try, so a
 * failing handler ends as false. A custom pattern must clear the capability check and then
 * ValidateVibrationParameters before a VibrateData is built from it. Nothing here touches the SDK
 * instance, so these calls do not depend on Init.
 */
using System.Globalization;

namespace PuzzleGame.Sdk;

/// <summary>The vibration presets the facade offers, in their numbering.</summary>
public enum VibrateType { Light = 0, Medium = 1, Heavy = 2, Double = 3, Selection = 4 }

/// <summary>The facade's vibration members over the vibration service.</summary>
public sealed partial class TuvoSDK
{
    public const string VIBRATION_TAG = "[Vibration]";
    public const int MinVibrationIntensity = 1;
    public const int MaxVibrationIntensity = 255;

    public static bool HasVibrationCapability() => VibrationService.HasVibrator;
    public static bool SupportsCustomVibration() => VibrationService.HasCustomVibrationsSupport;
    public static bool SupportsVibrationEffect() => VibrationService.HasVibrationEffect;
    public static bool SupportsAmplitudeControl() => VibrationService.HasAmplitudeControl;

    /// <summary>Plays a preset; false when the device has no vibrator or the handler failed.</summary>
    public static bool Vibrate(VibrateType type)
    {
        // The capability query sits inside the try too, so an exception from it is logged and
        // returned as false like one from a handler.
        try
        {
            if (!HasVibrationCapability())
            {
                SdkLog.W(VIBRATION_TAG + " Device does not support vibration!");
                return false;
            }
            switch (type)
            {
                case VibrateType.Light: VibrationService.Light(); break;
                case VibrateType.Medium: VibrationService.Medium(); break;
                case VibrateType.Heavy: VibrationService.Heavy(); break;
                case VibrateType.Double: VibrationService.Double(); break;
                case VibrateType.Selection: VibrationService.Selection(); break;
            }
            SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} Triggered vibration type: {1}", VIBRATION_TAG, type));
            return true;
        }
        catch (Exception e)
        {
            SdkLog.E(VIBRATION_TAG + " Failed to execute vibration: " + e.Message);
            return false;
        }
    }

    /// <summary>Plays a pattern of durations with one intensity (1 to 255) per step.</summary>
    public static bool CustomVibrate(IReadOnlyList<int>? pattern, IReadOnlyList<int>? intensities)
    {
        // Capability comes first, so on a device without support the lists are not examined. There
        // is no catch here: an exception from the service reaches the caller.
        if (!SupportsCustomVibration())
        {
            SdkLog.E(VIBRATION_TAG + " Device does not support custom vibration!");
            return false;
        }
        if (!ValidateVibrationParameters(pattern, intensities)) return false;
        VibrationService.CustomVibrate(new VibrateData(pattern, intensities, VibrationStyle.Custom));
        // The null-forgiving read of pattern holds because validation has already rejected null
        // lists.
        SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} Triggered custom vibration with {1} patterns", VIBRATION_TAG, pattern!.Count));
        return true;
    }

    /// <summary>Both lists given, of one length, every intensity within 1 to 255; the first fault is logged.</summary>
    public static bool ValidateVibrationParameters(IReadOnlyList<int>? pattern, IReadOnlyList<int>? intensities)
    {
        if (pattern == null || intensities == null)
        {
            SdkLog.E(VIBRATION_TAG + " Invalid parameters: pattern or intensities is null!");
            return false;
        }
        // Steps and intensities pair up by index, so the counts must match. Two empty lists pass:
        // 0 equals 0 and the loop below has nothing to check.
        if (pattern.Count != intensities.Count)
        {
            SdkLog.E(VIBRATION_TAG + " Pattern and intensities must have same length!");
            return false;
        }
        foreach (var intensity in intensities)
        {
            // Both bounds are included, so 1 and 255 pass. For 120, 0, 300 the loop stops at 0,
            // logs it and never looks at 300.
            if (intensity is >= MinVibrationIntensity and <= MaxVibrationIntensity) continue;
            SdkLog.E(string.Format(CultureInfo.InvariantCulture, "{0} Invalid intensity: {1}. Must be between {2} and {3}",
                VIBRATION_TAG, intensity, MinVibrationIntensity, MaxVibrationIntensity));
            return false;
        }
        return true;
    }
}
