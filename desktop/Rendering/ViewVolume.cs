using System.Numerics;
using Platform.Math;

namespace Desktop.Rendering;

/// <summary>What a camera's view takes in: the clip volume of its view and projection (row vectors, OpenGL depth range).</summary>
public static class ViewVolume
{
    /// <summary>
    /// Whether the box lies wholly beyond one side of the view (left, right, bottom, top, near or far): then nothing
    /// of it is drawn. A box that reaches behind the camera has no box on the screen, but may still lie out of view so.
    /// </summary>
    public static bool Excludes(in Bounds box, in Matrix4x4 viewProjection)
    {
        int outsideAll = 0b111111;
        for (int k = 0; k < 8 && outsideAll != 0; k++)
        {
            var p = Vector4.Transform(new Vector4(Corner(box, k), 1f), viewProjection);
            int outside = (p.X < -p.W ? 1 : 0) | (p.X > p.W ? 2 : 0) | (p.Y < -p.W ? 4 : 0) | (p.Y > p.W ? 8 : 0)
                | (p.Z < -p.W ? 16 : 0) | (p.Z > p.W ? 32 : 0);
            outsideAll &= outside;
        }
        return outsideAll != 0;
    }

    /// <summary>Corner <paramref name="k"/> (0 to 7) of the box.</summary>
    public static Vector3 Corner(in Bounds box, int k)
    {
        var c = box.center;
        var e = box.extents;
        return new Vector3(c.X + ((k & 1) != 0 ? e.X : -e.X), c.Y + ((k & 2) != 0 ? e.Y : -e.Y), c.Z + ((k & 4) != 0 ? e.Z : -e.Z));
    }
}
