using System.Numerics;
using Platform.Rendering;

namespace Platform.Painting;

/// <summary>
/// For every texel of a paintable object's layers: whether the mesh covers it and the rest-pose local
/// position there. Texels are grouped in square tiles with local bounds, so that a stroke visits only the
/// tiles it can reach.
/// </summary>
public sealed class SurfaceMap
{
    public const int TileSize = 16;

    public SurfaceMap(Mesh restMesh, int width, int height)
    {
        Width = width;
        Height = height;
        Positions = new Vector3[width * height];
        Coverage = new byte[width * height];
        UvRasterizer.Rasterize(restMesh, width, height, Coverage, Positions);
        TilesX = (width + TileSize - 1) / TileSize;
        TilesY = (height + TileSize - 1) / TileSize;
        TileMin = new Vector3[TilesX * TilesY];
        TileMax = new Vector3[TilesX * TilesY];
        TileCovered = new bool[TilesX * TilesY];
        for (int ty = 0; ty < TilesY; ty++)
        for (int tx = 0; tx < TilesX; tx++)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            bool any = false;
            for (int y = ty * TileSize; y < System.Math.Min(height, (ty + 1) * TileSize); y++)
            for (int x = tx * TileSize; x < System.Math.Min(width, (tx + 1) * TileSize); x++)
            {
                int i = y * width + x;
                if (Coverage[i] == 0) continue;
                any = true;
                min = Vector3.Min(min, Positions[i]);
                max = Vector3.Max(max, Positions[i]);
            }
            int t = ty * TilesX + tx;
            TileCovered[t] = any;
            TileMin[t] = min;
            TileMax[t] = max;
        }
        for (int i = 0; i < Coverage.Length; i++) CoveredCount += Coverage[i];
        PositionX = new float[width * height];
        PositionY = new float[width * height];
        PositionZ = new float[width * height];
        for (int i = 0; i < Positions.Length; i++)
        {
            PositionX[i] = Positions[i].X;
            PositionY[i] = Positions[i].Y;
            PositionZ[i] = Positions[i].Z;
        }
    }

    /// <summary>The positions' coordinates apart, for strokes that weigh a vector of texels at a time.</summary>
    internal float[] PositionX { get; }
    internal float[] PositionY { get; }
    internal float[] PositionZ { get; }

    public int Width { get; }
    public int Height { get; }
    public Vector3[] Positions { get; }
    public byte[] Coverage { get; }
    public int CoveredCount { get; }
    public int TilesX { get; }
    public int TilesY { get; }
    public Vector3[] TileMin { get; }
    public Vector3[] TileMax { get; }
    public bool[] TileCovered { get; }

    public bool TileIntersects(int tile, Vector3 min, Vector3 max) =>
        TileCovered[tile]
        && TileMin[tile].X <= max.X && TileMax[tile].X >= min.X
        && TileMin[tile].Y <= max.Y && TileMax[tile].Y >= min.Y
        && TileMin[tile].Z <= max.Z && TileMax[tile].Z >= min.Z;
}
