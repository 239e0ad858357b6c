using Engine.UI;

namespace PuzzleGame.App;

/// <summary>A label whose preferred width stops growing at <see cref="maxWidth"/> (0 or less: no cap), so it wraps there instead.</summary>
public class MaxWidthText : Label
{
    public float maxWidth;
    private float _preferredWidth;

    public float NaturalPreferredWidth => base.PreferredWidth;

    public override float PreferredWidth
    {
        get
        {
            // Worked out on every read, so a change of text, font or cap is never answered with a stale width.
            var natural = base.PreferredWidth;
            _preferredWidth = maxWidth > 0 && natural >= maxWidth ? maxWidth : 0;
            return _preferredWidth > 0 ? _preferredWidth : natural;
        }
    }
}
