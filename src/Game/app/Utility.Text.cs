using System.Numerics;
using System.Text;
using Engine.Rendering;
using Engine.UI;
using PuzzleGame.Sdk;

namespace PuzzleGame.App;

public static partial class Utility
{
    /// <summary>Hands the link to the desktop's opener; false when there is none or it refused the link.</summary>
    public static bool OpenUrl(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        return TuvoSDK.Environment?.UrlOpener?.Open(url) ?? false;
    }

    private static readonly Engine.Scene.WorldLocal<Dictionary<string, string?>> __shaders = new(() => new Dictionary<string, string?>(StringComparer.Ordinal), writableOutsideAWorld: true);

    private static Dictionary<string, string?> _shaders => __shaders.Value;

    /// <summary>The shader of that name, or null when the renderers have none; a miss is logged once and remembered.</summary>
    public static string? Find(string shaderName)
    {
        ArgumentNullException.ThrowIfNull(shaderName);
        lock (_shaders)
        {
            if (_shaders.TryGetValue(shaderName, out var known)) return known;
            var found = Shaders.Exists(shaderName) ? shaderName : null;
            if (found == null) Log.E(string.Format(System.Globalization.CultureInfo.InvariantCulture, "缺少Shader:{0}  ， 检查Graphics Settings的预置shader", shaderName));
            _shaders[shaderName] = found;
            return found;
        }
    }

    /// <summary>
    /// Writes the texture as a JPEG when the file name ends in ".jpg" (any case), otherwise as a PNG. The
    /// file is replaced whole or not at all; a failed encoding or write is logged and leaves any earlier
    /// file as it was.
    /// </summary>
    public static void SaveTexture(string path, Engine.Assets.Texture texture)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(texture);
        try
        {
            var bytes = Engine.Assets.TextureEncoding.Encode(texture, Engine.Assets.TextureEncoding.FormatOf(path));
            if (bytes.Length > 0) Engine.Storage.AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            Log.E("Texture save error: " + e.Message);
        }
    }

    // The platform layer draws the world in screen pixels, with no camera between them: a world or UI
    // point and a screen point are the same x and y.

    public static Vector2 WorldPointToScreenPoint(Vector3 world) => new(world.X, world.Y);

    public static Vector3 ScreenPointToWorldPoint(Vector2 screen, float planeZ) => new(screen.X, screen.Y, planeZ);

    public static Vector2 UIPointToScreenPoint(Vector3 world) => new(world.X, world.Y);

    /// <summary>The screen point on the rectangle's plane, in world space.</summary>
    public static Vector3 ScreenPointToUIPoint(RectBox rect, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return new Vector3(screen.X, screen.Y, rect.Position.Z);
    }

    /// <summary>The width the label's font draws <paramref name="text"/> at its size: the sum of each character's whole-pixel advance.</summary>
    public static int GetTextRenderWidth(Label label, string? text)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (string.IsNullOrEmpty(text)) return 0;
        var font = label.Font;
        font.EnsureGlyphs(text);
        var width = 0;
        foreach (var rune in text.EnumerateRunes()) width += CharacterAdvance(label, rune);
        return width;
    }

    /// <summary>
    /// The longest start of <paramref name="text"/> that stays below <paramref name="width"/>: the text
    /// before the character at which the summed advances reach or pass the width. A character made of
    /// two UTF-16 units is kept or cut whole.
    /// </summary>
    public static string CutTextByRenderWidth(Label label, string? text, float width)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (string.IsNullOrEmpty(text)) return "";
        label.Font.EnsureGlyphs(text);
        var sum = 0;
        var kept = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            sum += CharacterAdvance(label, rune);
            if (sum >= width) break;
            kept += rune.Utf16SequenceLength;
        }
        return text[..kept];
    }

    private static int CharacterAdvance(Label label, Rune rune)
    {
        var font = label.Font;
        return (int)MathF.Round(font.Advance(font.Displayed(rune.Value), label.FontSize));
    }
}
