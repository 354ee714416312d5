/*
 * Paints the 512 by 512 textures that dress a carpet: the clean pattern, the film of grime, and
 * the stains with their mask. Each public method draws its random values from the seed first and
 * then fills rows in parallel, which works because a texel depends only on its coordinates and on
 * values fixed beforehand. Base hands each texel to the painter for the carpet's type, and the
 * painters test from one zone to the next and return at the first match. CarpetShapes supplies the
 * outline and local coordinates for all layers, so they line up when laid over each other.
 */
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Math;
using Platform.Rendering;

namespace Content.Carpet;

/// <summary>
/// The levels' layer textures, generated from a seed: the carpet's pattern in a palette (the shape's own
/// motif: bands and medallion, rings and rosette, laid bricks, petals), a grime film and the stains with their
/// mask. The same seed always gives the same pixels.
/// </summary>
public static class CarpetPatterns
{
    /// <summary>
    /// The side of the textures in texels. CarpetShapes.Size is something else: the width and depth
    /// of a carpet in local units.
    /// </summary>
    public const int Size = 512;

    /// <summary>Field, border, accent, light, dark.</summary>
    public readonly record struct Palette(Color Field, Color Border, Color Accent, Color Light, Color Dark);

    /// <summary>
    /// Dark is a second ground colour rather than a guaranteed darker one: in the fourth palette it
    /// is lighter than Field. Base may swap the two, which gives each palette two looks.
    /// </summary>
    public static readonly Palette[] Palettes =
    [
        new(new(0.66f, 0.13f, 0.16f), new(0.13f, 0.18f, 0.38f), new(0.88f, 0.64f, 0.22f), new(0.95f, 0.87f, 0.68f), new(0.12f, 0.50f, 0.50f)),
        new(new(0.45f, 0.58f, 0.42f), new(0.20f, 0.30f, 0.24f), new(0.92f, 0.74f, 0.42f), new(0.95f, 0.92f, 0.80f), new(0.62f, 0.30f, 0.25f)),
        new(new(0.18f, 0.42f, 0.62f), new(0.10f, 0.17f, 0.32f), new(0.95f, 0.78f, 0.38f), new(0.92f, 0.93f, 0.92f), new(0.80f, 0.36f, 0.30f)),
        new(new(0.78f, 0.42f, 0.25f), new(0.34f, 0.20f, 0.14f), new(0.22f, 0.46f, 0.46f), new(0.96f, 0.88f, 0.72f), new(0.92f, 0.70f, 0.34f)),
        new(new(0.46f, 0.24f, 0.44f), new(0.20f, 0.12f, 0.26f), new(0.90f, 0.65f, 0.35f), new(0.95f, 0.88f, 0.84f), new(0.30f, 0.55f, 0.55f)),
        new(new(0.86f, 0.66f, 0.24f), new(0.40f, 0.25f, 0.12f), new(0.20f, 0.40f, 0.56f), new(0.97f, 0.93f, 0.80f), new(0.70f, 0.26f, 0.20f)),
        new(new(0.86f, 0.52f, 0.56f), new(0.44f, 0.20f, 0.28f), new(0.38f, 0.60f, 0.50f), new(0.98f, 0.93f, 0.88f), new(0.90f, 0.74f, 0.44f)),
        new(new(0.26f, 0.30f, 0.56f), new(0.86f, 0.76f, 0.56f), new(0.88f, 0.42f, 0.34f), new(0.94f, 0.92f, 0.86f), new(0.14f, 0.16f, 0.30f)),
    ];

    public enum Grime { Mud, Dust, Soot }

    public enum Stain { Tea, Wine, Ink, Grass, Burn }

    /// <summary>
    /// Mud has no arm of its own and takes the last one, as would any value added to the enum
    /// without a colour.
    /// </summary>
    private static Color GrimeColor(Grime g) => g switch
    {
        Grime.Dust => new(0.50f, 0.47f, 0.41f),
        Grime.Soot => new(0.20f, 0.18f, 0.17f),
        _ => new(0.40f, 0.31f, 0.17f),
    };

    /// <summary>
    /// Tea is covered by the last arm, so a new stain without an arm would come out in the tea
    /// colour.
    /// </summary>
    private static Color StainColor(Stain s) => s switch
    {
        Stain.Wine => new(0.36f, 0.05f, 0.13f),
        Stain.Ink => new(0.08f, 0.10f, 0.26f),
        Stain.Grass => new(0.20f, 0.30f, 0.09f),
        Stain.Burn => new(0.09f, 0.07f, 0.05f),
        _ => new(0.22f, 0.12f, 0.06f),
    };

    /// <summary>The carpet's pattern; its alpha softens the outline (tassels on the short ends of Classic and Brick).</summary>
    public static Texture Base(string name, CarpetType type, Palette p, int seed)
    {
        var tex = new Texture(Size, Size) { name = name };
        // All draws happen here, before the parallel loop, because Random is not made for use by
        // several threads. The order of the draws is part of the result: adding one in between
        // changes every later value for the same seed.
        var rng = new Random(seed);
        // The counts are even: 8, 10 or 12 for motifU and petals, and 12, 14 or 16 for motifV. A
        // whole number of petals also lets the ring pattern meet itself where the angle wraps
        // around.
        int motifU = 8 + 2 * rng.Next(3), motifV = 12 + 2 * rng.Next(3), petals = 8 + 2 * rng.Next(3);
        float ringScale = 5f + rng.Next(3);
        bool swap = rng.Next(2) == 1;
        var field = swap ? p.Dark : p.Field;
        var dark = swap ? p.Field : p.Dark;
        var pixels = new Color32[Size * Size];
        // Rows in parallel: each texel depends on its own coordinates only, so the result is the same however the rows are split.
        Parallel.For(0, Size, y =>
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                var (lx, lz) = CarpetShapes.Local(type, u, v);
                float a = 1f;
                Color c;
                switch (type)
                {
                    case CarpetType.Circle: c = Rings(p, field, dark, lx, lz, petals, ringScale); a = CarpetShapes.EdgeAlpha(type, u, v); break;
                    case CarpetType.Flower: c = Petals(p, field, dark, lx, lz); a = CarpetShapes.EdgeAlpha(type, u, v); break;
                    case CarpetType.Brick: c = Bricks(p, field, dark, u, v, lx, lz, seed, out a); break;
                    default: c = Classic(p, field, dark, u - 0.5f, v - 0.5f, x, motifU, motifV, out a); break;
                }
                // Darkens every fourth diagonal in both directions, to look like threads. At (1,
                // 3) the sum is 4, which gives 0.90; at (5, 1) the sum is 6 but the difference is
                // 4, which gives 0.95. Where both match, the first wins. Only the colour is
                // scaled, not the alpha.
                float weave = ((x + y) & 3) == 0 ? 0.90f : ((x - y) & 3) == 0 ? 0.95f : 1f;
                pixels[y * Size + x] = new Color(c.r * weave, c.g * weave, c.b * weave, a);
            }
        });
        tex.SetPixels32(pixels);
        tex.MarkAllDirty();
        return tex;
    }

    private static Color Classic(Palette p, Color field, Color dark, float u, float v, int x, int motifU, int motifV, out float a)
    {
        a = 1f;
        // The outer 3% at each short end is tassels: four texels of thread, then four clear ones.
        // Dirt repeats this limit of 0.47, so change both together.
        if (MathF.Abs(v) > 0.47f)
        {
            a = (x % 8) < 4 ? 1f : 0f;
            return p.Light;
        }
        // Stretches v so that the woven part, which ends at 0.47, reaches 0.5 just as u does. The
        // border bands below can then use one set of limits for all four sides.
        float ev = MathF.Abs(v) / 0.47f * 0.5f;
        float edge = MathF.Max(MathF.Abs(u), ev);
        if (edge > 0.44f) return p.Border;
        if (edge > 0.42f) return p.Accent;
        // Diagonal stripes. Adding 1 keeps the value positive, since a cast to int rounds towards
        // zero and would make a double stripe there. At u = 0.40, v = 0.01 it gives 56, even, so
        // light; at v = 0.03 it gives 57, so dark.
        if (edge > 0.38f) return ((int)((u + v + 1f) * 40f) & 1) == 0 ? p.Light : dark;
        if (edge > 0.36f) return p.Accent;
        // The central medallion is a diamond. The factor 1.4 narrows it across: its outer limit of
        // 0.18 is reached at v = 0.18 but already at u = 0.129.
        float d = MathF.Abs(u) * 1.4f + MathF.Abs(v);
        if (d < 0.10f) return p.Accent;
        if (d < 0.16f) return p.Border;
        if (d < 0.18f) return p.Light;
        // The position within a repeating cell, from -0.5 to 0.5 with 0 in its centre. Floor keeps
        // this right for negative u and v, so the small diamonds repeat evenly across the middle.
        float mu = u * motifU - MathF.Floor(u * motifU) - 0.5f, mv = v * motifV - MathF.Floor(v * motifV) - 0.5f;
        float motif = MathF.Abs(mu) + MathF.Abs(mv);
        return motif < 0.18f ? p.Light : motif < 0.24f ? dark : field;
    }

    private static Color Rings(Palette p, Color field, Color dark, float x, float z, int petals, float ringScale)
    {
        // Scales the distance so that rho is 1 at 1.05 local units from the centre. The bands
        // below are tested from the rim inwards, and then the centre, so each test relies on the
        // earlier ones having returned.
        float rho = MathF.Sqrt(x * x + z * z) / 1.05f, theta = MathF.Atan2(z, x);
        // Splits the rim into 48 segments of alternating colour. The count is even, so the colours
        // still alternate where the angle jumps from pi to -pi.
        if (rho > 0.90f) return (((int)((theta + MathF.PI) / (2f * MathF.PI) * 48f)) & 1) == 0 ? p.Border : Color.Lerp(p.Border, p.Light, 0.25f);
        if (rho > 0.86f) return p.Accent;
        if (rho > 0.80f) return p.Border;
        if (rho > 0.77f) return p.Light;
        if (rho < 0.10f) return p.Accent;
        if (rho < 0.16f) return p.Border;
        // The rosette's edge swings between 0.22 and 0.38, with one lobe per petal; its outermost
        // 0.04 is the accent outline.
        float rosette = 0.30f + 0.08f * MathF.Cos(petals * theta);
        if (rho < rosette) return rho < rosette - 0.04f ? p.Light : p.Accent;
        // A ring of diamonds in the field.
        float ring = rho * ringScale - MathF.Floor(rho * ringScale) - 0.5f;
        // Gives petals * 2 diamonds per ring, so 16 for 8 petals. As this is a whole number, no
        // diamond is cut where the angle wraps.
        float around = theta / (2f * MathF.PI) * petals * 2f;
        float spoke = around - MathF.Floor(around) - 0.5f;
        float diamond = MathF.Abs(ring) * 1.6f + MathF.Abs(spoke);
        return diamond < 0.16f ? p.Light : diamond < 0.22f ? dark : field;
    }

    private static Color Petals(Palette p, Color field, Color dark, float x, float z)
    {
        float rho = MathF.Sqrt(x * x + z * z), theta = MathF.Atan2(z, x);
        // The distance as a share of the flower's radius at this angle, so limits on t follow the
        // petals' outline while limits on rho draw round circles in the middle.
        float t = rho / CarpetShapes.FlowerRadius(theta);
        if (t > 0.93f) return p.Border;
        if (t > 0.89f) return p.Accent;
        if (rho < 0.16f) return p.Accent;
        if (rho < 0.22f) return p.Border;
        if (rho < 0.30f) return ((int)((theta + MathF.PI) / (2f * MathF.PI) * 24f) & 1) == 0 ? p.Light : p.Accent;
        // Each petal's middle vein and a lighter heart towards the centre.
        float sector = theta / (MathF.PI / 3f);
        // Veins lie at every multiple of 60 degrees. The limit of 0.025 sectors makes each one 1.5
        // degrees wide on either side. This test comes before the dark ring at 0.74 to 0.78, so
        // the veins run across it.
        float off = MathF.Abs(sector - MathF.Round(sector));
        if (off < 0.025f && t < 0.82f) return p.Light;
        // The share of light colour grows towards the centre: at t = 0.5 it is 0.275, and at the
        // outline it is 0.
        float heart = Mathf.Clamp01(1f - t) * 0.55f;
        var c = Color.Lerp(field, p.Light, heart);
        if (t > 0.74f && t < 0.78f) return dark;
        return c;
    }

    private static Color Bricks(Palette p, Color field, Color dark, float u, float v, float x, float z, int seed, out float a)
    {
        a = 1f;
        var (w, d) = CarpetShapes.Size(CarpetType.Brick);
        if (MathF.Abs(v - 0.5f) > 0.475f)
        {
            // Turns u back into the texel column, since (x + 0.5) / 512 * 512 cuts to x. The
            // tassels so follow the same four on, four off rhythm as on Classic.
            int thread = (int)(u * Size);
            a = (thread % 8) < 4 ? 1f : 0f;
            return p.Light;
        }
        // Distances to the long side and to the line where the tassels begin. The smaller one
        // decides the border band, so the bands have equal width on all sides.
        float ex = w * 0.5f - MathF.Abs(x), ez = d * 0.475f - MathF.Abs(z);
        float edge = MathF.Min(ex, ez);
        if (edge < 0.07f) return p.Border;
        if (edge < 0.09f) return p.Accent;
        if (edge < 0.11f) return p.Border;
        // Laid bricks: rows across the runner, every other row shifted by half a brick.
        const float bw = 0.22f, bh = 0.11f;
        float row = z / bh;
        int r = (int)MathF.Floor(row);
        // Odd rows are shifted by half a brick. For z = 0.15, row is 1.36 and r is 1, so x = 0
        // gives col 0.5, the middle of a brick. Floor and the bit test also hold for negative
        // rows, so the bond carries on through the centre.
        float col = x / bw + ((r & 1) == 0 ? 0f : 0.5f);
        int k = (int)MathF.Floor(col);
        float fr = row - r, fc = col - k;
        // Both limits give joints of the same width, 0.12 * 0.11 = 0.0132 and 0.06 * 0.22 =
        // 0.0132. Changing a brick's size means changing its limit too.
        if (fr < 0.12f || fc < 0.06f) return p.Light;
        // Mixes row, column and seed so that each brick has one fixed tone without a shared random
        // generator, which the parallel rows could not use. The products are meant to wrap on
        // overflow. Tones 2 to 4 blend 16, 24 and 32% of the dark colour into the field.
        uint h = (uint)(r * 73856093) ^ (uint)(k * 19349663) ^ (uint)seed;
        h = (h ^ (h >> 13)) * 1274126177u;
        int tone = (int)((h >> 16) % 5);
        return tone switch { 0 => dark, 1 => p.Accent, _ => Color.Lerp(field, dark, tone * 0.08f) };
    }

    /// <summary>A grime film of a few octaves of noise, alpha 0.75 to 0.95, faded out over the soft outline.</summary>
    public static Texture Dirt(string name, CarpetType type, Grime grime, int seed)
    {
        var tex = new Texture(Size, Size) { name = name };
        var noise = new ValueNoise(seed);
        var tone = GrimeColor(grime);
        var pixels = new Color32[Size * Size];
        Parallel.For(0, Size, y =>
        {
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                // The weights add up to 1, so n keeps the range of the noise. With n = 0.5 the
                // brightness factor is 1 and the alpha 0.85. Many rows call the noise at once, so
                // At must not change any state.
                float n = 0.5f * noise.At(u, v, 5) + 0.3f * noise.At(u, v, 11) + 0.2f * noise.At(u, v, 23);
                float k = 0.75f + 0.5f * n;
                // The grime lies on the pile, not on the tassels.
                float edge = type switch
                {
                    CarpetType.Classic => MathF.Abs(v - 0.5f) > 0.47f ? 0f : 1f,
                    CarpetType.Brick => MathF.Abs(v - 0.5f) > 0.475f ? 0f : 1f,
                    _ => CarpetShapes.EdgeAlpha(type, (x + 0.5f) / Size, (y + 0.5f) / Size),
                };
                pixels[y * Size + x] = new Color(tone.r * k, tone.g * k, tone.b * k, (0.75f + 0.2f * n) * edge);
            }
        });
        tex.SetPixels32(pixels);
        tex.MarkAllDirty();
        return tex;
    }

    /// <summary>Stains (alpha 1 inside, 0 outside) well inside the outline, and their mask: the stains slightly grown, white on clear.</summary>
    public static (Texture Spots, Texture Mask) Stains(string name, CarpetType type, Stain stain, int seed)
    {
        var spots = new Texture(Size, Size) { name = name };
        var mask = new Texture(Size, Size) { name = name + "Mask" };
        var rng = new Random(seed);
        int count = 8 + rng.Next(7);
        var balls = new List<(float X, float Y, float R)>();
        var (w, d) = CarpetShapes.Size(type);
        // Each centre adds 2 to 4 balls until there are at least count * 2, so the total can pass
        // the goal by up to 3. A centre too near the outline is drawn again, so the loop needs a
        // shape that has room where Inside is 0.2 or more.
        while (balls.Count < count * 2)
        {
            float cx = 0.1f + 0.8f * rng.NextSingle(), cy = 0.1f + 0.8f * rng.NextSingle();
            var (lx, lz) = CarpetShapes.Local(type, cx, cy);
            if (CarpetShapes.Inside(type, lx, lz) < 0.2f) continue;
            int parts = 2 + rng.Next(3);
            for (int j = 0; j < parts; j++)
                balls.Add((cx + (rng.NextSingle() - 0.5f) * 0.06f, cy + (rng.NextSingle() - 0.5f) * 0.06f * w / d, 0.018f + 0.02f * rng.NextSingle()));
        }
        // Sum each ball's field only near it (beyond four radii it adds under 1/16).
        var fieldSum = new float[Size * Size];
        // Rows in parallel; each texel adds the balls in their order, so the sums do not depend on the split.
        Parallel.For(0, Size, y =>
        {
            foreach (var b in balls)
            {
                // The reach of a ball in texels: a radius of 0.02 gives 40.96, rounded up to 41.
                // Rows outside it are skipped, and the columns are clamped to the texture so that
                // the index stays in its row.
                int r = (int)MathF.Ceiling(b.R * 4f * Size);
                int bx = (int)(b.X * Size), by = (int)(b.Y * Size);
                if (y < by - r || y >= by + r) continue;
                for (int x = System.Math.Max(0, bx - r); x < System.Math.Min(Size, bx + r); x++)
                {
                    float dx = x / (float)Size - b.X, dy = y / (float)Size - b.Y;
                    // The added 1e-6 prevents a division by zero on a ball's centre. Each row
                    // writes only its own part of the array, so no lock is needed.
                    fieldSum[y * Size + x] += b.R * b.R / (dx * dx + dy * dy + 1e-6f);
                }
            }
        });
        var colour = StainColor(stain);
        var sp = spots.Pixels;
        var mp = mask.Pixels;
        for (int i = 0; i < fieldSum.Length; i++)
        {
            float f = fieldSum[i];
            // A lone ball passes 1 exactly inside its radius. Neighbours merge: a texel at 1.2
            // radii from two equal balls sums to 1.39 and is filled too. The mask's lower limit of
            // 0.7 reaches about 1.2 radii, so it covers every stained texel and a rim around it.
            sp[i] = f > 1f ? new Color(colour.r, colour.g, colour.b, 1f) : new Color(0f, 0f, 0f, 0f);
            mp[i] = f > 0.7f ? new Color(1f, 1f, 1f, 1f) : new Color(0f, 0f, 0f, 0f);
        }
        spots.MarkAllDirty();
        mask.MarkAllDirty();
        return (spots, mask);
    }
}
