using Engine.Scene;
using Engine.UI;

namespace PuzzleGame.App;

/// <summary>
/// Draws the image on its object mirrored left for right while enabled, in any language (an arrow that
/// should point the other way). The picture is mirrored inside its box, which is the mirror about the
/// pivot for the centred pivot such images have.
/// </summary>
public sealed class MirrorReverse : Component
{
    private Image? _image;

    public bool IsMirroring => _image != null;

    protected override void OnEnable()
    {
        if (_image != null) return;
        _image = GetComponent<Image>();
        if (_image != null) _image.FlipX = !_image.FlipX;
    }

    protected override void OnDisable()
    {
        if (_image == null) return;
        if (!_image.IsDestroyed) _image.FlipX = !_image.FlipX;
        _image = null;
    }

    // The copied image carries this effect's flip; the copy of the effect flips it again when enabled.
    protected override void RemapReferences(CloneMap map)
    {
        var copied = map.Remap(_image);
        if (copied != null && !ReferenceEquals(copied, _image)) copied.FlipX = !copied.FlipX;
        _image = null;
    }
}
