using Engine.Rendering;
using Engine.UI;

namespace PuzzleGame.Play;

/// <summary>A hit area that draws nothing: it takes the pointer for the patch it sits on.</summary>
public sealed class EmptyImage : Image
{
    public override void Draw(IRenderer renderer, in DrawState state) { }
}
