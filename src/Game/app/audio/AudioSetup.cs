using Engine.Scene;
using PuzzleGame.Play;

namespace PuzzleGame.App;

/// <summary>Registers the audio object's template and connects the screens' sound and haptic calls.</summary>
public static class AudioSetup
{
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        AudioManager.RegisterTemplate(world);
        UISeams.PlaySoundEffect = sound => AudioManager.Instance.PlaySoundEffect((SoundType)sound);
        UISeams.HapticLight = () => VibrationManager.Instance.Haptic(HapticType.LightImpact);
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
