namespace PuzzleGame.Play;

/// <summary>
/// The one size every level picture has, in pixels and in layout units alike (one pixel is one unit).
/// The puzzle screen's picture (<c>puzzleBaseImg</c>) takes this size, and the content builder draws
/// and cuts every picture at it, so a patch's <c>pos</c> means the same on both sides.
/// </summary>
public static class PuzzleArt
{
    public const int PictureWidth = 1000;
    public const int PictureHeight = 1000;
}
