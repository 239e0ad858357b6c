using System.Runtime.CompilerServices;
using PuzzleGame.App;

namespace PuzzleGame.Features;

/// <summary>The features' remote-configuration records (activities, stories, missions), registered with the table.</summary>
internal static class FeatureRemoteConfigs
{
    // The records must be in the table before any code asks it for its rows, including code that never
    // starts the game (the SDK's default values, the desktop's warm-up); the module initializer runs
    // when the game's code is loaded, before anything in it.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        RemoteConfigRegistry.Register<ActivityPreviewConfig>("ActivityPreviewConfig");
        RemoteConfigRegistry.Register<ActivityTipsConfig>("ActivityTipsConfig");
        RemoteConfigRegistry.Register<Story.StoryTipsConfig>("StoryTipsConfig");
        RemoteConfigRegistry.Register<Story.FakeStoryUpdateConfig>("FakeStoryUpdateConfig");
        RemoteConfigRegistry.Register<Mission.MissionRemoteConfig>("MissionRemoteConfig");
    }
}
