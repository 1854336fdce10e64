using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vell.Desktop.Window;

/// <summary>
/// Copies a render target onto the window with the driver's framebuffer copy, which a software rasteriser
/// does as a plain copy of rows rather than a filled quad. The window library's own binding of it takes no
/// arguments, so the loaded entry point is called.
/// </summary>
internal static unsafe class FramebufferCopy
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000, Nearest = 0x2600;

    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;
    static bool looked;

    /// <summary>Copies a target of the window's size onto the window; false when the copy is not available.</summary>
    public static bool ToWindow(RenderTexture2D target, int width, int height)
    {
        if (!looked)
        {
            looked = true;
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                && NativeLibrary.TryGetExport(library, "glad_glBlitFramebuffer", out var slot) && *(void**)slot is not null)
                blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)*(void**)slot;
        }
        if (blit is null) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        return true;
    }
}
