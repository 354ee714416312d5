using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Math;

namespace Platform.Painting;

/// <summary>
/// The comparison behind <see cref="ChangeCounter"/>: two premultiplied RGBA8 texels differ when their
/// largest channel difference exceeds <see cref="Threshold"/> (25 of 255, about 0.1). Counting runs over
/// row runs of the mask, a vector of texels at a time.
/// </summary>
public static class ChangeCounting
{
    public const byte Threshold = 25;

    public static bool Differs(Color32 a, Color32 b) =>
        System.Math.Abs(a.r - b.r) > Threshold || System.Math.Abs(a.g - b.g) > Threshold
        || System.Math.Abs(a.b - b.b) > Threshold || System.Math.Abs(a.a - b.a) > Threshold;

    /// <summary>Changed texels against one constant reference texel, inside the runs.</summary>
    public static int Count(ReadOnlySpan<Color32> pixels, Color32 reference, ReadOnlySpan<int> runStarts, ReadOnlySpan<int> runLengths)
    {
        var bytes = MemoryMarshal.AsBytes(pixels);
        uint refValue = Unsafe.As<Color32, uint>(ref reference);
        var refVector = Vector.AsVectorByte(new Vector<uint>(refValue));
        int perVector = Vector<uint>.Count;
        int changed = 0;
        for (int r = 0; r < runStarts.Length; r++)
        {
            int start = runStarts[r], length = runLengths[r];
            int i = 0;
            if (Vector.IsHardwareAccelerated && length >= perVector)
            {
                var unchanged = Vector<uint>.Zero;
                ref byte src = ref MemoryMarshal.GetReference(bytes);
                for (; i <= length - perVector; i += perVector)
                {
                    var v = Vector.LoadUnsafe(ref src, (nuint)((start + i) * 4));
                    unchanged -= Same(v, refVector);
                }
                changed += i - (int)Vector.Sum(unchanged);
            }
            for (; i < length; i++)
                if (Differs(pixels[start + i], reference)) changed++;
        }
        return changed;
    }

    /// <summary>Changed texels against a reference image of the same size, inside the runs.</summary>
    public static int Count(ReadOnlySpan<Color32> pixels, ReadOnlySpan<Color32> reference, ReadOnlySpan<int> runStarts, ReadOnlySpan<int> runLengths)
    {
        if (reference.Length != pixels.Length) throw new ArgumentException("The reference differs in size from the layer.");
        var a = MemoryMarshal.AsBytes(pixels);
        var b = MemoryMarshal.AsBytes(reference);
        int perVector = Vector<uint>.Count;
        int changed = 0;
        for (int r = 0; r < runStarts.Length; r++)
        {
            int start = runStarts[r], length = runLengths[r];
            int i = 0;
            if (Vector.IsHardwareAccelerated && length >= perVector)
            {
                var unchanged = Vector<uint>.Zero;
                ref byte pa = ref MemoryMarshal.GetReference(a);
                ref byte pb = ref MemoryMarshal.GetReference(b);
                for (; i <= length - perVector; i += perVector)
                {
                    nuint offset = (nuint)((start + i) * 4);
                    unchanged -= Same(Vector.LoadUnsafe(ref pa, offset), Vector.LoadUnsafe(ref pb, offset));
                }
                changed += i - (int)Vector.Sum(unchanged);
            }
            for (; i < length; i++)
                if (Differs(pixels[start + i], reference[start + i])) changed++;
        }
        return changed;
    }

    /// <summary>All ones in the lanes (texels) whose four channels are within the threshold.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<uint> Same(Vector<byte> x, Vector<byte> y)
    {
        var diff = Vector.Max(x, y) - Vector.Min(x, y);
        var over = Vector.GreaterThan(diff, new Vector<byte>(Threshold));
        return Vector.Equals(Vector.AsVectorUInt32(over), Vector<uint>.Zero);
    }
}
