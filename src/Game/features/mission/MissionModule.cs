/*
 * Passes the world's template registry to MissionTemplates, after raising on a null world.
 */
using Engine.Assets;
using Engine.Scene;

namespace PuzzleGame.Features.Mission;

/// <summary>Registers the week tasks' window templates.</summary>
public static class MissionModule
{
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        MissionTemplates.Register(TemplateRegistry.Of(world));
    }
}
