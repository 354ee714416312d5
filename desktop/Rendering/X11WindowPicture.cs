using System.Runtime.InteropServices;
using Platform.Math;

namespace Desktop.Rendering;

/// <summary>
/// Reads what an X11 window shows, as the X server holds it (the screen's pixels where the window lies), through
/// the GL's own connection to the server: a check that what was shown is what was drawn.
/// </summary>
internal static unsafe class X11WindowPicture
{
    /// <summary>The window's pixels at (<paramref name="x"/>, <paramref name="y"/>) of the screen, in the rows of a texture (bottom-up); null where there is no X11 GL.</summary>
    public static Color32[]? Read(int x, int y, int width, int height)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        void* getDisplay = GlNative.Symbol("glXGetCurrentDisplay");
        if (getDisplay == null || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out var rootOf)
            || !NativeLibrary.TryGetExport(x11, "XGetImage", out var getImage)
            || !NativeLibrary.TryGetExport(x11, "XGetPixel", out var getPixel)
            || !NativeLibrary.TryGetExport(x11, "XDestroyImage", out var destroy)) return null;
        nint display = ((delegate* unmanaged<nint>)getDisplay)();
        if (display == 0) return null;
        nint root = ((delegate* unmanaged<nint, nint>)rootOf)(display);
        const int ZPixmap = 2;
        nint image = ((delegate* unmanaged<nint, nint, int, int, uint, uint, nuint, int, nint>)getImage)(display, root, x, y, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
        if (image == 0) return null;
        try
        {
            // XImage: ... int bits_per_pixel at 48, then the red, green and blue masks (unsigned long) at 56, 64, 72.
            var masks = (nuint*)((byte*)image + 56);
            int rs = Shift(masks[0]), gs = Shift(masks[1]), bs = Shift(masks[2]);
            var pixel = (delegate* unmanaged<nint, int, int, nuint>)getPixel;
            var pixels = new Color32[width * height];
            for (int py = 0; py < height; py++)
                for (int px = 0; px < width; px++)
                {
                    nuint p = pixel(image, px, py);
                    pixels[(height - 1 - py) * width + px] = new Color32((byte)(p >> rs), (byte)(p >> gs), (byte)(p >> bs), 255);
                }
            return pixels;
        }
        finally { ((delegate* unmanaged<nint, int>)destroy)(image); }
    }

    private static int Shift(nuint mask)
    {
        int s = 0;
        while (s < 64 && (mask & ((nuint)1 << s)) == 0) s++;
        return s;
    }
}
