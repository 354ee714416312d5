/*
 * Checks texture painting on a small carpet: which texels a brush, tool, decal or particle
 * changes, how layers combine into the albedo, and how a counter reports texels that differ from a
 * reference. Tests that build scene objects create a HeadlessHost first, because those objects are
 * made without being handed one. A typical test builds a carpet with one layer per colour, paints
 * it, steps the host and compares bytes or counts with values from geometry or plain reference
 * code. Paint reaches layer bytes at once, but the albedo and the counts follow on a later step or
 * a direct Composite or Recount call.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Math;
using Platform.Painting;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using static Platform.Tests.Painting.PaintFixture;

namespace Platform.Tests.Painting;

/// <summary>
/// xUnit runs the classes of one collection one after another. Keep the attribute: scene objects
/// are created without naming a host, so nothing in these calls would keep the scenes of two
/// overlapping tests apart.
/// </summary>
[Collection("engine")]
public class PaintingTests
{
    private static readonly Color Dirt = new(0.4f, 0.3f, 0.2f, 1f);

    /// <summary>
    /// The counter's reference is Dirt, the layer's starting colour, so Count is the number of
    /// erased texels. Radius 10 gives an area of about 314 and accepts 299 to 329; the 5 % margin
    /// takes up the stepped edge of the disc.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(40)]
    public void Hard_subtract_sphere_erases_the_disc_area(int radiusTexels)
    {
        using var host = new HeadlessHost();
        var carpet = Carpet(512, null, Color.white, Dirt);
        var dirt = Layer(carpet, 1);
        var counter = Counter(dirt, Dirt);
        var brush = new PaintBrush(PaintBlendKind.Subtract, Color.white, 1f, 1f, 1);
        // Equal end points reduce the capsule to a sphere, and Texel(512) turns a radius in texels
        // into the length PaintCapsule takes.
        carpet.PaintCapsule(Vector3.Zero, Vector3.Zero, radiusTexels * Texel(512), brush);
        host.Step();
        double area = System.Math.PI * radiusTexels * radiusTexels;
        Assert.InRange(counter.Count, area * 0.95, area * 1.05);
        Assert.Equal(512 * 512, counter.Total);
    }

    /// <summary>
    /// Against Color.clear each opaque Dirt texel counts as changed, so Count must equal Total.
    /// Both are 8192 because texels outside the mesh's uv are left out; the full texture would give
    /// 16384.
    /// </summary>
    [Fact]
    public void Unmasked_total_is_the_covered_texels_only()
    {
        using var host = new HeadlessHost();
        // the mesh uses only the left half of the texture
        var carpet = Carpet(128, Grid(uMax: 0.5f), Dirt);
        var counter = Counter(Layer(carpet, 0), Color.clear);
        host.Step();
        Assert.Equal(64 * 128, counter.Total);
        Assert.Equal(64 * 128, counter.Count);
    }

    [Fact]
    public void Circular_mask_texture_limits_total_to_the_circle()
    {
        using var host = new HeadlessHost();
        var carpet = Carpet(512, null, Dirt);
        var mask = new Texture(256, 256);
        for (int y = 0; y < 256; y++)
        for (int x = 0; x < 256; x++)
        {
            // Distances run from texel centres, hence the 0.5, which keeps the circle symmetric.
            // Texels outside it are black but opaque, so a mask read by alpha alone would let the
            // whole square through.
            float dx = x + 0.5f - 128, dy = y + 0.5f - 128;
            mask.Pixels[y * 256 + x] = dx * dx + dy * dy < 100 * 100 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255);
        }
        var counter = Counter(Layer(carpet, 0), Color.clear);
        counter.MaskTexture = mask;
        counter.MaskReaderDirty = true;
        host.Step();
        double area = System.Math.PI * 200 * 200; // radius 100 of 256 is 200 of 512
        Assert.InRange(counter.Total, area * 0.98, area * 1.02);
        Assert.Equal(counter.Total, counter.Count);
    }

    /// <summary>
    /// The quad's four vertices coincide, so only its uv can define the mask. They run from 0.2 to
    /// 0.6, which on 100 texels is a square of 40 by 40.
    /// </summary>
    [Fact]
    public void Mask_mesh_counts_only_inside_its_quad()
    {
        using var host = new HeadlessHost();
        var carpet = Carpet(100, null, Dirt);
        var quad = new Mesh
        {
            vertices = [Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero],
            uv = [new(0.2f, 0.2f), new(0.2f, 0.6f), new(0.6f, 0.6f), new(0.6f, 0.2f)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        var dirt = Layer(carpet, 0);
        var counter = Counter(dirt, Color.clear);
        counter.MaskMesh = quad;
        host.Step();
        Assert.Equal(40 * 40, counter.Total);
        Assert.Equal(40 * 40, counter.Count);

        var erase = new PaintBrush(PaintBlendKind.Subtract, Color.white, 1f, 1f, 0);
        carpet.PaintCapsuleLocal(new Vector3(0.4f, 0, 0.4f), new Vector3(0.4f, 0, 0.4f), 0.05f, erase); // outside the quad
        // Recounts come about every tenth of a second, as the Updated test checks, so 0.15 s
        // leaves room for one after the paint.
        host.StepSeconds(0.15f);
        Assert.Equal(40 * 40, counter.Count);
        carpet.PaintCapsuleLocal(Vector3.Zero, Vector3.Zero, 0.05f, erase); // u, v = 0.5: inside
        host.StepSeconds(0.15f);
        // A radius of 0.05 is 5 texels here, an area of about 79, so some 70 to 90 texels leave
        // the count of 1600.
        Assert.InRange(counter.Count, 40 * 40 - 90, 40 * 40 - 70);
    }

    /// <summary>
    /// Compared with Color.clear, Count is the dirt that is left. The first stroke clears 0.2 * 64
    /// = 12.8 texels on each side of the middle row, so the count must lie strictly between none
    /// and all. The second has radius 1, more than the 0.71 from centre to corner, so nothing can
    /// remain.
    /// </summary>
    [Fact]
    public void Descending_counter_falls_to_zero_as_the_dirt_is_erased()
    {
        using var host = new HeadlessHost();
        var carpet = Carpet(64, null, Color.white, Dirt);
        var counter = Counter(Layer(carpet, 1), Color.clear);
        host.Step();
        Assert.Equal(64 * 64, counter.Count);
        var erase = new PaintBrush(PaintBlendKind.Subtract, Color.white, 1f, 1f, 1);
        carpet.PaintCapsuleLocal(new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0), 0.2f, erase);
        host.StepSeconds(0.15f);
        Assert.InRange(counter.Count, 1, 64 * 64 - 1);
        carpet.PaintCapsuleLocal(Vector3.Zero, Vector3.Zero, 1f, erase);
        host.StepSeconds(0.15f);
        Assert.Equal(0, counter.Count);
    }

    /// <summary>
    /// The watched layer starts at the counter's own reference colour, so the count begins at 0 and
    /// grows with paint. Radius 0.25 is 16 of 64 texels, an area of about 804.
    /// </summary>
    [Fact]
    public void Ascending_counter_starts_at_zero_and_rises_with_foam()
    {
        using var host = new HeadlessHost();
        var emptyColor = new Color(1, 1, 1, 0);
        var carpet = Carpet(64, null, Color.white, Dirt, Color.clear, emptyColor);
        var counter = Counter(Layer(carpet, 3), emptyColor);
        host.Step();
        Assert.Equal(0, counter.Count);
        var foam = new PaintBrush(PaintBlendKind.AlphaBlend, Color.white, 1f, 1f, 3);
        carpet.PaintCapsuleLocal(Vector3.Zero, Vector3.Zero, 0.25f, foam);
        host.StepSeconds(0.15f);
        double area = System.Math.PI * 16 * 16;
        Assert.InRange(counter.Count, area * 0.9, area * 1.1);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    public void Fully_transparent_texels_equal_whatever_their_rgb(float r1, float g1, float b1, float r2, float g2, float b2)
    {
        using var host = new HeadlessHost();
        var carpet = Carpet(32, null, new Color(r1, g1, b1, 0f));
        var counter = Counter(Layer(carpet, 0), new Color(r2, g2, b2, 0f));
        host.Step();
        Assert.Equal(0, counter.Count);
        Assert.Equal(32 * 32, counter.Total);
    }

    // A job's counter takes its buffers at the load; the next job's counter over a layer of that size takes them back.
    [Fact]
    public void A_reserved_counter_first_recount_allocates_nothing_and_a_destroyed_counter_leaves_its_buffers_to_the_next()
    {
        using var host = new HeadlessHost();
        // The code paths run once over another size first, so that the counts below are the recounts' own.
        var other = Carpet(48, null, Dirt);
        Counter(Layer(other, 0), Color.white).Recount();

        var carpet = Carpet(64, null, Dirt);
        var counter = carpet.sceneObject.AddComponent<ChangeCounter>();
        counter.PaintableTexture = Layer(carpet, 0);
        counter.Color = Color.white;
        // Reserve comes before the first reading, so that the buffers it takes are not charged to
        // Recount.
        counter.Reserve(64, 64);
        long before = GC.GetAllocatedBytesForCurrentThread();
        counter.Recount();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(64 * 64, counter.Total);
        Assert.Equal(64 * 64, counter.Count);

        // The step gives the removal a frame to finish before the next counter is made. That
        // counter never calls Reserve, so a recount without allocation means it took over the
        // buffers of the destroyed one.
        host.World.Destroy(counter);
        host.Step();
        var next = carpet.sceneObject.AddComponent<ChangeCounter>();
        next.PaintableTexture = Layer(carpet, 0);
        // With the layer's own colour as reference the result must be 0 where the first counter
        // had 4096, so results left over in reused buffers would show.
        next.Color = Dirt;
        before = GC.GetAllocatedBytesForCurrentThread();
        next.Recount();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(64 * 64, next.Total);
        Assert.Equal(0, next.Count);
    }

    /// <summary>
    /// Between 9 and 12 updates in one second means a period near 0.1 s. They arrive although
    /// nothing is painted meanwhile, and must cease after Unregister.
    /// </summary>
    [Fact]
    public void Updated_arrives_soon_after_register_and_after_every_recount()
    {
        using var host = new HeadlessHost();
        var carpet = Carpet(32, null, Dirt);
        var counter = carpet.sceneObject.AddComponent<ChangeCounter>();
        counter.PaintableTexture = Layer(carpet, 0);
        host.Step(3);
        var times = new List<float>();
        counter.Updated += () => times.Add(Platform.Core.Time.unscaledTime);
        float registeredAt = Platform.Core.Time.unscaledTime;
        counter.Register();
        host.StepSeconds(1.0f);
        Assert.NotEmpty(times);
        Assert.True(times[0] - registeredAt <= 0.2f, $"first update after {times[0] - registeredAt} s");
        Assert.InRange(times.Count, 9, 12);
        Assert.Equal(32 * 32, counter.Count);

        counter.Unregister();
        int before = times.Count;
        host.StepSeconds(0.5f);
        Assert.Equal(before, times.Count);
    }

    /// <summary>
    /// One dab per step would leave gaps, so an unbroken row shows that successive hits are joined
    /// into a stroke. The second pass holds the tool at height 0.8, beyond the 0.3 reach of
    /// HitNearby, and must change no byte.
    /// </summary>
    [Fact]
    public void Fast_drag_leaves_an_unbroken_stripe_and_a_lifted_tool_paints_nothing()
    {
        using var host = new HeadlessHost();
        const int size = 256;
        var carpet = Carpet(size, null, Color.white, Dirt);
        var dirt = Layer(carpet, 1);
        var tool = new SceneObject("tool");
        var painter = tool.AddComponent<SpherePainter>();
        painter.Radius = 2f / size;
        painter.Group = 1;
        painter.BlendMode = PaintBlendMode.Subtract;
        tool.AddComponent<HitNearby>().MaxDistance = 0.3f;

        // 50 steps across the carpet, about 4.6 texels per step against a brush 4 texels wide
        for (int i = 0; i <= 50; i++)
        {
            tool.transform.position = new Vector3(-0.45f + 0.9f * i / 50f, 0.1f, -0.2f);
            host.Step();
        }
        // z = -0.2 is v = 0.3, and 0.3 * 256 = 76.8 is cut to row 76. The columns checked, 13 to
        // 241, stay just inside the stroke's ends at u = 0.05 and 0.95.
        int row = (int)((-0.2f + 0.5f) * size);
        for (int x = (int)(0.05f * size) + 1; x < (int)(0.95f * size) - 1; x++)
            Assert.True(dirt.Pixels[row * size + x].a == 0, $"gap at texel {x}");

        // Pixels shows the live layer, so the comparison below needs a copy taken before the
        // second pass.
        var painted = dirt.Pixels.ToArray();
        for (int i = 0; i <= 50; i++)
        {
            // This pass runs along z = 0.2, where the dirt is still whole; over the erased stripe
            // a further subtraction would go unseen.
            tool.transform.position = new Vector3(-0.45f + 0.9f * i / 50f, 0.8f, 0.2f);
            host.Step();
        }
        Assert.True(painted.AsSpan().SequenceEqual(dirt.Pixels));
    }

    [Fact]
    public void Paint_reaches_only_the_painters_group_and_composites_the_changed_area()
    {
        using var host = new HeadlessHost();
        var carpet = Carpet(64, null, Color.red, new Color(0, 0, 1, 0));
        host.Step();
        Assert.Equal(new Color32(255, 0, 0, 255), carpet.Albedo.GetPixel32(10, 10));
        // Drops the changes recorded by the first composite, so that DirtyRect below covers the
        // new paint alone: a radius of 3.2 texels, about 6 or 7 across.
        carpet.Albedo.ClearDirty();

        var blue = new PaintBrush(PaintBlendKind.AlphaBlend, new Color(0, 0, 1, 0.5f), 1f, 1f, 1);
        carpet.PaintCapsuleLocal(Vector3.Zero, Vector3.Zero, 0.05f, blue);
        host.Step();
        // Half-opaque blue over opaque red gives 255 * 0.5 = 127.5 in both channels, and the range
        // allows for rounding.
        var mid = carpet.Albedo.GetPixel32(32, 32);
        Assert.InRange((int)mid.r, 126, 129);
        Assert.InRange((int)mid.b, 126, 129);
        Assert.Equal(new Color32(255, 0, 0, 255), Layer(carpet, 0).Pixels[32 * 64 + 32]);
        var dirty = carpet.Albedo.DirtyRect;
        Assert.InRange(dirty.width, 5, 9);
        Assert.InRange(dirty.height, 5, 9);
        Assert.Same(carpet.Albedo, carpet.GetComponent<MeshRenderer>()!.materials[0].mainTexture);
    }

    [Fact]
    public void Composite_gives_the_same_bytes_as_texel_by_texel_over_and_unpremultiply()
    {
        using var host = new HeadlessHost();
        // 37 wide: rows end in a part of a vector, and so does the changed area from x = 5
        var carpet = Carpet(37, null, Color.white, Color.white, Color.white, Color.white, Color.white);
        var rng = new Random(11);
        var layers = carpet.Layers.Select(_ => new uint[37 * 37]).ToArray();
        var expected = new uint[37 * 37];
        // Fills an area of each layer with random texels, marks just that area as painted and
        // composites. expected keeps its earlier values elsewhere, so the second, smaller call
        // also checks that the rest of the albedo stays as it was.
        void Scribble(RectInt area)
        {
            for (int l = 0; l < layers.Length; l++)
                for (int y = area.y; y < area.yMax; y++)
                    for (int x = area.x; x < area.xMax; x++)
                    {
                        // clear (some with colour left), opaque or between, with colour bytes of any size: every input counts
                        uint alpha = rng.Next(3) switch { 0 => 0u, 1 => 255u, _ => (uint)rng.Next(1, 255) };
                        // runs of clear texels wider than a vector on the upper layers
                        if (l >= 3 && x / 12 % 2 == 0) alpha = 0;
                        uint colour = rng.Next(3) == 0 ? 0u : (uint)rng.Next(0, 0x1000000);
                        layers[l][y * 37 + x] = alpha << 24 | colour;
                    }
            for (int l = 0; l < layers.Length; l++)
            {
                System.Runtime.InteropServices.MemoryMarshal.Cast<uint, Color32>(layers[l]).CopyTo(carpet.Layers[l].Pixels);
                carpet.Layers[l].MarkPainted(area);
            }
            for (int y = area.y; y < area.yMax; y++)
                for (int x = area.x; x < area.xMax; x++)
                {
                    uint dst = 0;
                    // Layers are applied from the bottom up, starting from transparent zero;
                    // another order would give other colours.
                    foreach (var layer in layers) dst = ReferenceOver(layer[y * 37 + x], dst);
                    expected[y * 37 + x] = ReferenceUnpremultiply(dst);
                }
            carpet.Composite();
            Assert.Equal(expected, carpet.Albedo.PixelsAsUInt.ToArray());
        }
        Scribble(new RectInt(0, 0, 37, 37));
        Scribble(new RectInt(5, 9, 29, 11));

        // every colour byte (x) at every alpha (y) on a single layer: the straight colour of each one
        var pairs = Carpet(256, null, Color.white);
        // This is a view over the layer's own memory, so the loop writes straight into the pixels,
        // and MarkPainted has to announce the change afterwards.
        var texels = System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(pairs.Layers[0].Pixels);
        for (int i = 0; i < texels.Length; i++)
        {
            uint x = (uint)i % 256, y = (uint)i / 256;
            // Blue is x, green 255 - x and red x ^ 0x5A. Each takes all 256 values along a row, so
            // each channel meets every pair of colour byte and alpha, including colours above
            // their alpha.
            texels[i] = y << 24 | x << 16 | (255 - x) << 8 | (x ^ 0x5A);
        }
        pairs.Layers[0].MarkPainted(new RectInt(0, 0, 256, 256));
        var straight = texels.ToArray().Select(p => ReferenceUnpremultiply(ReferenceOver(p, 0))).ToArray();
        pairs.Composite();
        Assert.Equal(straight, pairs.Albedo.PixelsAsUInt.ToArray());

        // Premultiplied over: s plus d * (255 - alpha of s) / 255, rounded, with two channels
        // worked in one uint. For a channel of 200 and inv 127: 200 * 127 + 128 = 25528, adding
        // 25528 >> 8 = 99 gives 25627, and >> 8 gives 100, the rounding of 99.6. A source with
        // alpha 0 leaves d alone even if its colour bytes are set.
        static uint ReferenceOver(uint s, uint d)
        {
            uint sa = s >> 24;
            if (sa == 0) return d;
            if (sa == 255) return s;
            uint inv = 255 - sa;
            uint rb = (d & 0x00FF00FFu) * inv + 0x00800080u;
            rb = ((rb + ((rb >> 8) & 0x00FF00FFu)) >> 8) & 0x00FF00FFu;
            uint ga = ((d >> 8) & 0x00FF00FFu) * inv + 0x00800080u;
            // Green and alpha belong in the upper byte of each half, so the last shift down is
            // left out and the mask picks them where they lie.
            ga = (ga + ((ga >> 8) & 0x00FF00FFu)) & 0xFF00FF00u;
            return s + (rb | ga);
        }

        // Divides colour by alpha, adding a / 2 to round: 64 at alpha 128 gives (16320 + 64) / 128
        // = 128. Alpha 0 cannot be divided by and alpha 255 changes nothing, so both return early.
        // Min caps colours above their alpha: 200 at alpha 100 would give 510.
        static uint ReferenceUnpremultiply(uint p)
        {
            uint a = p >> 24;
            if (a == 255 || a == 0) return p;
            uint r = System.Math.Min(255u, ((p & 0xFF) * 255 + a / 2) / a);
            uint g = System.Math.Min(255u, (((p >> 8) & 0xFF) * 255 + a / 2) / a);
            uint b = System.Math.Min(255u, (((p >> 16) & 0xFF) * 255 + a / 2) / a);
            return r | (g << 8) | (b << 16) | (a << 24);
        }
    }

    /// <summary>
    /// The rows give the straight colour and alpha expected from red paint. AlphaBlend at 0.5 gives
    /// r = 0.2 * 0.5 + 0.5 = 0.6, and Replace agrees with it because both colours are opaque.
    /// Additive gives 0.2 + 0.5 * 0.5 = 0.45, Multiply keeps only red, and Subtract halves alpha
    /// but not the straight colour.
    /// </summary>
    [Theory]
    [InlineData(PaintBlendKind.AlphaBlend, 0.5f, 0.6f, 0.2f, 0.3f, 1f)]
    [InlineData(PaintBlendKind.Replace, 0.5f, 0.6f, 0.2f, 0.3f, 1f)]
    [InlineData(PaintBlendKind.ReplaceOriginal, 1f, 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData(PaintBlendKind.Subtract, 0.5f, 0.2f, 0.4f, 0.6f, 0.5f)]
    [InlineData(PaintBlendKind.Additive, 0.5f, 0.45f, 0.4f, 0.6f, 1f)]
    [InlineData(PaintBlendKind.Multiply, 1f, 0.2f, 0f, 0f, 1f)]
    public void Blend_kinds_combine_colour_and_layer_as_documented(PaintBlendKind kind, float opacity, float r, float g, float b, float a)
    {
        using var host = new HeadlessHost();
        var carpet = Carpet(8, null, new Color(0.2f, 0.4f, 0.6f, 1f));
        var layer = Layer(carpet, 0);
        // move away from the original first so that ReplaceOriginal has something to undo
        carpet.PaintCapsuleLocal(Vector3.Zero, Vector3.Zero, 2f, new PaintBrush(PaintBlendKind.Replace, Color.black, 1f, 1f, 0));
        carpet.PaintCapsuleLocal(Vector3.Zero, Vector3.Zero, 2f, new PaintBrush(PaintBlendKind.Replace, new Color(0.2f, 0.4f, 0.6f, 1f), 1f, 1f, 0));
        // layer (0.2, 0.4, 0.6, 1) painted red (half red for Additive)
        var paint = kind == PaintBlendKind.Additive ? new Color(0.5f, 0f, 0f, 1f) : Color.red;
        carpet.PaintCapsuleLocal(Vector3.Zero, Vector3.Zero, 2f, new PaintBrush(kind, paint, opacity, 1f, 0));
        var px = layer.Pixels[3 * 8 + 3];
        // expected straight colour, stored premultiplied
        var expected = new Vector4(r * a, g * a, b * a, a) * 255f;
        Assert.InRange((float)px.r, expected.X - 2, expected.X + 2);
        Assert.InRange((float)px.g, expected.Y - 2, expected.Y + 2);
        Assert.InRange((float)px.b, expected.Z - 2, expected.Z + 2);
        Assert.InRange((float)px.a, expected.W - 2, expected.W + 2);
    }

    /// <summary>
    /// The layer is emptied first, so that what Replace writes cannot be mistaken for what was
    /// there. Texture times colour is stored premultiplied: 255 and 128 at half alpha become 128
    /// and 64.
    /// </summary>
    [Fact]
    public void Replace_restores_texture_times_colour_or_the_colour_alone()
    {
        using var host = new HeadlessHost();
        var carpet = Carpet(4, null, Dirt);
        var layer = Layer(carpet, 0);
        carpet.PaintCapsuleLocal(Vector3.Zero, Vector3.Zero, 2f, new PaintBrush(PaintBlendKind.Subtract, Color.white, 1f, 1f, 0));
        var tex = new Texture(2, 2);
        tex.Fill(new Color32(255, 128, 0, 255));
        layer.Texture = tex;
        layer.Color = new Color(1f, 1f, 1f, 0.5f);
        layer.Replace();
        Assert.Equal(new Color32(128, 64, 0, 128), layer.Pixels[5]);
        layer.Texture = null;
        layer.Color = Color.red;
        layer.Replace();
        Assert.All(layer.Pixels.ToArray(), p => Assert.Equal(new Color32(255, 0, 0, 255), p));
        // Replace must renew the stored original too, since that is the image a fade returns to.
        Assert.True(layer.Original.SequenceEqual(layer.Pixels));
    }

    /// <summary>
    /// Radius 2 paints the whole layer and 0.15 only a patch, so the fade is tried on both a full
    /// and a partial area. Full alpha falling at 2 per second lasts 0.5 s: some must be left at 0.4
    /// s and none at 0.55 s.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(0.15f)]
    public void Fade_returns_a_painted_layer_to_its_original_in_the_configured_time(float radius)
    {
        using var host = new HeadlessHost();
        var carpet = Carpet(32, null, Color.white, Color.clear);
        var fadeLayer = Layer(carpet, 1);
        var fade = carpet.sceneObject.AddComponent<GradualFade>();
        fade.Layer = fadeLayer;
        fade.Speed = 2f; // 0.5 s from full to empty
        fade.Interval = 0.05f;
        carpet.PaintCapsuleLocal(Vector3.Zero, Vector3.Zero, radius, new PaintBrush(PaintBlendKind.AlphaBlend, new Color(0, 0, 1, 1), 1f, 1f, 1));
        host.StepSeconds(0.4f);
        Assert.Contains(fadeLayer.Pixels.ToArray(), p => p.a > 0);
        host.StepSeconds(0.15f);
        Assert.True(fadeLayer.Pixels.SequenceEqual(fadeLayer.Original));
        host.Step(4);
        Assert.True(fadeLayer.ModifiedRect.IsEmpty);
        Assert.Equal(new Color32(255, 255, 255, 255), carpet.Albedo.GetPixel32(16, 16));
    }

    [Fact]
    public void Decal_paints_through_its_shape_only()
    {
        using var host = new HeadlessHost();
        var carpet = Carpet(64, null, Dirt);
        var shape = new Texture(2, 1);
        shape.Pixels[0] = new Color32(255, 255, 255, 255); // left half opaque
        shape.Pixels[1] = new Color32(255, 255, 255, 0);
        // With only two texels, smooth filtering would blend the halves into each other and blur
        // the edge that the test relies on.
        shape.filterMode = FilterMode.Point;
        var tool = new SceneObject("can");
        var decal = tool.AddComponent<DecalPainter>();
        decal.Size = new Vector3(0.5f, 0.5f, 0.1f);
        decal.Shape = shape;
        decal.BlendMode = PaintBlendMode.Subtract;
        decal.Paint(carpet, Vector3.Zero, Vector3.Zero, Vector3.UnitY);
        // The 0.5 box spans texels 16 to 48 both ways. Column 20 lies under the opaque half of the
        // shape and 44 under the transparent half, while column 5 and row 5 lie outside the box.
        var layer = Layer(carpet, 0);
        // box right axis is world +x: the left of the box (x < 0) erases, beyond the box nothing changes
        Assert.Equal(0, layer.Pixels[32 * 64 + 20].a);
        Assert.Equal(255, layer.Pixels[32 * 64 + 44].a);
        Assert.Equal(255, layer.Pixels[32 * 64 + 5].a);
        Assert.Equal(255, layer.Pixels[5 * 64 + 20].a);
    }

    /// <summary>
    /// Writing the kind as a name keeps stored JSON valid if the enum is reordered. Fields missing
    /// from the JSON must take the values of the ready-made AlphaBlend mode.
    /// </summary>
    [Fact]
    public void Blend_mode_round_trips_through_json_by_kind_name()
    {
        var mode = new PaintBlendMode(PaintBlendKind.Subtract, new Color(1, 0.5f, 0, 1), 0.5f, 0.75f);
        string json = JsonSerializer.Serialize(mode);
        Assert.Contains("\"Subtract\"", json);
        Assert.Equal(mode, JsonSerializer.Deserialize<PaintBlendMode>(json));
        var fromLevel = JsonSerializer.Deserialize<PaintBlendMode>("{\"Kind\":\"AlphaBlend\"}");
        Assert.Equal(PaintBlendMode.AlphaBlend, fromLevel);
    }

    /// <summary>
    /// With no cone radius or angle the particles fall in one line from height 0.5 at speed 2 and
    /// land after 0.25 s, within the 0.5 s given. x and z of 0.25 are texel 0.75 * 64 = 48 both
    /// ways.
    /// </summary>
    [Fact]
    public void Particles_hitting_the_carpet_plane_paint_where_they_land()
    {
        using var host = new HeadlessHost();
        var carpet = Carpet(64, null, Dirt);
        var can = new SceneObject("watering can");
        can.transform.position = new Vector3(0.25f, 0.5f, 0.25f);
        can.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // forward points down
        var ps = can.AddComponent<Platform.Particles.ParticleSystem>();
        ps.playOnAwake = false;
        ps.Stop(true, clear: true);
        ps.simulationSpace = Platform.Particles.ParticleSimulationSpace.World;
        ps.shape.shapeType = Platform.Particles.ParticleShapeType.Cone;
        ps.shape.radius = 0f;
        ps.shape.angle = 0f;
        ps.startSpeed = 2f;
        ps.collision.enabled = true;
        ps.collision.mode = Platform.Particles.ParticleCollisionMode.Kill;
        ps.collision.planes.Add(carpet.transform);
        var painter = can.AddComponent<SpherePainter>();
        painter.Radius = 0.05f;
        painter.BlendMode = PaintBlendMode.Subtract;
        can.AddComponent<ParticleHitPainter>();
        ps.Emit(3);
        host.StepSeconds(0.5f);
        var layer = Layer(carpet, 0);
        Assert.Equal(0, ps.particleCount);
        Assert.Equal(0, layer.Pixels[48 * 64 + 48].a);
        Assert.Equal(255, layer.Pixels[16 * 64 + 16].a);
    }

    [Fact]
    public void Counter_with_a_reference_image_counts_only_where_the_layer_left_it()
    {
        using var host = new HeadlessHost();
        const int size = 37; // rows that do not fill whole vectors
        var stains = new Texture(size, size);
        // The byte casts wrap at 256, which varies the colours. Alpha stays within 128 to 255, so
        // no texel is transparent, where a difference in colour would not count.
        for (int i = 0; i < stains.Pixels.Length; i++) stains.Pixels[i] = new Color32((byte)(i * 7), (byte)(i * 3), 90, (byte)(128 + i % 128));
        var carpet = Carpet(size, null, Color.white);
        var layer = Layer(carpet, 0);
        layer.Texture = stains;
        layer.Replace();
        var counter = Counter(layer, Color.white);
        counter.Texture = stains;
        host.Step();
        Assert.Equal(0, counter.Count);
        carpet.PaintCapsuleLocal(new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0), 0.5f / size, new PaintBrush(PaintBlendKind.Replace, Color.black, 1f, 1f, 0));
        host.StepSeconds(0.15f);
        int expected = 0;
        for (int i = 0; i < layer.Pixels.Length; i++)
            if (ChangeCounting.Differs(layer.Pixels[i], layer.Original[i])) expected++;
        // Keeps the test from passing with 0 on both sides: the stroke, half a texel in radius,
        // must have changed roughly one row.
        Assert.InRange(expected, size - 2, size * 2);
        Assert.Equal(expected, counter.Count);
    }

    /// <summary>
    /// Instantiate has to redirect the counter to the copy's own layer and give the copy its own
    /// albedo. Erasing the copy completely while the original still counts 1024 would expose shared
    /// pixels.
    /// </summary>
    [Fact]
    public void A_copy_of_a_carpet_paints_and_counts_on_its_own_layers()
    {
        using var host = new HeadlessHost();
        var original = Carpet(32, null, Color.white, Dirt);
        var originalCounter = Counter(Layer(original, 1), Color.clear);
        host.Step();
        var copyObject = host.World.Instantiate(original.sceneObject);
        var copy = copyObject.GetComponent<PaintableObject>()!;
        var copyCounter = copyObject.GetComponent<ChangeCounter>()!;
        Assert.NotSame(Layer(original, 1), copyCounter.PaintableTexture);
        Assert.Same(Layer(copy, 1), copyCounter.PaintableTexture);
        copyCounter.Register();

        copy.PaintCapsuleLocal(Vector3.Zero, Vector3.Zero, 2f, new PaintBrush(PaintBlendKind.Subtract, Color.white, 1f, 1f, 1));
        host.StepSeconds(0.15f);
        Assert.Equal(0, copyCounter.Count);
        Assert.Equal(32 * 32, originalCounter.Count);
        Assert.NotSame(original.Albedo, copy.Albedo);
        Assert.Same(original.Albedo, original.Materials[0].mainTexture);
        Assert.Same(copy.Albedo, copy.Materials[0].mainTexture);
        Assert.Equal(new Color32(255, 255, 255, 255), copy.Albedo.GetPixel32(3, 3));
        Assert.Equal(new Color32(102, 77, 51, 255), original.Albedo.GetPixel32(3, 3));
    }

    [Fact]
    public void Re_pointing_a_counter_at_another_layer_and_mask_recounts_before_the_next_update()
    {
        using var host = new HeadlessHost();
        var carpet = Carpet(40, null, Color.white, Dirt, new Color(0.1f, 0.1f, 0.1f, 0.8f));
        var spot = Layer(carpet, 2);
        // Empties the third layer, then sets a spot of radius 0.1 * 40 = 4 texels at u = v = 0.25,
        // which is texel 10, well inside the lower-left 20 by 20.
        carpet.PaintCapsuleLocal(Vector3.Zero, Vector3.Zero, 2f, new PaintBrush(PaintBlendKind.Subtract, Color.white, 1f, 1f, 2));
        carpet.PaintCapsuleLocal(new Vector3(-0.25f, 0, -0.25f), new Vector3(-0.25f, 0, -0.25f), 0.1f, new PaintBrush(PaintBlendKind.Replace, Color.black, 1f, 1f, 2));
        var counter = Counter(Layer(carpet, 1), Color.clear);
        host.Step();
        Assert.Equal(40 * 40, counter.Count);

        // the next stage: spots only, inside the lower-left quarter (a texture mask wins over a mesh mask)
        var quarter = new Texture(2, 2);
        quarter.Pixels[0] = new Color32(255, 255, 255, 255);
        quarter.filterMode = FilterMode.Point;
        var counts = new List<(int Count, int Total)>();
        // The numbers are read inside the handler, so the list holds what a listener sees at that
        // moment. Layer and masks are changed between Unregister and Register, and the first
        // update afterwards must already carry the new count, not the 1600 of the dirt layer.
        counter.Updated += () => counts.Add((counter.Count, counter.Total));
        counter.Unregister();
        counter.PaintableTexture = spot;
        counter.MaskTexture = quarter;
        counter.MaskMesh = Grid();
        counter.MaskReaderDirty = true;
        counter.Register();
        host.Step();
        Assert.Single(counts);
        Assert.InRange(counts[0].Total, 20 * 20 - 60, 20 * 20 + 60);
        double spotArea = System.Math.PI * 4 * 4;
        Assert.InRange(counts[0].Count, spotArea * 0.8, spotArea * 1.2);
    }

    /// <summary>
    /// The limit is in world units although the carpet is scaled. At scale 2, height 0.5 is 0.25 in
    /// the carpet's space, so a local comparison with 0.4 would wrongly hit. At scale 0.5, height
    /// 0.2 is 0.4 there, and a limit of 0.25 would wrongly miss.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 0.6f, true)]
    [InlineData(2f, 0.5f, 0.4f, false)]
    [InlineData(0.5f, 0.2f, 0.25f, true)]
    [InlineData(0.5f, 0.2f, 0.15f, false)]
    public void Raycast_limits_the_world_distance_on_a_scaled_carpet(float scale, float height, float maxDistance, bool hits)
    {
        using var host = new HeadlessHost();
        var carpet = Carpet(16, null, Color.white);
        carpet.transform.localScale = new Vector3(scale);
        var ray = new Ray(new Vector3(0.1f * scale, height, 0.1f * scale), -Vector3.UnitY);
        Assert.Equal(hits, carpet.Raycast(ray, maxDistance, out var hit));
        if (hits) Assert.Equal(height, hit.Distance, 4);
    }
}
