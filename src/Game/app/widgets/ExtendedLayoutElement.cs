using Engine.Logging;
using Engine.UI;

namespace PuzzleGame.App;

/// <summary>A layout element whose box is never left wider than <see cref="MaxWidth"/> (0 or less: no cap).</summary>
public class ExtendedLayoutElement : LayoutElement
{
    public float maxWidth;

    public float MaxWidth
    {
        get => maxWidth;
        set { maxWidth = value; MarkDirty(); }
    }

    protected override void OnRectSizeChanged()
    {
        base.OnRectSizeChanged();
        if (maxWidth > 0 && Node.Rect.Width > maxWidth) Node.Rect.SetWidth(maxWidth);
    }
}

/// <summary>
/// A layout element that also reports the capped width as its preferred width, or its minimum when the
/// box is narrower than that, so the parent's group lays the box out at the size it ends with.
/// </summary>
public class ExtendedLayoutElement2 : LayoutElement
{
    public float maxWidth;

    public float MaxWidth
    {
        get => maxWidth;
        set { maxWidth = value; MarkDirty(); }
    }

    protected override void OnRectSizeChanged()
    {
        base.OnRectSizeChanged();
        var width = Node.Rect.Width;
        // These are ordinary layout notes, logged at debug level so they do not read as failures.
        if (maxWidth > 0 && width > maxWidth)
        {
            Node.Rect.SetWidth(maxWidth);
            PreferredWidth = maxWidth;
            Logger.Debug("set max");
        }
        else if (width < MinWidth)
        {
            PreferredWidth = MinWidth;
            Logger.Debug("set min");
        }
        else
        {
            PreferredWidth = width;
            Logger.Debug("set normal");
        }
    }
}
