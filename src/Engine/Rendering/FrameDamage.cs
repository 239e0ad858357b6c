using System.Numerics;
using Engine.Assets;
using Engine.Text;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>One draw as far as the pixels it leaves are concerned: two equal keys paint the same.</summary>
internal readonly record struct DrawKey(
    byte Op, Texture? Texture, RectF Source, Vector2 C0, Vector2 C1, Vector2 C2, Vector2 C3, Color4 Color,
    MaterialParams? Material, RectF Rect, float Radius, FontFace? Font, string? Text, Vector2 Origin,
    float FontSize, float Spacing, float Rotation, RectF Clip, RectF Visible, bool Released);

/// <summary>
/// Where a frame differs from the one before it. Both frames are lists of draws in order; draws the two
/// lists share in the same order paint the same pixels, so outside the areas of the draws only one of
/// them has, the two frames are alike. Those areas, merged into a few rectangles, are the damage.
/// </summary>
internal sealed class FrameDamage
{
    /// <summary>Rectangles the damage is merged into at most; each is one pass over the frame's draws.</summary>
    public const int MaxRegions = 4;

    /// <summary>Damage covering more of the screen than this is cheaper drawn as a whole frame.</summary>
    private const float WholeShare = 0.6f;

    /// <summary>How far ahead a draw missing from one list is looked for in the other.</summary>
    private const int LookAhead = 48;

    private DrawKey[] _previous = new DrawKey[256];
    private DrawKey[] _current = new DrawKey[256];
    private int _previousCount, _currentCount;
    private bool _held;
    private int _width, _height;
    private Color4 _clear;
    private readonly List<RectF> _regions = new();

    public void Begin() => _currentCount = 0;

    public void Add(in DrawKey key)
    {
        if (_currentCount == _current.Length) Array.Resize(ref _current, _current.Length * 2);
        _current[_currentCount++] = key;
    }

    /// <summary>
    /// The regions to redraw to turn the frame before into this one (none when they are alike), or null
    /// when this frame is to be drawn whole. This frame then becomes the one the next is compared with.
    /// </summary>
    public IReadOnlyList<RectF>? Compare(int width, int height, Color4 clear, bool previousHeld)
    {
        var comparable = previousHeld && _held && width == _width && height == _height && clear == _clear;
        var result = comparable ? Regions(width, height) : null;
        var replaced = _previousCount;
        (_previous, _current) = (_current, _previous);
        _previousCount = _currentCount;
        // The keys hold their frame's textures and texts; only the newest frame's are kept.
        Array.Clear(_current, 0, replaced);
        _currentCount = 0;
        _held = true;
        _width = width;
        _height = height;
        _clear = clear;
        return result;
    }

    /// <summary>The next frame is drawn whole (the held pixels are gone or were never made).</summary>
    public void Forget()
    {
        Array.Clear(_previous, 0, _previousCount);
        _previousCount = 0;
        _held = false;
    }

    private List<RectF>? Regions(int width, int height)
    {
        _regions.Clear();
        var screen = new RectF(0, 0, width, height);
        ReadOnlySpan<DrawKey> old = _previous.AsSpan(0, _previousCount), now = _current.AsSpan(0, _currentCount);
        int i = 0, j = 0;
        while (i < old.Length && j < now.Length)
        {
            if (old[i] == now[j]) { i++; j++; continue; }
            // Whichever list has the extra draws, the draws skipped over are the changed ones.
            var inOld = Find(old, i + 1, now[j]);
            var inNow = Find(now, j + 1, old[i]);
            if (inOld >= 0 && (inNow < 0 || inOld - i <= inNow - j))
                while (i < inOld) Damage(old[i++], screen);
            else if (inNow >= 0)
                while (j < inNow) Damage(now[j++], screen);
            else
            {
                Damage(old[i++], screen);
                Damage(now[j++], screen);
            }
        }
        while (i < old.Length) Damage(old[i++], screen);
        while (j < now.Length) Damage(now[j++], screen);
        Merge();
        var area = 0f;
        foreach (var r in _regions) area += r.Width * r.Height;
        return area > WholeShare * width * height ? null : _regions;
    }

    private static int Find(ReadOnlySpan<DrawKey> keys, int from, in DrawKey key)
    {
        var end = Math.Min(keys.Length, from + LookAhead);
        for (var k = from; k < end; k++)
            if (keys[k] == key) return k;
        return -1;
    }

    private void Damage(in DrawKey key, RectF screen)
    {
        var area = Area(key).Intersect(screen);
        if (area.Width <= 0 || area.Height <= 0) return;
        // A pixel round for filtered edges, out to whole pixels: the region is cleared as the scissor box
        // covers it, and a draw reaching only into the grown part must be counted as reaching it.
        var min = new Vector2(MathF.Floor(area.X - 1), MathF.Floor(area.Y - 1));
        var max = new Vector2(MathF.Ceiling(area.XMax + 1), MathF.Ceiling(area.YMax + 1));
        _regions.Add(RectF.FromMinMax(min, max).Intersect(screen));
    }

    /// <summary>Where a draw can leave pixels: its visible area, or for a line of text its line box with room for overhangs.</summary>
    private static RectF Area(in DrawKey key)
    {
        if (key.Op != (byte)DrawKind.Text) return key.Visible;
        if (key.Rotation != 0) return key.Clip;
        var width = key.Font!.MeasureWidth(key.Text!, key.FontSize, key.Spacing);
        var pad = key.FontSize / 4 + 1;
        var box = new RectF(key.Origin.X - pad, key.Origin.Y - key.FontSize - pad, width + 2 * pad, key.FontSize + 2 * pad);
        return box.Intersect(key.Clip);
    }

    /// <summary>Overlapping rectangles become one; then, while there are too many, the pair whose union adds least.</summary>
    private void Merge()
    {
        for (var merged = true; merged;)
        {
            merged = false;
            for (var a = 0; a < _regions.Count && !merged; a++)
                for (var b = a + 1; b < _regions.Count; b++)
                {
                    if (!Overlap(_regions[a], _regions[b])) continue;
                    _regions[a] = Union(_regions[a], _regions[b]);
                    _regions.RemoveAt(b);
                    merged = true;
                    break;
                }
        }
        while (_regions.Count > MaxRegions)
        {
            int bestA = 0, bestB = 1;
            var bestGrowth = float.MaxValue;
            for (var a = 0; a < _regions.Count; a++)
                for (var b = a + 1; b < _regions.Count; b++)
                {
                    var u = Union(_regions[a], _regions[b]);
                    var growth = u.Width * u.Height - _regions[a].Width * _regions[a].Height - _regions[b].Width * _regions[b].Height;
                    if (growth < bestGrowth) { bestGrowth = growth; bestA = a; bestB = b; }
                }
            _regions[bestA] = Union(_regions[bestA], _regions[bestB]);
            _regions.RemoveAt(bestB);
            // A union can reach over a third rectangle; fold those in too.
            for (var k = _regions.Count - 1; k >= 0; k--)
                if (k != bestA && Overlap(_regions[bestA], _regions[k]))
                {
                    _regions[bestA] = Union(_regions[bestA], _regions[k]);
                    _regions.RemoveAt(k);
                    if (k < bestA) bestA--;
                }
        }
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static RectF Union(RectF a, RectF b) =>
        RectF.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
}
