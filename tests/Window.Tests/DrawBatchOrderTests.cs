/*
 * Checks the index order that DrawBatchOrder.Order returns for the commands of a DrawList2D. Small
 * hand-built lists pin the exact order, while a seeded random test compares each result with rules
 * it works out itself: BoxOf and Overlap say which pairs must keep their order, and Batches counts
 * how often the key changes. TextureKeys supplies the key that decides which commands belong
 * together, and FixedWidth sizes text by arithmetic alone, so no real font affects the boxes.
 */
using System.Numerics;
using Desktop.Rendering;
using Platform.Math;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>
/// 2D commands are drawn with those of one texture together, but the picture must stay the one drawn in order:
/// of two commands that overlap on the screen, the earlier is always drawn first, and clips keep their place.
/// </summary>
public sealed class DrawBatchOrderTests
{
    /// <summary>
    /// Untextured triangles share key 0, so test textures are numbered from 1. Text gets 99, apart
    /// from every texture number used here. A texture must be entered in Ids before its command is
    /// keyed, or the dictionary lookup throws.
    /// </summary>
    private sealed class TextureKeys : IDrawKeys
    {
        /// <summary>
        /// Compares by reference, so two textures of the same size stay two keys. The tests' "Ids =
        /// { [a] = 1 }" adds entries to this dictionary and does not replace it, which is why it
        /// can be readonly.
        /// </summary>
        public readonly Dictionary<Texture, uint> Ids = new(ReferenceEqualityComparer.Instance);

        public uint KeyOf(in DrawCommand command) => command.kind switch
        {
            DrawCommandKind.Triangles => command.texture is null ? 0u : Ids[command.texture],
            DrawCommandKind.Text => 99u,
            _ => uint.MaxValue,
        };
    }

    private sealed class FixedWidth : ITextMeasurer
    {
        /// <summary>
        /// Width depends only on length and size: 5 characters at 16 give 5 * 16 * 0.6 = 48.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) => text.Length * fontSize * 0.6f;
        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    private static readonly FixedWidth Fonts = new();

    /// <summary>
    /// In list order the keys run 1, 2, 1, 2, 1, which is five batches; the expected order gives 1,
    /// 1, 2, 2, 1, which is three. Command 4 spans x 105 to 115 and y 5 to 15, so it meets command
    /// 1 at 100 to 110 and 0 to 10 and cannot join the first batch.
    /// </summary>
    [Fact]
    public void Apart_commands_of_one_texture_come_together_and_overlapping_ones_keep_their_order()
    {
        var (a, b) = (new Texture(4, 4), new Texture(4, 4));
        var keys = new TextureKeys { Ids = { [a] = 1, [b] = 2 } };
        var list = new DrawList2D();
        list.AddQuad(new Rect(0, 0, 10, 10), White, a);      // 0
        list.AddQuad(new Rect(100, 0, 10, 10), White, b);    // 1
        list.AddQuad(new Rect(200, 0, 10, 10), White, a);    // 2: apart from 1, joins 0
        list.AddQuad(new Rect(300, 0, 10, 10), White, b);    // 3: apart, joins 1
        list.AddQuad(new Rect(105, 5, 10, 10), White, a);    // 4: over 1, so after it
        var order = new DrawBatchOrder().Order(list, 0, list.CommandCount, Fonts, keys).ToArray();
        Assert.Equal([0, 2, 1, 3, 4], order);
    }

    [Fact]
    public void A_clip_keeps_its_place_and_what_lies_on_either_side_is_ordered_on_its_own()
    {
        var (a, b) = (new Texture(4, 4), new Texture(4, 4));
        var keys = new TextureKeys { Ids = { [a] = 1, [b] = 2 } };
        var list = new DrawList2D();
        list.AddQuad(new Rect(0, 0, 10, 10), White, a);      // 0
        list.AddQuad(new Rect(100, 0, 10, 10), White, b);    // 1
        list.PushClip(new Rect(0, 0, 500, 500));             // 2
        list.AddQuad(new Rect(200, 0, 10, 10), White, a);    // 3: may not join 0 across the clip
        list.AddQuad(new Rect(300, 0, 10, 10), White, b);    // 4
        list.AddQuad(new Rect(400, 0, 10, 10), White, a);    // 5: joins 3
        list.PopClip();                                      // 6
        var order = new DrawBatchOrder().Order(list, 0, list.CommandCount, Fonts, keys).ToArray();
        // The push at 2 and the pop at 6 hold their own positions. Commands 0 and 3 share a
        // texture but stay on their own sides of the push; only 5 moves, ahead of 4.
        Assert.Equal([0, 1, 2, 3, 5, 4, 6], order);
    }

    [Fact]
    public void Random_lists_keep_every_overlapping_pair_in_order_and_draw_no_more_batches_than_in_order()
    {
        // The fixed seed makes a failing round come out the same on the next run.
        var random = new Random(7);
        var textures = Enumerable.Range(0, 4).Select(_ => new Texture(4, 4)).ToArray();
        var keys = new TextureKeys();
        for (int t = 0; t < textures.Length; t++) keys.Ids[textures[t]] = (uint)t + 1;
        // One instance serves all the rounds, so anything left over from a long list would show up
        // in a shorter one after it.
        var order = new DrawBatchOrder();
        for (int round = 0; round < 200; round++)
        {
            var list = new DrawList2D();
            // Some lists longer than a run, which is ordered in parts.
            int count = random.Next(1, round % 10 == 0 ? 3 * DrawBatchOrder.MaxRun : 60);
            for (int i = 0; i < count; i++)
            {
                var box = new Rect(random.Next(0, 500), random.Next(0, 900), random.Next(1, 120), random.Next(1, 120));
                // Of twelve equally likely picks, one pushes a clip, one pops, one adds text and
                // nine add quads. Pushes and pops are drawn independently, so they need not pair
                // up.
                int pick = random.Next(12);
                if (pick == 0) list.PushClip(box);
                else if (pick == 1) list.PopClip();
                else if (pick == 2) list.AddText(new string('x', random.Next(1, 8)), new Vector2(box.x, box.y + 20), 16, FontStyle.Normal, White);
                else
                {
                    // The one value past the last texture stands for no texture, which brings key
                    // 0 into the mix.
                    int t = random.Next(textures.Length + 1);
                    list.AddQuad(box, White, t == textures.Length ? null : textures[t]);
                }
            }
            var commands = list.Commands;
            var boxes = new Rect[commands.Length];
            // Clip commands get a box too, but it is never consulted: the pair check below tests
            // for clips first.
            for (int i = 0; i < commands.Length; i++) boxes[i] = BoxOf(commands[i], list.Vertices);
            var drawn = order.Order(list, 0, list.CommandCount, Fonts, keys).ToArray();
            // Sorted, the result must be exactly 0 to n - 1, so no command is lost or drawn twice.
            // This also guarantees that the loop below fills every entry of place.
            Assert.Equal(Enumerable.Range(0, list.CommandCount), drawn.Order());
            var place = new int[drawn.Length];
            // Turns the order inside out, from position to command into command to position: drawn
            // [2, 0, 1] gives place [1, 2, 0].
            for (int p = 0; p < drawn.Length; p++) place[drawn[p]] = p;
            for (int i = 0; i < commands.Length; i++)
                for (int j = i + 1; j < commands.Length; j++)
                {
                    // A pair with a clip in it must keep its order wherever the boxes lie, which
                    // stops a command from crossing a clip in either direction.
                    bool clip = IsClip(commands[i]) || IsClip(commands[j]);
                    if (clip || Overlap(boxes[i], boxes[j])) Assert.True(place[i] < place[j], $"round {round}: command {i} must come before {j}");
                }
            Assert.True(Batches(commands, drawn, keys) <= Batches(commands, Enumerable.Range(0, commands.Length).ToArray(), keys));
        }
    }

    private static Rect BoxOf(in DrawCommand c, ReadOnlySpan<UiVertex> vertices)
    {
        if (c.kind == DrawCommandKind.Text) return DrawListDiff.TextBox(c, Fonts);
        var v = vertices.Slice(c.vertexStart, c.vertexCount);
        // Starts inside out, so the first vertex sets all four edges. float.MinValue is the most
        // negative float, not the smallest positive one.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in v)
        {
            x0 = MathF.Min(x0, p.position.X); x1 = MathF.Max(x1, p.position.X);
            y0 = MathF.Min(y0, p.position.Y); y1 = MathF.Max(y1, p.position.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    [Fact]
    public void A_run_longer_than_the_most_ordered_together_is_ordered_in_parts()
    {
        var (a, b) = (new Texture(4, 4), new Texture(4, 4));
        var keys = new TextureKeys { Ids = { [a] = 1, [b] = 2 } };
        // Quads 10 wide at steps of 20 leave gaps of 10, so no overlap limits the order and only
        // the run length does. If MaxRun were 4, the expected order would be 0, 2, 1, 3, 4, 5;
        // ordering all six together would have moved 4 up behind 2.
        var list = new DrawList2D();
        // Alternating textures, all apart: within a part, one texture's commands come together.
        for (int i = 0; i < DrawBatchOrder.MaxRun + 2; i++) list.AddQuad(new Rect(i * 20, 0, 10, 10), White, i % 2 == 0 ? a : b);
        var order = new DrawBatchOrder().Order(list, 0, list.CommandCount, Fonts, keys).ToArray();
        var firstPart = Enumerable.Range(0, DrawBatchOrder.MaxRun);
        Assert.Equal(firstPart.Where(i => i % 2 == 0).Concat(firstPart.Where(i => i % 2 == 1)).Concat([DrawBatchOrder.MaxRun, DrawBatchOrder.MaxRun + 1]), order);
    }

    private static bool IsClip(in DrawCommand c) => c.kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip;

    /// <summary>
    /// Touching edges count as overlapping: 0 to 10 and 10 to 20 must keep their order. This is the
    /// stricter reading for the test.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin <= b.xMax && b.xMin <= a.xMax && a.yMin <= b.yMax && b.yMin <= a.yMax;

    private static int Batches(ReadOnlySpan<DrawCommand> commands, int[] order, IDrawKeys keys)
    {
        int batches = 0;
        // No command here has this key, so the first command always opens a batch. A clip sets it
        // again, so equal keys on both sides of a clip count as two batches.
        uint last = uint.MaxValue - 1;
        foreach (int i in order)
        {
            if (IsClip(commands[i])) { last = uint.MaxValue - 1; continue; }
            uint key = keys.KeyOf(commands[i]);
            if (key != last) batches++;
            last = key;
        }
        return batches;
    }

    private static readonly Color32 White = new(255, 255, 255, 255);
}
