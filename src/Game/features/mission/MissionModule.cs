using Engine.Assets;
using Engine.Scene;
using PuzzleGame.App;

namespace PuzzleGame.Features.Mission;

/// <summary>Registers the week tasks' remote record and their window and bubble templates.</summary>
public static class MissionModule
{
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        RemoteConfigRegistry.SetMaker(nameof(MissionRemoteConfig), () => new MissionRemoteConfig());
        MissionTemplates.Register(TemplateRegistry.Of(world));
    }
}
