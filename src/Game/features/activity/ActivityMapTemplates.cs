using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;

namespace PuzzleGame.Features;

/// <summary>The code-built template of the activity map screen.</summary>
public static class ActivityMapTemplates
{
    public const string MainPath = Defines.PrefabRoot + "Activity/UIActivityMain.prefab";

    public static void Register(TemplateRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(MainPath, BuildMain, replace: true);
    }

    public static Node BuildMain()
    {
        var window = WindowArt.Window<UIActivityMain>("UIActivityMain");
        var bg = WindowArt.Stretched(window, "bg");
        WindowArt.Panel(bg, Color4.FromBytes(0x2c, 0x3e, 0x50), 0).RaycastTarget = true;
        var map = window.AddChild("map");
        map.Rect.AnchorMin = map.Rect.AnchorMax = new Vector2(0, 0);
        map.Rect.Pivot = Vector2.Zero;
        map.Rect.AnchoredPosition = new Vector2(0, 260);
        var top = WindowArt.Child(window, "top", Vector2.Zero, new Vector2(1080, 140));
        top.Rect.AnchorMin = top.Rect.AnchorMax = new Vector2(0.5f, 1);
        top.Rect.Pivot = new Vector2(0.5f, 1);
        WindowArt.Panel(top, WindowArt.Shade, 0).RaycastTarget = false;
        WindowArt.Button(top, "btnBack", "<", new Vector2(-440, -70), new Vector2(140, 110), WindowArt.Accent, Color4.White);
        WindowArt.Text(top, "txtStar", "0", 48, Color4.White, new Vector2(-150, -70), new Vector2(220, 100));
        WindowArt.Text(top, "txtCoin", "0", 48, Color4.White, new Vector2(120, -70), new Vector2(260, 100));
        WindowArt.Text(top, "txtProgress", "", 48, Color4.White, new Vector2(400, -70), new Vector2(220, 100));
        return window;
    }
}
