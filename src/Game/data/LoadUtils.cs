using Engine.Assets;
using Engine.Audio;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>Sets an image or a sound from a web address (through <see cref="WebUtils"/>) or from a built-in resource.</summary>
public static class LoadUtils
{
    private static bool IsWeb(string address) => address.StartsWith("http", StringComparison.Ordinal);

    /// <summary>A built-in resource path: the address up to its first ".".</summary>
    private static string ResourcePath(string address)
    {
        var dot = address.IndexOf('.');
        return dot >= 0 ? address[..dot] : address;
    }

    private static bool Alive(Component component) => !component.IsDestroyed && !component.Node.IsDestroyed;

    public static void SetImage(string? address, Image? image, Action? finish = null, Action? error = null)
    {
        if (string.IsNullOrEmpty(address) || image == null) return;
        if (IsWeb(address))
        {
            WebUtils.Load<Sprite>(address, "", sprite =>
            {
                if (!Alive(image)) return;
                image.Sprite = sprite;
                finish?.Invoke();
            }, p => Log.I("progress = " + p), null);
            return;
        }
        var path = ResourcePath(address);
        var found = ResourceLoader.Instance.Load<Sprite>(path);
        if (found == null)
        {
            Log.E("LoadUtils SetImage error: " + path);
            error?.Invoke();
            return;
        }
        if (!Alive(image)) return;
        image.Sprite = found;
        finish?.Invoke();
    }

    /// <summary>
    /// Sets the sprite of that name from the built-in sheet at <paramref name="path"/>. A built-in picture
    /// is a sheet of one sprite, named after the picture.
    /// </summary>
    public static void SetChildImage(Image? image, string path, string name)
    {
        var sheet = ResourceLoader.Instance.Load<Sprite>(path);
        var sprite = sheet != null && sheet.Name == name ? sheet : null;
        if (sprite == null)
        {
            Log.E("SetChildImage url error:" + path);
            return;
        }
        if (image != null && Alive(image)) image.Sprite = sprite;
    }

    public static void SetAudio(string? address, SoundChannel? source)
    {
        if (string.IsNullOrEmpty(address) || source == null) return;
        if (IsWeb(address))
        {
            WebUtils.Load<AudioClip>(address, "", clip =>
            {
                if (!Alive(source)) return;
                source.Clip = clip;
                source.Play();
            }, null, null);
            return;
        }
        var found = ResourceLoader.Instance.Load<AudioClip>(ResourcePath(address));
        if (!Alive(source)) return;
        source.Clip = found;
        source.Play();
    }
}
