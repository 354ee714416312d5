using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>
/// Shows part of the window's back buffer (GLX_MESA_copy_sub_buffer), where the GL is a software renderer's:
/// copying the whole frame into the window every frame costs it a full-screen draw and the transfer of every pixel
/// to the X server. Elsewhere (no such extension, or a GPU) frames are swapped whole.
/// </summary>
internal static unsafe class SubBufferPresent
{
    private static delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;
    private static nint _display, _drawable;

    /// <summary>Looks the extension up for the current context; false leaves every frame to the swap.</summary>
    public static bool TryStart()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        void* getDisplay = GlNative.Symbol("glXGetCurrentDisplay"), getDrawable = GlNative.Symbol("glXGetCurrentDrawable");
        void* query = GlNative.Symbol("glXQueryExtensionsString"), getProc = GlNative.Symbol("glXGetProcAddressARB");
        if (getDisplay == null || getDrawable == null || query == null || getProc == null) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)) return false;
        nint display = ((delegate* unmanaged<nint>)getDisplay)();
        nint drawable = ((delegate* unmanaged<nint>)getDrawable)();
        if (display == 0 || drawable == 0) return false;
        int screen = ((delegate* unmanaged<nint, int>)defaultScreen)(display);
        string extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged<nint, int, nint>)query)(display, screen)) ?? "";
        if (!HasWord(extensions, "GLX_MESA_copy_sub_buffer") || !IsSoftware(GlNative.RendererName())) return false;
        nint name = Marshal.StringToHGlobalAnsi("glXCopySubBufferMESA");
        try { _copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)((delegate* unmanaged<nint, nint>)getProc)(name); }
        finally { Marshal.FreeHGlobal(name); }
        if (_copy == null) return false;
        _display = display;
        _drawable = drawable;
        return true;
    }

    /// <summary>Copies a rectangle of the back buffer (window pixels, bottom-up) into the window.</summary>
    public static void Show(int x, int y, int width, int height)
    {
        if (width > 0 && height > 0) _copy(_display, _drawable, x, y, width, height);
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.Ordinal) || renderer.Contains("softpipe", StringComparison.Ordinal);

    public static bool HasWord(string list, string word)
    {
        foreach (var part in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (part == word) return true;
        return false;
    }
}
