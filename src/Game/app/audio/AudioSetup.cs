using Engine.Scene;

namespace PuzzleGame.App;

/// <summary>Registers the audio object's template with the world, so the start-up can make the audio manager.</summary>
public static class AudioSetup
{
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        AudioManager.RegisterTemplate(world);
    }
}
