using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vell.Desktop.Window;

/// <summary>The few OpenGL calls the window library does not offer, through the pointers it loaded.</summary>
internal static unsafe class NativeGl
{
    const uint Texture2D = 0x0DE1, Rgba8 = 0x8058, Bgra = 0x80E1, UnsignedByte = 0x1401;

    static void* Load(string name)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return null;
        return NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) ? *(void**)slot : null;
    }

    /// <summary>
    /// Gives a texture storage in blue-green-red-alpha order, the order of the window's own pixels, so a
    /// software rasteriser can copy and blend it on its fast path. Contents are undefined afterwards.
    /// </summary>
    public static bool StoreAsBgra(Texture2D texture)
    {
        var bind = (delegate* unmanaged<uint, uint, void>)Load("glBindTexture");
        var image = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Load("glTexImage2D");
        if (bind is null || image is null) return false;
        bind(Texture2D, texture.Id);
        image(Texture2D, 0, (int)Rgba8, texture.Width, texture.Height, 0, Bgra, UnsignedByte, null);
        bind(Texture2D, 0);
        return true;
    }
}
