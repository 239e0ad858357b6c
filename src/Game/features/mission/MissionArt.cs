using Engine.Assets;

namespace PuzzleGame.Features.Mission;

/// <summary>The few plain shapes the mission windows draw themselves: a white square, a spark and a tick.</summary>
internal static class MissionArt
{
    // Made once for every game in the process and never changed; games asking at the same time get the same one.
    private static Sprite? _white, _spark, _tick;

    public static Sprite White => LazyInitializer.EnsureInitialized(ref _white, () => new Sprite(Texture.FromRgba("mission_white", 2, 2, Enumerable.Repeat((byte)255, 16).ToArray()), name: "white"));

    public static Sprite Spark => LazyInitializer.EnsureInitialized(ref _spark, () => new Sprite(Texture.FromRgba("mission_spark", 16, 16, Disc(16, 255, 230, 120)), name: "spark"));

    public static Sprite Tick => LazyInitializer.EnsureInitialized(ref _tick, () => new Sprite(Texture.FromRgba("mission_tick", 64, 64, TickMark(64)), name: "tick"));

    private static byte[] Disc(int size, byte r, byte g, byte b)
    {
        var data = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - size / 2f;
            var dy = y + 0.5f - size / 2f;
            var a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy) / (size / 2f), 0, 1);
            var i = (y * size + x) * 4;
            data[i] = r; data[i + 1] = g; data[i + 2] = b; data[i + 3] = (byte)(a * 255);
        }
        return data;
    }

    private static byte[] TickMark(int size)
    {
        var data = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Two strokes of a check mark, y counting from the top of the picture.
            float fx = x / (float)size, fy = y / (float)size;
            var first = fx > 0.15f && fx < 0.42f && MathF.Abs(fy - (0.5f + (fx - 0.15f))) < 0.08f;
            var second = fx >= 0.38f && fx < 0.88f && MathF.Abs(fy - (0.77f - (fx - 0.38f) * 1.1f)) < 0.08f;
            if (!first && !second) continue;
            var i = (y * size + x) * 4;
            data[i] = 0x3c; data[i + 1] = 0xa8; data[i + 2] = 0x4a; data[i + 3] = 255;
        }
        return data;
    }
}
