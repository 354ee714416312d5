namespace Content.Carpet;

/// <summary>Smooth value noise over a 31×31 lattice hashed from a seed; the same seed always gives the same values.</summary>
internal sealed class ValueNoise
{
    private const int Grid = 31;
    private readonly float[] _lattice = new float[Grid * Grid];

    public ValueNoise(int seed)
    {
        for (int i = 0; i < _lattice.Length; i++)
        {
            uint h = (uint)(i * 374761393 + seed * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            _lattice[i] = (h ^ (h >> 16)) / (float)uint.MaxValue;
        }
    }

    /// <summary>The noise at (<paramref name="u"/>, <paramref name="v"/>) with <paramref name="scale"/> lattice cells a unit.</summary>
    public float At(float u, float v, int scale)
    {
        float fx = u * scale, fy = v * scale;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float L(int x, int y) => _lattice[(y % Grid) * Grid + (x % Grid)];
        float a = L(x0, y0) + (L(x0 + 1, y0) - L(x0, y0)) * tx;
        float b = L(x0, y0 + 1) + (L(x0 + 1, y0 + 1) - L(x0, y0 + 1)) * tx;
        return a + (b - a) * ty;
    }
}
