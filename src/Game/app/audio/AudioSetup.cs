using Engine.Scene;
using PuzzleGame.Play;

namespace PuzzleGame.App;

/// <summary>Puts sound and haptics into the start-up road and the screens' sound and haptic calls.</summary>
public static class AudioSetup
{
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        AudioManager.RegisterTemplate(world);
        GameSeams.VibrationManagerInitialize = () => VibrationManager.Instance.Initialize();
        GameSeams.AudioManagerInitialize = () => AudioManager.Instance.Initialize();
        PlayUiSeams.PlaySound = name =>
        {
            if (Enum.TryParse<SoundType>(name, out var type)) AudioManager.Instance.PlaySoundEffect(type);
            else Log.E("[Audio] no such sound: " + name);
        };
        PlayUiSeams.Haptic = name =>
        {
            if (Enum.TryParse<HapticType>(name, out var type)) VibrationManager.Instance.Haptic(type);
            else Log.E("[Haptics] no such effect: " + name);
        };
    }
}
