using Engine.UI;

namespace PuzzleGame.App;

/// <summary>The colours the game's screens and popups share, so every window reads as one game.</summary>
internal static class WindowColors
{
    public static readonly Color4 Sky = Color4.FromBytes(0xf3, 0xec, 0xfa);
    public static readonly Color4 Purple = new(0.42f, 0.30f, 0.62f);
    public static readonly Color4 Cream = Color4.FromBytes(0xfb, 0xf7, 0xf0);
    public static readonly Color4 Gold = new(0.98f, 0.76f, 0.22f);
    public static readonly Color4 Green = new(0.30f, 0.70f, 0.38f);
    public static readonly Color4 Grey = new(0.70f, 0.70f, 0.74f);
    public static readonly Color4 Blue = new(0.27f, 0.52f, 0.86f);
    public static readonly Color4 Ink = Color4.FromBytes(0x3a, 0x33, 0x2c);
    /// <summary>The pale ground of a reward or offer bubble.</summary>
    public static readonly Color4 Bubble = Color4.FromBytes(0xff, 0xfb, 0xe8);
    public static readonly Color4 Lilac = Color4.FromBytes(0xee, 0xe6, 0xf7);
    /// <summary>The rim around an event's picture.</summary>
    public static readonly Color4 Frame = Color4.FromBytes(0xe4, 0xde, 0xea);
}
