/*
 * Paints textures pixel by pixel: each method creates a texture, fills Pixels at index y * width +
 * x, calls MarkAllDirty once the loop is done and returns it. Nothing is cached, so a second call
 * makes a second texture. Noise and random seeds are constants, which makes the result repeatable.
 * Base, Dirt and Spots share Size, so a given pixel index means the same place on the carpet in
 * each of them.
 */
using Platform.Math;
using Platform.Rendering;

namespace Content.Carpet;

/// <summary>The carpet job's textures, generated from fixed seeds.</summary>
public static class CarpetTextures
{
    public const int Size = 512;

    /// <summary>A woven carpet: border bands, a medallion, a repeated motif, a fine weave and tassels at both short ends.</summary>
    public static Texture Base()
    {
        var tex = new Texture(Size, Size) { name = "Carpet/Classic/Base" };
        var px = tex.Pixels;
        Color red = new(0.66f, 0.13f, 0.16f), cream = new(0.95f, 0.87f, 0.68f), navy = new(0.13f, 0.18f, 0.38f), gold = new(0.88f, 0.64f, 0.22f), teal = new(0.12f, 0.50f, 0.50f);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Samples at pixel centres with the origin in the middle, so both coordinates stay
            // between -0.5 and 0.5 and the pattern can mirror through Abs.
            float u = (x + 0.5f) / Size - 0.5f, v = (y + 0.5f) / Size - 0.5f;
            Color c;
            float a = 1f;
            // The limit leaves 15 of the 512 rows at each end for tassels, since 0.03 * 512 is
            // 15.36.
            if (MathF.Abs(v) > 0.47f)
            {
                // Tassels: thin cream threads with gaps, through the alpha.
                bool thread = (x % 8) < 4;
                c = cream;
                // Gaps keep the cream colour and lose only their alpha, so blending between
                // neighbouring pixels brings in no dark fringe.
                a = thread ? 1f : 0f;
            }
            else
            {
                // Stretches v so that the woven part ends at 0.5 just as u does, which fits the
                // border in before the tassels. For example |v| = 0.42 gives 0.447, a navy pixel.
                float ev = MathF.Abs(v) / 0.47f * 0.5f;
                float edge = MathF.Max(MathF.Abs(u), ev);
                // The bands are tested from the outside in, so each needs only its lower limit and
                // their order matters. In the striped band, adding 1 keeps the sum positive;
                // otherwise the cast, which rounds toward zero, would make one stripe twice as
                // wide.
                if (edge > 0.44f) c = navy;
                else if (edge > 0.42f) c = gold;
                else if (edge > 0.38f) c = ((int)((u + v + 1f) * 40f) & 1) == 0 ? cream : teal;
                else if (edge > 0.36f) c = gold;
                else
                {
                    // A diamond-shaped distance. Weighting u by 1.4 makes the medallion longer
                    // along v: its gold core reaches 0.10 that way but only about 0.071 along u.
                    float d = MathF.Abs(u) * 1.4f + MathF.Abs(v);
                    if (d < 0.10f) c = gold;
                    else if (d < 0.16f) c = navy;
                    else if (d < 0.18f) c = cream;
                    else
                    {
                        // Position inside a repeating cell, measured from the cell's centre, with
                        // 10 cells to a unit of u and 14 to a unit of v. Floor keeps the cells
                        // even across zero, where a cast to int would not.
                        float mu = (u * 10f) - MathF.Floor(u * 10f) - 0.5f, mv = (v * 14f) - MathF.Floor(v * 14f) - 0.5f;
                        float motif = MathF.Abs(mu) + MathF.Abs(mv);
                        c = motif < 0.18f ? cream : motif < 0.24f ? teal : red;
                    }
                }
            }
            // Two sets of diagonals four pixels apart; the darker one wins where they cross. The
            // bit mask also works when x - y is negative, as -4 & 3 is 0.
            float weave = ((x + y) & 3) == 0 ? 0.90f : ((x - y) & 3) == 0 ? 0.95f : 1f;
            px[y * Size + x] = new Color(c.r * weave, c.g * weave, c.b * weave, a);
        }
        tex.MarkAllDirty();
        return tex;
    }

    /// <summary>Brown grime of a few octaves of value noise, alpha 0.75 to 0.95.</summary>
    public static Texture Dirt()
    {
        var tex = new Texture(Size, Size) { name = "Carpet/Classic/Dirt" };
        var px = tex.Pixels;
        var noise = new ValueNoise(11);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float u = x / (float)Size, v = y / (float)Size;
            // The weights add up to 1, so n keeps the range of a single octave. With n = 0.5 the
            // shade is 0.37 and the alpha 0.85.
            float n = 0.5f * noise.At(u, v, 5) + 0.3f * noise.At(u, v, 11) + 0.2f * noise.At(u, v, 23);
            float shade = 0.28f + 0.18f * n;
            px[y * Size + x] = new Color(shade + 0.08f, shade, shade * 0.55f, 0.75f + 0.2f * n);
        }
        tex.MarkAllDirty();
        return tex;
    }

    /// <summary>Dark metaball stains: alpha 1 inside, 0 outside; the mask is the same stains, slightly grown, white on clear.</summary>
    public static (Texture Spots, Texture Mask) Spots()
    {
        var spots = new Texture(Size, Size) { name = "Carpet/Classic/Spot" };
        var mask = new Texture(Size, Size) { name = "Carpet/Classic/SpotMask" };
        var rng = new Random(23);
        // Gives 8 to 15 stains. The layout depends on the order of the draws from rng, so adding,
        // dropping or moving one changes the stains that follow.
        int count = 8 + rng.Next(8);
        var balls = new List<(float X, float Y, float R)>();
        for (int i = 0; i < count; i++)
        {
            float cx = 0.15f + 0.7f * rng.NextSingle(), cy = 0.1f + 0.8f * rng.NextSingle();
            // Two to four balls a stain, each at most 0.03 off its centre on either axis, so they
            // tend to melt into one lump.
            int parts = 2 + rng.Next(3);
            for (int j = 0; j < parts; j++)
                balls.Add((cx + (rng.NextSingle() - 0.5f) * 0.06f, cy + (rng.NextSingle() - 0.5f) * 0.06f, 0.018f + 0.02f * rng.NextSingle()));
        }
        var sp = spots.Pixels;
        var mp = mask.Pixels;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float u = x / (float)Size, v = y / (float)Size, field = 0f;
            foreach (var b in balls)
            {
                float dx = u - b.X, dy = v - b.Y;
                // One ball alone brings the field to 1 at its own radius, and near neighbours add
                // up, which bridges the space between them. The small constant prevents a division
                // by zero on a ball's exact centre.
                field += b.R * b.R / (dx * dx + dy * dy + 1e-6f);
            }
            bool inside = field > 1f;
            sp[y * Size + x] = inside ? new Color(0.20f, 0.11f, 0.06f, 1f) : new Color(0f, 0f, 0f, 0f);
            // The lower threshold on the same field makes the mask cover each spot pixel plus a
            // margin: a lone ball of radius 0.02 reaches about 0.024 here.
            mp[y * Size + x] = field > 0.7f ? new Color(1f, 1f, 1f, 1f) : new Color(0f, 0f, 0f, 0f);
        }
        spots.MarkAllDirty();
        mask.MarkAllDirty();
        return (spots, mask);
    }

    /// <summary>Warm wooden boards with a soft dark vignette, so the job sits on a floor.</summary>
    public static Texture Floor()
    {
        const int n = 512;
        var tex = new Texture(n, n) { name = "Carpet/Floor" };
        var px = tex.Pixels;
        var noise = new ValueNoise(5);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float u = x / (float)n, v = y / (float)n;
            int board = x / 64;
            // Shifts the end joints from board to board so they don't line up; board 3 gets 0.11.
            float offset = (board * 0.37f) % 1f;
            float along = (v + offset) * 3f;
            bool seam = x % 64 < 2 || (along - MathF.Floor(along)) < 0.008f;
            float grain = 0.5f * noise.At(u * 0.2f + board * 0.13f, v * 2.5f, 7) + 0.5f * noise.At(u, v, 29);
            // The remainder runs 0, 4, 3, 2, 1 and repeats, so adjoining boards differ in tone,
            // within 0.85 to 1.
            float tone = 0.85f + 0.15f * ((board * 7919) % 5) / 4f;
            var wood = new Color(0.72f * tone, 0.52f * tone, 0.34f * tone);
            float g = 0.86f + 0.18f * grain;
            if (seam) g *= 0.6f;
            float dx = u - 0.5f, dy = v - 0.5f;
            // Stays at 1 up to a distance of about 0.115 from the middle, then falls to about 0.23
            // in the corners, where k still keeps some 58 percent of the brightness.
            float vignette = Mathf.Clamp01(1.15f - 1.3f * MathF.Sqrt(dx * dx + dy * dy));
            float k = g * (0.45f + 0.55f * vignette);
            px[y * n + x] = new Color(wood.r * k, wood.g * k, wood.b * k, 1f);
        }
        tex.MarkAllDirty();
        return tex;
    }

    /// <summary>A crisp filled circle (stage dots, the energy icon's disc).</summary>
    public static Texture Disc(string name, int size = 64)
    {
        var tex = new Texture(size, size) { name = name };
        var px = tex.Pixels;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
            // Scaling by half the size turns the distance to the rim into pixels, so the edge
            // fades over one pixel at any size.
            float a = Mathf.Clamp01((1f - MathF.Sqrt(dx * dx + dy * dy)) * size * 0.5f);
            px[y * size + x] = new Color(1f, 1f, 1f, a);
        }
        tex.MarkAllDirty();
        return tex;
    }

    /// <summary>A lightning bolt on a clear ground.</summary>
    public static Texture Bolt(int size = 64)
    {
        var tex = new Texture(size, size) { name = "Carpet/Bolt" };
        var px = tex.Pixels;
        // Six corners as x, y pairs in outline order; the last joins back to the first.
        ReadOnlySpan<float> poly = [0.58f, 0.95f, 0.22f, 0.45f, 0.47f, 0.45f, 0.38f, 0.05f, 0.78f, 0.58f, 0.53f, 0.58f];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            bool inside = false;
            // Even-odd test: each edge crossed to the right of the pixel flips inside. j trails i
            // and starts at the last corner, which closes the outline.
            for (int i = 0, j = poly.Length / 2 - 1; i < poly.Length / 2; j = i++)
            {
                float xi = poly[2 * i], yi = poly[2 * i + 1], xj = poly[2 * j], yj = poly[2 * j + 1];
                // The first condition rejects horizontal edges, so yj - yi can't be zero in the
                // division after it.
                if ((yi > v) != (yj > v) && u < (xj - xi) * (v - yi) / (yj - yi) + xi) inside = !inside;
            }
            px[y * size + x] = inside ? new Color(1f, 1f, 1f, 1f) : new Color(0f, 0f, 0f, 0f);
        }
        tex.MarkAllDirty();
        return tex;
    }

    /// <summary>A pointing hand: a palm and one raised finger, white with a soft edge.</summary>
    public static Texture Hand(int size = 128)
    {
        var tex = new Texture(size, size) { name = "Carpet/Hand" };
        var px = tex.Pixels;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            float palm = Rounded(u, v, 0.28f, 0.08f, 0.78f, 0.52f, 0.14f);
            float finger = Rounded(u, v, 0.42f, 0.40f, 0.58f, 0.95f, 0.08f);
            // The larger alpha joins the shapes without a seam; they overlap between v 0.40 and
            // 0.52.
            float a = MathF.Max(palm, finger);
            px[y * size + x] = new Color(1f, 0.97f, 0.92f, a);
        }
        tex.MarkAllDirty();
        return tex;
    }

    /// <summary>
    /// Alpha of a rectangle with corners rounded by r. Clamping finds the nearest point of the
    /// rectangle shrunk by r, and the pixel is inside while it lies within r of that point. Each
    /// side must be at least 2 * r long, because Math.Clamp throws when its minimum exceeds its
    /// maximum; the finger, 0.16 wide with r = 0.08, is right at that limit.
    /// </summary>
    private static float Rounded(float u, float v, float x0, float y0, float x1, float y1, float r)
    {
        float cx = System.Math.Clamp(u, x0 + r, x1 - r), cy = System.Math.Clamp(v, y0 + r, y1 - r);
        float d = MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy));
        return Mathf.Clamp01((r - d) * 60f);
    }

    /// <summary>A soft round blob for foam decals and particles.</summary>
    public static Texture Blob(string name, int size = 64)
    {
        var tex = new Texture(size, size) { name = name };
        var px = tex.Pixels;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // Solid out to two thirds of the radius, then fading evenly to nothing at the rim.
            float a = Mathf.Clamp01((1f - d) * 3f);
            px[y * size + x] = new Color(1f, 1f, 1f, a);
        }
        tex.MarkAllDirty();
        return tex;
    }

    /// <summary>Warm floor boards with seams and a soft grain (shared by the work floor and the shop).</summary>
    public static Texture Planks(int size = 256)
    {
        var tex = new Texture(size, size) { name = "Shop/Planks", wrapMode = TextureWrapMode.Repeat };
        var px = tex.Pixels;
        var noise = new ValueNoise(77);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int board = y * 8 / size;
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            float grain = noise.At(u, v * 0.25f + board * 0.37f, 24) * 0.12f;
            float tone = 0.9f + ((board * 37) % 5) * 0.03f - grain;
            // Marks the two-pixel gap between boards and one end joint per board, moved by 61
            // pixels each time: at size 256 board 1 has its joint at x 195 and 196. The size must
            // be at least 8, or size / 8 is zero and the remainder throws.
            bool seam = (y % (size / 8)) < 2 || ((x + board * 61) % size) < 2;
            var c = new Color(0.70f * tone, 0.50f * tone, 0.33f * tone);
            px[y * size + x] = seam ? new Color(0.36f, 0.24f, 0.15f) : c;
        }
        tex.MarkAllDirty();
        return tex;
    }
}
