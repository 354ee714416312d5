using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>
/// The GL calls the renderer needs beyond Raylib: clearing only the depth buffer (a camera that
/// draws over the ones below it), drawing only depth, uploads of part of a picture's rows, handing work to the GPU, and waiting for it when frames are profiled. When no GL library can be found, depth-only clears are skipped.
/// </summary>
internal static unsafe class GlNative
{
    public const uint DepthBufferBit = 0x00000100;
    public const uint ColorBufferBit = 0x00004000;

    private static readonly delegate* unmanaged<uint, void> ClearFn = (delegate* unmanaged<uint, void>)Resolve("glClear");
    private static readonly delegate* unmanaged<void> FlushFn = (delegate* unmanaged<void>)Resolve("glFlush");
    private static readonly delegate* unmanaged<void> FinishFn = (delegate* unmanaged<void>)Resolve("glFinish");
    private static readonly delegate* unmanaged<byte, byte, byte, byte, void> ColorMaskFn = (delegate* unmanaged<byte, byte, byte, byte, void>)Resolve("glColorMask");
    private static readonly delegate* unmanaged<uint, int, void> PixelStoreFn = (delegate* unmanaged<uint, int, void>)Resolve("glPixelStorei");

    public const uint UnpackRowLength = 0x0CF2;

    public static bool Available => ClearFn != null;

    public static void Clear(uint mask)
    {
        if (ClearFn != null) ClearFn(mask);
    }

    /// <summary>Whether draws write colours (off: only their depth).</summary>
    public static bool CanMaskColours => ColorMaskFn != null && ClearFn != null;

    public static void ColourMask(bool write)
    {
        byte w = write ? (byte)1 : (byte)0;
        if (ColorMaskFn != null) ColorMaskFn(w, w, w, w);
    }

    public static bool CanSetRowLength => PixelStoreFn != null;

    /// <summary>Sets a pixel-transfer mode (the row length of uploads from a larger picture).</summary>
    public static void PixelStore(uint name, int value)
    {
        if (PixelStoreFn != null) PixelStoreFn(name, value);
    }

    /// <summary>Hands the work sent so far to the GPU without waiting for it.</summary>
    public static void Flush()
    {
        if (FlushFn != null) FlushFn();
    }

    /// <summary>Waits until the GPU has done the work sent so far (frame profiling).</summary>
    public static void Finish()
    {
        if (FinishFn != null) FinishFn();
    }

    /// <summary>The current context's GL_RENDERER string ("llvmpipe (LLVM 15.0.6, 256 bits)"), or "" without a GL.</summary>
    public static string RendererName()
    {
        const uint Renderer = 0x1F01;
        var getString = (delegate* unmanaged<uint, nint>)Resolve("glGetString");
        return getString == null ? "" : Marshal.PtrToStringAnsi(getString(Renderer)) ?? "";
    }

    /// <summary>A function of the GL library (also its window-system calls, such as GLX's), or null.</summary>
    public static void* Symbol(string function) => Resolve(function);

    private static void* Resolve(string function)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, function, out var fn))
                return (void*)fn;
        return null;
    }
}
