using System.Runtime.CompilerServices;
using PuzzleGame.App;

namespace PuzzleGame.Menu;

/// <summary>The menus' remote-configuration records, registered with the table.</summary>
internal static class MenuRemoteConfigs
{
    // The records must be in the table before any code asks it for its rows, including code that never
    // starts the game (the SDK's default values, the desktop's warm-up); the module initializer runs
    // when the game's code is loaded, before anything in it.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        RemoteConfigRegistry.Register<CoinConfig>("CoinConfig");
        RemoteConfigRegistry.Register<GoodsConfig>("GoodsConfig");
    }
}
