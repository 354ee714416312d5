using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>Copies one render target into another of the same size as it is (colours and depth): no blending, no filtering, no shading.</summary>
internal static class FramebufferCopy
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;

    /// <summary>Copies the colours and the depth of <paramref name="from"/> to <paramref name="to"/>, then binds <paramref name="bindAfter"/> (0 for none) as Raylib binds its targets.</summary>
    public static void Copy(RenderTexture2D from, RenderTexture2D to, uint bindAfter)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, to.Id);
        int w = to.Texture.Width, h = to.Texture.Height;
        Blit(0, 0, w, h, 0, 0, w, h, (int)(GlNative.ColorBufferBit | GlNative.DepthBufferBit));
        Rlgl.BindFramebuffer(Framebuffer, bindAfter);
    }

    // The binding of this version takes no arguments; the library's function takes the two rectangles and the buffers.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
