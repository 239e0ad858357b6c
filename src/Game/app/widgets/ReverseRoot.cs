using System.Numerics;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.Data;

namespace PuzzleGame.App;

/// <summary>Whether a language is written right to left, by the localisation's exact (case-sensitive) codes.</summary>
public static class RightToLeft
{
    private static readonly HashSet<string> Codes = new(StringComparer.Ordinal)
    {
        "ar-DZ", "ar", "ar-BH", "ar-EG", "ar-IQ", "ar-JO", "ar-KW", "ar-LB", "ar-LY", "ar-MA", "ar-OM", "ar-QA",
        "ar-SA", "ar-SY", "ar-TN", "ar-AE", "ar-YE", "fa", "he", "ur", "ji",
    };

    public static bool IsRightToLeft(string? languageCode) => languageCode != null && Codes.Contains(languageCode);

    /// <summary>The current language's answer (left to right when no language code is published).</summary>
    public static bool IsCurrent() => IsRightToLeft(LocalizationPackage.CurrentLanguageCode);
}

/// <summary>
/// Mirrors a whole window for a right-to-left language: the root flips on its x axis, every text below it
/// flips back (so it reads normally) with its alignment swapped left for right, and every object marked
/// <see cref="KeepReverse"/> flips back to look as in the left-to-right layout.
/// </summary>
public sealed class ReverseRoot : Component
{
    private Vector3 _originScale = Vector3.One;
    private bool _alreadyReverse;

    public bool IsReversed => _alreadyReverse;

    protected override void OnCreate() => _originScale = Node.Rect.LocalScale;

    /// <summary>Mirrors <paramref name="window"/> when it carries a root and the current language is right to left.</summary>
    public static void CheckWindow(UIBase window)
    {
        if (window.GetComponent<ReverseRoot>() is { IsDestroyed: false } reverse && RightToLeft.IsCurrent()) reverse.Reverse();
    }

    public void Reverse()
    {
        if (_alreadyReverse) return;
        _alreadyReverse = true;
        Node.Rect.LocalScale = _originScale with { X = -_originScale.X };
        RefreshChildText();
        RefreshChildKeep(true);
    }

    public void Revert()
    {
        if (!_alreadyReverse) return;
        _alreadyReverse = false;
        Node.Rect.LocalScale = _originScale;
        RefreshChildText();
        RefreshChildKeep(false);
    }

    /// <summary>Toggles: running it twice puts every alignment and scale it changed back.</summary>
    public void RefreshChildText()
    {
        foreach (var label in Node.GetComponentsInChildren<Label>(includeInactive: true))
        {
            label.Alignment = SwapColumn(label.Alignment);
            var rect = label.Node.Rect;
            rect.LocalScale = rect.LocalScale with { X = -rect.LocalScale.X };
        }
    }

    public void RefreshChildKeep(bool reverse)
    {
        foreach (var keep in Node.GetComponentsInChildren<KeepReverse>(includeInactive: true))
        {
            var rect = keep.Node.Rect;
            var x = rect.LocalScale.X;
            if ((reverse && x > 0) || (!reverse && x < 0)) rect.LocalScale = rect.LocalScale with { X = -x };
        }
    }

    /// <summary>
    /// A uniform scale of <paramref name="size"/> for <paramref name="node"/> that keeps the turn a mirrored
    /// window gives its texts: x is negated for a text below a mirrored root. A grow or pop animation on a
    /// text's own object scales to this, or it would leave the text mirror-wise with its alignment swapped.
    /// </summary>
    public static Vector3 TextScale(Node node, float size)
    {
        if (node.GetComponent<Label>() == null) return new Vector3(size, size, 1);
        for (var n = node; n != null; n = n.Parent)
            if (n.GetComponent<ReverseRoot>() is { IsReversed: true }) return new Vector3(-size, size, 1);
        return new Vector3(size, size, 1);
    }

    /// <summary>Left and right columns trade places; the centre column stays.</summary>
    public static Alignment SwapColumn(Alignment alignment) => alignment switch
    {
        Alignment.UpperLeft => Alignment.UpperRight,
        Alignment.MiddleLeft => Alignment.MiddleRight,
        Alignment.LowerLeft => Alignment.LowerRight,
        Alignment.UpperRight => Alignment.UpperLeft,
        Alignment.MiddleRight => Alignment.MiddleLeft,
        Alignment.LowerRight => Alignment.LowerLeft,
        _ => alignment,
    };

    protected override Component CloneComponent()
    {
        var copy = (ReverseRoot)base.CloneComponent();
        copy._alreadyReverse = false;
        return copy;
    }
}

/// <summary>Marks an object that looks the same in a mirrored window as in the left-to-right one (flags, pictures).</summary>
public sealed class KeepReverse : Component
{
}

/// <summary>Mirrors its own object once, when created in a right-to-left language: for objects made into an already mirrored window.</summary>
public sealed class KeepReverseWhenAdded : Component
{
    protected override void OnCreate()
    {
        if (!RightToLeft.IsCurrent()) return;
        var rect = Node.Rect;
        rect.LocalScale = rect.LocalScale with { X = -rect.LocalScale.X };
    }
}
