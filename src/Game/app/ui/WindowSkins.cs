using Engine.Assets;
using Engine.Rendering;

namespace PuzzleGame.App;

/// <summary>
/// The drawn art of the code-built windows, shipped under "UI/Common/": nine-slice skins for buttons
/// and panels (grey, tinted by each panel's colour, so one picture gives every colour its depth) and
/// full-colour icons. A picture that is not shipped leaves its window with the plain shapes.
/// </summary>
public static class WindowSkins
{
    public const string Folder = "UI/Common/";

    /// <summary>The skins' picture size and the part of each edge kept unstretched (pixels).</summary>
    public const int SkinSize = 160;
    public const int SkinBorder = 64;

    // Skins.
    public const string Button = "skin_button";
    public const string Card = "skin_card";
    public const string Bar = "skin_bar";

    // Icons.
    public const string Coin = "icon_coin";
    public const string Star = "icon_star";
    public const string Close = "icon_close";
    public const string Back = "icon_back";
    public const string Plus = "icon_plus";
    public const string Gear = "icon_gear";
    public const string Lock = "icon_lock";
    public const string Unlock = "icon_unlock";
    public const string Gift = "icon_gift";
    public const string GiftOpen = "icon_gift_open";
    public const string Calendar = "icon_calendar";
    public const string Book = "icon_book";
    public const string Flag = "icon_flag";
    public const string Album = "icon_album";
    public const string Trophy = "icon_trophy";
    public const string Hint = "icon_hint";
    public const string Magic = "icon_magic";
    public const string Regroup = "icon_regroup";
    public const string Sound = "icon_sound";
    public const string Music = "icon_music";
    public const string Vibration = "icon_vibration";
    public const string NoAds = "icon_no_ads";
    public const string LoadingPicture = "loading_picture";
    public const string MainBackdrop = "main_backdrop";

    public static readonly string[] Skins = [Button, Card, Bar];
    public static readonly string[] Icons =
    [
        Coin, Star, Close, Back, Plus, Gear, Lock, Unlock, Gift, GiftOpen, Calendar, Book, Flag, Album, Trophy, Hint, Magic, Regroup,
        Sound, Music, Vibration, NoAds,
    ];

    private static readonly Engine.Scene.WorldLocal<Dictionary<string, Sprite?>> __Cache = new(() => new Dictionary<string, Sprite?>(StringComparer.Ordinal), writableOutsideAWorld: true);

    private static Dictionary<string, Sprite?> Cache => __Cache.Value;
    private static readonly object Gate = new();

    public static string PathOf(string name) => Folder + name + ".png";

    /// <summary>The shipped picture as a sprite (a skin with its nine-slice border); null when it is not shipped.</summary>
    public static Sprite? Get(string name)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var known)) return known;
            var sprite = Load(name);
            Cache[name] = sprite;
            return sprite;
        }
    }

    /// <summary>
    /// A picture of the caller's own, outside the shared cache, for art that is on screen only now and
    /// then (the loading picture): its owner releases the texture when it goes, so the picture holds no
    /// memory between showings. Null when it is not shipped.
    /// </summary>
    public static Sprite? LoadOwned(string name) => Load(name);

    private static Sprite? Load(string name)
    {
        var resources = BuiltInResources.Default;
        var path = PathOf(name);
        try
        {
            if (!resources.Exists(path)) return null;
            var texture = Texture.FromPng("ui_" + name, resources.ReadBytes(path));
            var border = Array.IndexOf(Skins, name) >= 0 ? new Border(SkinBorder, SkinBorder, SkinBorder, SkinBorder) : default;
            return new Sprite(texture, name: name, border: border);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.W("[UI] window art " + path + " unreadable: " + e.Message);
            return null;
        }
    }
}
