using System.Runtime.CompilerServices;
using PuzzleGame.App;

namespace PuzzleGame.Play;

/// <summary>Play's remote-configuration records, registered with the table.</summary>
internal static class PlayRemoteConfigs
{
    // The records must be in the table before any code asks it for its rows, including code that never
    // starts the game (the SDK's default values, the desktop's warm-up); the module initializer runs
    // when the game's code is loaded, before anything in it.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        RemoteConfigRegistry.Register<ContinueStyleConfig>("ContinueStyleConfig");
        RemoteConfigRegistry.Register<FreeTipsByTopic>("FreeTipsByTopic");
        RemoteConfigRegistry.Register<GuideConfig>("GuideConfig");
        RemoteConfigRegistry.Register<HintCountLevelConfig>("HintCountLevelConfig");
        RemoteConfigRegistry.Register<GamePlayConfig>("GamePlayConfig");
        RemoteConfigRegistry.Register<GameTipsAnimConfig>("GameTipsAnimConfig");
        RemoteConfigRegistry.Register<LuckyRewardConfig>("LuckyRewardConfig");
        RemoteConfigRegistry.Register<PatchEffectConfig>("PatchEffectConfig");
    }
}
