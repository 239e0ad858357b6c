using Engine.Assets;
using Engine.Scene;
using PuzzleGame.App;
using PuzzleGame.Play;

namespace PuzzleGame.Menu;

/// <summary>Connects the main screen, its carousel and the welcome popup to the window manager and to puzzle play.</summary>
public static class MenuModule
{
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        MenuTemplates.Register(TemplateRegistry.Of(world));
        SecondaryTemplates.Register(TemplateRegistry.Of(world));
        StoreTemplates.Register(TemplateRegistry.Of(world));
    }
}
