using System.Runtime.InteropServices;

namespace Engine.Rendering.Raylib;

/// <summary>
/// The few OpenGL entry points the wrapper does not reach, looked up in the system's GL library the
/// window's context was made from. Each is null where that library or the function is missing, and
/// the renderer then keeps to what the wrapper offers.
/// </summary>
internal static unsafe class NativeGl
{
    public const uint Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;

    private static readonly nint Library = Load();

    /// <summary>glTexImage2D(target, level, internalFormat, width, height, border, format, type, pixels).</summary>
    public static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D =
        (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Export("glTexImage2D");

    private static nint Load()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var handle)) return handle;
        return 0;
    }

    private static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var address) ? address : 0;
}
