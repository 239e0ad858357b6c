using System.Runtime.InteropServices;

namespace Engine.Rendering.Raylib;

/// <summary>
/// The library's framebuffer copy with its arguments: the binding shipped with the wrapper declares
/// it without any, which would copy garbage rectangles.
/// </summary>
internal static partial class NativeBlit
{
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    internal static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight,
        int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
