using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>
/// The one GL call the renderer needs beyond Raylib: clearing only the depth buffer (a camera that
/// draws over the ones below it). When no GL library can be found, depth-only clears are skipped.
/// </summary>
internal static unsafe class GlNative
{
    public const uint DepthBufferBit = 0x00000100;
    public const uint ColorBufferBit = 0x00004000;

    private static readonly delegate* unmanaged<uint, void> ClearFn = Resolve();

    public static bool Available => ClearFn != null;

    public static void Clear(uint mask)
    {
        if (ClearFn != null) ClearFn(mask);
    }

    private static delegate* unmanaged<uint, void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                return (delegate* unmanaged<uint, void>)fn;
        return null;
    }
}
