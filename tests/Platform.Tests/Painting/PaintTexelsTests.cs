/*
 * Compares the optimised painting of PaintableObject with a slow painter written out in this
 * class. Two carpets start with the same bytes; random strokes go to one through PaintCapsuleLocal
 * or PaintBoxLocal and to the other through ReferencePaint, and pixels, marked areas and versions
 * must then agree. ReferencePaint gets its weights from CapsuleWeight or BoxWeight and its colours
 * from ReferenceApply. A second test skips the painting and compares CapsuleWeights with
 * CapsuleWeight bit by bit. Fixed random seeds make a failing stroke or point repeatable.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Math;
using Platform.Painting;
using Platform.Rendering;
using Platform.Testing;
using static Platform.Tests.Painting.PaintFixture;

namespace Platform.Tests.Painting;

/// <summary>
/// The painting loops against a plain texel-by-texel painter kept here: every tile the box meets, every
/// covered texel in it weighed and blended through the kind's formula, one changed area marked per tile.
/// </summary>
[Collection("engine")]
public class PaintTexelsTests
{
    private const int Size = 60;

    [Fact]
    public void Strokes_give_the_same_bytes_and_changed_areas_as_texel_by_texel_painting()
    {
        using var host = new HeadlessHost();
        var rng = new Random(5);
        // a quarter of the texture left uncovered, groups with one and with two layers, originals from a texture
        var mesh = Grid(cells: 6, uMax: 0.75f);
        // One noise texture serves two purposes: it is the original that the layers start from and
        // the shape of some of the decals.
        var shape = Noise(rng, 16);
        var tested = Carpet(mesh, shape);
        var reference = Carpet(mesh, shape);
        for (int l = 0; l < tested.Layers.Count; l++)
        {
            var texels = MemoryMarshal.Cast<Color32, uint>(tested.Layers[l].Pixels);
            for (int i = 0; i < texels.Length; i++)
            {
                // clear (mostly zero, some with colour left), opaque, between; a few with colour above alpha
                uint alpha = rng.Next(4) switch { 0 or 1 => 0u, 2 => 255u, _ => (uint)rng.Next(1, 255) };
                // Five of six clear texels are wholly zero and the sixth keeps random colour bits.
                // The upper bound 0x1000000 is exclusive, so the colour fills the low 24 bits and
                // leaves the top byte for alpha.
                uint colour = alpha == 0 && rng.Next(6) != 0 ? 0u : (uint)rng.Next(0, 0x1000000);
                // Seven of eight texels with alpha get colour channels no greater than it, as
                // premultiplied colour requires. The rest break that rule on purpose, so both
                // painters must treat such input alike.
                if (alpha > 0 && rng.Next(8) != 0)
                    colour = (uint)rng.Next((int)alpha + 1) | (uint)rng.Next((int)alpha + 1) << 8 | (uint)rng.Next((int)alpha + 1) << 16;
                texels[i] = alpha << 24 | colour;
            }
            // The painters change texels in place, so the two carpets have to start from identical
            // bytes or the first comparison means nothing.
            texels.CopyTo(MemoryMarshal.Cast<Color32, uint>(reference.Layers[l].Pixels));
        }
        float[] hardness = [0f, 0.4f, 0.5f, 0.6f, 0.8f, 1f];
        for (int s = 0; s < 400; s++)
        {
            // The kind changes with every stroke and the capsule's form with every sixth, so all
            // 18 pairs come round in 18 strokes.
            var kind = (PaintBlendKind)(s % 6);
            var color = new Color(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), rng.Next(4) == 0 ? 1f : rng.NextSingle());
            var brush = new PaintBrush(kind, color, rng.Next(4) == 0 ? 1f : rng.NextSingle(), hardness[rng.Next(hardness.Length)], rng.Next(4));
            // Centres reach 0.7 on a carpet that ends at 0.5, so some strokes hang over the border
            // or miss it.
            var a = new Vector3(rng.NextSingle() * 1.4f - 0.7f, rng.NextSingle() * 0.04f - 0.02f, rng.NextSingle() * 1.4f - 0.7f);
            // spheres, short and long capsules, from a texel wide to most of the carpet
            var b = (s / 6 % 3) switch { 0 => a, 1 => a + new Vector3(0.02f, 0f, -0.01f), _ => new Vector3(rng.NextSingle() - 0.5f, 0f, rng.NextSingle() - 0.5f) };
            // The three ranges are 0.5 to 2.5 texels, 0.05 to 0.25 units, and anything below 0.6,
            // which may be as small as zero.
            float radius = rng.Next(3) switch { 0 => (0.5f + rng.NextSingle() * 2f) / Size, 1 => 0.05f + rng.NextSingle() * 0.2f, _ => rng.NextSingle() * 0.6f };
            // Marks are cleared before each stroke, so the rectangles compared below describe this
            // stroke alone and not a growing union.
            ClearMarks(tested);
            ClearMarks(reference);
            // Strokes 24, 49, 74 and so on are decals, 16 of the 400. Their numbers alternate
            // between even and odd, so they alternate between no shape and the noise shape.
            if (s % 25 == 24)
            {
                // a decal whose box reaches further than the box its caller gives
                var toBox = Matrix4x4.CreateTranslation(-a) * Matrix4x4.CreateScale(1f / (radius * 2f + 0.01f));
                // The decal reaches radius + 0.005 from its centre, but the box handed over
                // reaches only half the radius. That box picks the tiles; inside a picked tile,
                // texels beyond the box are still painted if the decal covers them.
                var small = new Vector3(radius * 0.5f);
                tested.PaintBoxLocal(toBox, a - small, a + small, s % 2 == 0 ? null : shape, brush);
                ReferencePaint(reference, a - small, a + small, p => BoxWeight(p, toBox, s % 2 == 0 ? null : shape, brush), brush);
            }
            else
            {
                tested.PaintCapsuleLocal(a, b, radius, brush);
                // A stroke without radius or opacity must leave the tested carpet as it was, so
                // the reference is not painted at all.
                if (radius > 0f && brush.Opacity > 0f)
                    ReferencePaint(reference, Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius),
                        p => CapsuleWeight(p, a, b, radius, brush), brush);
            }
            for (int l = 0; l < tested.Layers.Count; l++)
            {
                var t = tested.Layers[l];
                var r = reference.Layers[l];
                Assert.True(MemoryMarshal.Cast<Color32, uint>(r.Pixels).SequenceEqual(MemoryMarshal.Cast<Color32, uint>(t.Pixels)),
                    $"stroke {s} ({kind}, hardness {brush.Hardness}, radius {radius}): layer {l} differs");
                // Equal pixels are not enough: the rectangles and the version must match too, so
                // painting the right texels but marking a wider area fails.
                Assert.Equal(r.DirtyRect, t.DirtyRect);
                Assert.Equal(r.ModifiedRect, t.ModifiedRect);
                Assert.Equal(r.Version, t.Version);
            }
        }

        // once the loops are compiled, a stroke allocates nothing
        var warm = new PaintBrush(PaintBlendKind.Subtract, Color.white, 0.6f, 0.5f, 1);
        tested.PaintCapsuleLocal(Vector3.Zero, new Vector3(0.1f, 0f, 0f), 0.2f, warm);
        long before = GC.GetAllocatedBytesForCurrentThread();
        tested.PaintCapsuleLocal(new Vector3(0.1f, 0f, 0f), new Vector3(0.2f, 0f, 0.05f), 0.2f, warm);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Capsule_weights_equal_the_texel_by_texel_weights_to_the_bit()
    {
        var rng = new Random(3);
        // 4099 is 4096 + 3, so three points remain after vectors of 4, 8 or 16 floats.
        const int n = 4099; // a tail after the last whole vector
        float[] x = new float[n], y = new float[n], z = new float[n];
        var weights = new float[n];
        float[] hardness = [0f, 0.4f, 0.5f, 0.6f, 0.8f, 1f];
        for (int s = 0; s < 300; s++)
        {
            var a = new Vector3(rng.NextSingle() * 4f - 2f, rng.NextSingle() * 0.1f, rng.NextSingle() * 4f - 2f);
            // A third of the capsules are spheres, a third are very short, and the others extend
            // up to one unit along x and z.
            var b = s % 3 == 0 ? a : a + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() * 0.01f, rng.NextSingle() - 0.5f) * (s % 3 == 1 ? 0.05f : 2f);
            float radius = s % 4 == 0 ? 0.001f + rng.NextSingle() * 0.01f : 0.05f + rng.NextSingle() * 0.5f;
            var brush = new PaintBrush(PaintBlendKind.Subtract, Color.white, 0.05f + rng.NextSingle(), hardness[s % hardness.Length], 1);
            var min = Vector3.Min(a, b) - new Vector3(radius);
            var max = Vector3.Max(a, b) + new Vector3(radius);
            for (int i = 0; i < n; i++)
            {
                // points anywhere in the box, on the capsule's edge, on the hardness ring, and on the box's faces
                var along = Vector3.Lerp(a, b, rng.Next(3) switch { 0 => 0f, 1 => 1f, _ => rng.NextSingle() });
                var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
                // The factor stays within 0.000005 of 1, which puts points a hair inside or
                // outside a boundary, where a different rounding would flip the result.
                float jitter = 1f + (rng.NextSingle() - 0.5f) * 1e-5f;
                // whole vectors of one kind, so that a vector's quick test meets the edge too
                int block = i / 8;
                // In the last case the block number also picks the end, axis and sign. Block 7
                // gives a + radius on x, block 15 b + radius on x, block 23 a + radius on y, and
                // block 55 a - radius on x. All twelve combinations take 96 blocks, or 768 points.
                var p = (block % 8) switch
                {
                    0 or 1 => Vector3.Lerp(min, max, new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle())),
                    2 or 3 or 4 => along + dir * radius * jitter,
                    5 => along + dir * radius * brush.Hardness * jitter,
                    6 => Face(rng, min, max, jitter),
                    // where the capsule touches its box
                    _ => (block / 8 % 2 == 0 ? a : b) + ((block / 16 % 3) switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ }) * (block / 48 % 2 == 0 ? radius : -radius) * jitter,
                };
                x[i] = p.X;
                y[i] = p.Y;
                z[i] = p.Z;
            }
            PaintableObject.CapsuleWeights(a, b, radius, brush, x, y, z, weights);
            for (int i = 0; i < n; i++)
            {
                float expected = CapsuleWeight(new Vector3(x[i], y[i], z[i]), a, b, radius, brush);
                // Comparing bits allows no tolerance and even tells 0 from -0, so the order of
                // operations in CapsuleWeight matters: regrouping its arithmetic can break the
                // test.
                if (BitConverter.SingleToInt32Bits(expected) != BitConverter.SingleToInt32Bits(weights[i]))
                    Assert.Fail($"capsule {s}, point {i}: {weights[i]:R} where texel by texel {expected:R}");
            }
        }

        // Takes a random point in the box and moves one coordinate onto the lower or upper face.
        // The jitter scales the distance from the centre, so the point ends up just inside or just
        // outside.
        static Vector3 Face(Random rng, Vector3 min, Vector3 max, float jitter)
        {
            var p = Vector3.Lerp(min, max, new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()));
            var centre = (min + max) * 0.5f;
            return rng.Next(3) switch
            {
                0 => p with { X = centre.X + ((rng.Next(2) == 0 ? min.X : max.X) - centre.X) * jitter },
                1 => p with { Y = centre.Y + ((rng.Next(2) == 0 ? min.Y : max.Y) - centre.Y) * jitter },
                _ => p with { Z = centre.Z + ((rng.Next(2) == 0 ? min.Z : max.Z) - centre.Z) * jitter },
            };
        }
    }

    /// <summary>
    /// The fixture numbers five layers 0 to 4, and the groups are then rewritten. The call names
    /// PaintFixture because this class's own Carpet hides the statically imported one.
    /// </summary>
    private static PaintableObject Carpet(Mesh mesh, Texture original)
    {
        // groups 0, 1, 1, 2, 3: the second group paints two layers at once
        var carpet = PaintFixture.Carpet(Size, mesh, Color.white, Color.white, Color.white, Color.white, Color.white);
        int[] groups = [0, 1, 1, 2, 3];
        for (int l = 0; l < groups.Length; l++)
        {
            carpet.Layers[l].Group = groups[l];
            carpet.Layers[l].Texture = original;
            carpet.Layers[l].Color = new Color(1f, 0.9f, 0.8f, l == 3 ? 0.5f : 1f);
            carpet.Layers[l].Replace();
        }
        return carpet;
    }

    private static Texture Noise(Random rng, int size)
    {
        var texture = new Texture(size, size);
        for (int i = 0; i < texture.Pixels.Length; i++)
            texture.Pixels[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
        return texture;
    }

    private static void ClearMarks(PaintableObject carpet)
    {
        foreach (var layer in carpet.Layers)
        {
            layer.ClearDirty();
            layer.ClearModified();
        }
    }

    /// <summary>
    /// Finds the nearest point of the segment, then weighs by distance over radius. With a at 0, b
    /// at 2 and the point at 3 on x, s is 1.5 clamped to 1 and d2 is 1; a radius of 2 then gives
    /// Falloff(0.5). When a equals b the division is skipped, as the length would be zero.
    /// </summary>
    private static float CapsuleWeight(Vector3 point, Vector3 a, Vector3 b, float radius, in PaintBrush brush)
    {
        var ab = b - a;
        float abLen2 = (b - a).LengthSquared(), r2 = radius * radius, invR = 1f / radius;
        var ap = point - a;
        float d2;
        if (abLen2 > 0f)
        {
            float s = System.Math.Clamp(Vector3.Dot(ap, ab) / abLen2, 0f, 1f);
            d2 = (ap - ab * s).LengthSquared();
        }
        else d2 = ap.LengthSquared();
        // The edge itself is outside: a distance equal to the radius weighs nothing.
        if (d2 >= r2) return 0f;
        return brush.Hardness >= 1f ? brush.Opacity : brush.Opacity * brush.Falloff(MathF.Sqrt(d2) * invR);
    }

    /// <summary>
    /// In box space the decal runs from -0.5 to 0.5 on each axis, faces included. Adding 0.5 to x
    /// and y gives the shape's texture coordinates, while z only limits the depth.
    /// </summary>
    private static float BoxWeight(Vector3 point, Matrix4x4 localToBox, Texture? shape, in PaintBrush brush)
    {
        var q = Vector3.Transform(point, localToBox);
        if (MathF.Abs(q.X) > 0.5f || MathF.Abs(q.Y) > 0.5f || MathF.Abs(q.Z) > 0.5f) return 0f;
        float alpha = shape is null ? 1f : PaintableTextureLayer.Sample(shape, q.X + 0.5f, q.Y + 0.5f).a;
        return brush.Opacity * alpha;
    }

    /// <summary>
    /// The box only selects tiles; weightAt alone decides about the texels inside them. The layers
    /// of the brush's group are painted together and receive the same marked rectangle.
    /// </summary>
    private static void ReferencePaint(PaintableObject carpet, Vector3 min, Vector3 max, Func<Vector3, float> weightAt, PaintBrush brush)
    {
        var map = carpet.Map;
        var targets = carpet.Layers.Where(l => l.Group == brush.Group).ToArray();
        if (targets.Length == 0) return;
        for (int t = 0; t < map.TileMin.Length; t++)
        {
            if (!map.TileIntersects(t, min, max)) continue;
            // Tiles are numbered row by row: with 4 tiles across, tile 6 is column 2, row 1. The
            // loops stop at the map's width and height, since the last tiles may be cut short.
            int x0 = t % map.TilesX * SurfaceMap.TileSize, y0 = t / map.TilesX * SurfaceMap.TileSize;
            // These values mean an empty rectangle. rx1 stays -1 until some texel really changes.
            int rx0 = int.MaxValue, ry0 = int.MaxValue, rx1 = -1, ry1 = -1;
            for (int y = y0; y < System.Math.Min(map.Height, y0 + SurfaceMap.TileSize); y++)
                for (int x = x0; x < System.Math.Min(map.Width, x0 + SurfaceMap.TileSize); x++)
                {
                    int i = y * map.Width + x;
                    if (map.Coverage[i] == 0) continue;
                    float weight = weightAt(map.Positions[i]);
                    if (weight <= 0f) continue;
                    bool any = false;
                    foreach (var layer in targets)
                    {
                        var before = layer.Pixels[i];
                        var o = layer.Original[i];
                        var result = ReferenceApply(brush, new Vector4(before.r, before.g, before.b, before.a), new Vector4(o.r, o.g, o.b, o.a), weight);
                        // Adding 0.5 before the cast rounds to the nearest byte, so 127.6 becomes
                        // 128. The clamp keeps the cast within 0 to 255.
                        result = Vector4.Clamp(result + new Vector4(0.5f), Vector4.Zero, new Vector4(255f));
                        byte alpha = (byte)result.W;
                        // Colour is premultiplied and may not exceed alpha after rounding: red 101
                        // with alpha 100 is stored as 100.
                        var after = new Color32(System.Math.Min((byte)result.X, alpha), System.Math.Min((byte)result.Y, alpha), System.Math.Min((byte)result.Z, alpha), alpha);
                        // A texel that keeps its bytes does not widen the marked area, even when
                        // its weight is above zero.
                        if (after == before) continue;
                        layer.Pixels[i] = after;
                        any = true;
                    }
                    if (!any) continue;
                    rx0 = System.Math.Min(rx0, x);
                    rx1 = System.Math.Max(rx1, x);
                    ry0 = System.Math.Min(ry0, y);
                    ry1 = System.Math.Max(ry1, y);
                }
            // The maxima are inclusive, hence the + 1 in the sizes. A change in one layer marks
            // all layers of the group.
            if (rx1 >= 0)
                foreach (var layer in targets) layer.MarkPainted(new RectInt(rx0, ry0, rx1 - rx0 + 1, ry1 - ry0 + 1));
        }
    }

    /// <summary>
    /// Works on premultiplied values from 0 to 255, while the brush colour is plain 0 to 1. cp is
    /// that colour multiplied by its alpha and scaled to match. Results may leave the range, since
    /// the caller clamps them.
    /// </summary>
    private static Vector4 ReferenceApply(in PaintBrush brush, Vector4 p, Vector4 original, float w)
    {
        var c = (Vector4)brush.Color;
        var cp = new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W) * 255f;
        switch (brush.Kind)
        {
            case PaintBlendKind.AlphaBlend:
                return cp * w + p * (1f - c.W * w);
            case PaintBlendKind.Replace:
                return Vector4.Lerp(p, cp, w);
            case PaintBlendKind.ReplaceOriginal:
                return Vector4.Lerp(p, original, w);
            case PaintBlendKind.Subtract:
            {
                // An empty texel has nothing to take away, and p.W is the divisor below.
                if (p.W <= 0f) return p;
                // Alpha 200 under an opaque brush at weight 0.5 falls by 127.5 to 72.5. All four
                // channels are then scaled by 72.5 / 200, which keeps the colour premultiplied.
                float a = MathF.Max(0f, p.W - c.W * w * 255f);
                return p * (a / p.W);
            }
            case PaintBlendKind.Additive:
                return p + cp * w;
            case PaintBlendKind.Multiply:
                return Vector4.Lerp(p, p * c, w);
            default:
                return p;
        }
    }
}
