using PuzzleGame.Data;

namespace PuzzleGame.App;

/// <summary>The haptic effects the game asks for, as the haptics layer numbers them.</summary>
public enum HapticType
{
    Selection = 0, Success = 1, Warning = 2, Failure = 3, LightImpact = 4, MediumImpact = 5, HeavyImpact = 6,
}

/// <summary>What plays haptic effects on this device.</summary>
public interface IHapticsPlayer
{
    void Initialize();
    void Play(HapticType type);
}

/// <summary>The desktop's haptics: nothing is felt; every effect is kept in order, with the frame it was asked in.</summary>
public sealed class RecordedHaptics : IHapticsPlayer
{
    private readonly List<(HapticType Type, long Frame)> _played = new();

    public bool Initialized { get; private set; }
    public IReadOnlyList<(HapticType Type, long Frame)> Played => _played;

    public void Initialize() => Initialized = true;

    public void Play(HapticType type) => _played.Add((type, Engine.Scene.World.Current?.Time.FrameCount ?? 0));
}

/// <summary>The game's haptics switch: the player's on/off choice ("VIBRATION", 1 on) and the short effects.</summary>
public sealed class VibrationManager : Singleton<VibrationManager>
{
    public const string VIBRATION_KEY = "VIBRATION";

    private bool _enable;

    /// <summary>The haptics of this device: the start options' own, else recorded (nothing is felt on the desktop).</summary>
    public IHapticsPlayer Player { get; internal set; } = new RecordedHaptics();

    public void Initialize()
    {
        try { Player.Initialize(); }
        catch (Exception e) { Log.W("[Haptics] initialisation failed: " + e.Message); }
        _enable = LocalStoreage.GetInt(VIBRATION_KEY, 1) == 1;
    }

    public void SetEnable(bool enable)
    {
        _enable = enable;
        LocalStoreage.SetInt(VIBRATION_KEY, enable ? 1 : 0);
    }

    public bool GetEnable() => _enable;

    public void Haptic(HapticType hapticType)
    {
        if (!_enable) return;
        try { Player.Play(hapticType); }
        catch (Exception)
        {
            // A haptic that fails in the device layer is not worth interrupting the game for.
        }
    }
}
