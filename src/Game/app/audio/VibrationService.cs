using Newtonsoft.Json;

namespace PuzzleGame.Sdk;

public enum VibrationCommand { Vibrate = 0, Cancel = 1 }

public enum VibrationStyle { Success = 0, Warning = 1, Error = 2, Light = 3, Medium = 4, Heavy = 5, Double = 6, Selection = 7, Custom = 8 }

/// <summary>One vibration as the device handler takes it, written with its members in this order.</summary>
public readonly struct VibrateData
{
    [JsonProperty("style", Order = 1)] public readonly string style;
    [JsonProperty("pattern", Order = 2)] public readonly List<int> pattern;
    [JsonProperty("intensities", Order = 3)] public readonly List<int> intensities;

    public VibrateData(IEnumerable<int>? pattern, IEnumerable<int>? intensities, VibrationStyle style)
    {
        this.style = style.ToString();
        this.pattern = pattern?.ToList() ?? new List<int>();
        this.intensities = intensities?.ToList() ?? new List<int>();
    }

    public string ToJson() => JsonConvert.SerializeObject(this);
}

/// <summary>The device's vibration handler.</summary>
public interface IVibrationLib
{
    bool HasVibrator { get; }
    bool HasAmplitudeControl { get; }
    bool HasCustomVibrationsSupport { get; }
    bool HasVibrationEffect { get; }
    void Vibrate(VibrationCommand command, VibrateData data);
}

/// <summary>
/// The desktop's answer to the phone's vibration handler: it has no vibrator, and every request is
/// kept as the handler would have received it (the command's name and the JSON text).
/// </summary>
public sealed class VibrationLibDesktop : IVibrationLib
{
    private readonly List<(string Command, string Json)> _sent = new();

    public IReadOnlyList<(string Command, string Json)> Sent => _sent;

    public bool HasVibrator => false;
    public bool HasAmplitudeControl => false;
    public bool HasCustomVibrationsSupport => false;
    public bool HasVibrationEffect => false;

    public void Vibrate(VibrationCommand command, VibrateData data) => _sent.Add((command.ToString(), data.ToJson()));
}

/// <summary>The services SDK's vibration presets over the device's vibration handler.</summary>
public static class VibrationService
{
    private static readonly Engine.Scene.WorldLocal<IVibrationLib> __library = new(() => new VibrationLibDesktop());

    /// <summary>
    /// The handler in use by the current game: the one it was started with
    /// (<see cref="PuzzleGame.App.GameStartOptions.Vibration"/>); each game keeps its own.
    /// </summary>
    public static IVibrationLib Library { get => __library.Value; internal set => __library.Value = value ?? throw new ArgumentNullException(nameof(value)); }

    private static IVibrationLib _vibrationLib => __library.Value;

    public static bool HasVibrator => _vibrationLib.HasVibrator;
    public static bool HasAmplitudeControl => _vibrationLib.HasAmplitudeControl;
    public static bool HasVibrationEffect => _vibrationLib.HasVibrationEffect;
    public static bool HasCustomVibrationsSupport => _vibrationLib.HasCustomVibrationsSupport;

    public static void Light() => Preset(VibrationStyle.Light);
    public static void Medium() => Preset(VibrationStyle.Medium);
    public static void Heavy() => Preset(VibrationStyle.Heavy);
    public static void Selection() => Preset(VibrationStyle.Selection);
    public static void Double() => Preset(VibrationStyle.Double);

    public static void CustomVibrate(VibrateData data) => _vibrationLib.Vibrate(VibrationCommand.Vibrate, data);

    private static void Preset(VibrationStyle style) => _vibrationLib.Vibrate(VibrationCommand.Vibrate, new VibrateData(null, null, style));
}
