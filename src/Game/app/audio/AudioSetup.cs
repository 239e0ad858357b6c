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
    }
}
