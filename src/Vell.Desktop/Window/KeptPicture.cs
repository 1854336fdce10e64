using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vell.Desktop.Window;

/// <summary>
/// The last frame's picture, kept in a render target of the window's size. It is stored as the window is,
/// top row first and in the window's byte order, so copying it onto the window is a plain copy of rows: a
/// software rasteriser then copies memory instead of filling a textured quad over the whole window. For that
/// the target is drawn with the top of the picture at its first row (upside down for OpenGL) and copied
/// with the rows turned back.
/// </summary>
internal sealed unsafe class KeptPicture : IDisposable
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000, Nearest = 0x2600;
    const int Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;

    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texImage;
    static bool looked;

    RenderTexture2D target;

    public int width => target.Texture.Width;
    public int height => target.Texture.Height;

    /// <summary>Makes the target the window's size; true when it was made anew (so holds nothing yet).</summary>
    public bool Fit(int windowWidth, int windowHeight)
    {
        if (target.Id != 0 && width == windowWidth && height == windowHeight) return false;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(windowWidth, windowHeight);
        Look();
        if (texImage is not null)
        {
            // The window's byte order, so the copy needs no conversion. The size-less internal format lets
            // the driver store it as given; a sized one (as the library asks) gets its own order back.
            Rlgl.EnableTexture(target.Texture.Id);
            texImage(Texture2D, 0, Rgba, windowWidth, windowHeight, 0, Bgra, UnsignedByte, null);
            Rlgl.DisableTexture();
        }
        return true;
    }

    /// <summary>Draws into the target from here on, in window pixels with the top-left corner at 0, 0.</summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(target);
        // Upside down for OpenGL: window row y lands on the target's row y. Turning the picture over turns
        // its triangles round too, so none may be culled as facing away.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, 0, height, 0, 1));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
    }

    public static void End()
    {
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Limits drawing into the target to a box in window pixels (between <see cref="Begin"/> and <see cref="End"/>).</summary>
    public static void Scissor(int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // The target's rows run as the window's, so the box needs no turning over.
        Rlgl.Scissor(x, y, w, h);
    }

    public static void EndScissor()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Copies the whole picture onto the window.</summary>
    public void ToWindow()
    {
        int w = width, h = height;
        if (blit is null)
        {
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, w, h), Vector2.Zero, Raylib_cs.Color.White);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        blit(0, 0, w, h, 0, h, w, 0, ColorBufferBit, Nearest);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // The window library's own bindings of these take no arguments or are missing, so the loaded entry points are called.
    static void Look()
    {
        if (looked) return;
        looked = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return;
        if (NativeLibrary.TryGetExport(library, "glad_glBlitFramebuffer", out var b) && *(void**)b is not null)
            blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)*(void**)b;
        if (NativeLibrary.TryGetExport(library, "glad_glTexImage2D", out var t) && *(void**)t is not null)
            texImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)*(void**)t;
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
