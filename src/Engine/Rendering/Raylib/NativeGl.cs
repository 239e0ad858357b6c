using System.Runtime.InteropServices;

namespace Engine.Rendering.Raylib;

/// <summary>
/// The few OpenGL entry points the wrapper does not reach, taken from the window library's own loader,
/// which filled them in for the window's context: loading the system's GL library for them would map
/// a second dispatch library beside the one the context already uses. Each is null before a context
/// is made, or where the library's loader does not offer it; the renderer then keeps to what the
/// wrapper offers.
/// </summary>
internal static unsafe class NativeGl
{
    public const uint Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;

    private static readonly nint Library = Load();

    /// <summary>glTexImage2D(target, level, internalFormat, width, height, border, format, type, pixels).</summary>
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D =>
        (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Loaded("glad_glTexImage2D");

    private static nint Load() =>
        NativeLibrary.TryLoad("raylib", typeof(NativeGl).Assembly, null, out var handle) ? handle : 0;

    /// <summary>The function pointer the loader keeps in its variable of that name; 0 while it is unset.</summary>
    private static nint Loaded(string variable) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, variable, out var address) ? *(nint*)address : 0;
}
