/*
 * Checks the two halves of partial redrawing: DamageRegion, which gathers changed boxes into a few
 * pixel rectangles, and DrawListDiff, which compares a 2D list with the one it saw last and adds
 * what changed to a region. The region tests add boxes and inspect the rectangles after each step.
 * The diff tests build a Frame, pass it through Compare once to set the state to compare with,
 * then change it and compare again using the same DrawListDiff. Covers decides pixel by pixel
 * whether a box is inside the region.
 */
using System.Numerics;
using Desktop.Rendering;
using Platform.Math;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>
/// The window draws a frame only where it changed: the rectangles it draws in must cover every change and never
/// overlap (a blended pixel drawn twice would come out darker), and the 2D's comparison with the frame before
/// must find every change that shows.
/// </summary>
public class FrameDamageTests
{
    private static readonly ITextMeasurer Fonts = new FixedTextMeasurer();

    /// <summary>
    /// The box is widened to whole pixels, so an edge at 40.5 still asks for pixel 40. A box with
    /// no width or height touches no pixel and counts as covered.
    /// </summary>
    private static bool Covers(DamageRegion region, float x0, float y0, float x1, float y1)
    {
        // Every pixel the box touches lies in one of the rectangles.
        for (int y = (int)MathF.Floor(y0); y < (int)MathF.Ceiling(y1); y++)
            for (int x = (int)MathF.Floor(x0); x < (int)MathF.Ceiling(x1); x++)
            {
                bool inside = false;
                for (int i = 0; i < region.Count && !inside; i++)
                {
                    var r = region[i];
                    inside = x >= r.x && x < r.x + r.width && y >= r.y && y < r.y + r.height;
                }
                if (!inside) return false;
            }
        return true;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_rectangles_cover_every_box_added_and_never_overlap(int seed)
    {
        var random = new Random(seed);
        var region = new DamageRegion();
        region.Begin(540, 960);
        var boxes = new List<(float, float, float, float)>();
        for (int i = 0; i < 40; i++)
        {
            float x = random.Next(-50, 560), y = random.Next(-50, 980);
            // The fractions put the far edges inside a pixel, so a rectangle that rounded down
            // would miss the last row or column.
            var box = (x, y, x + random.Next(1, 90) + 0.5f, y + random.Next(1, 90) + 0.25f);
            boxes.Add(box);
            region.Add(box.Item1, box.Item2, box.Item3, box.Item4);
            Assert.InRange(region.Count, 1, DamageRegion.MaxRectangles);
            for (int a = 0; a < region.Count; a++)
            {
                var r = region[a];
                Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= 540 && r.y + r.height <= 960, $"{r} reaches past the target");
                for (int b = a + 1; b < region.Count; b++)
                {
                    var s = region[b];
                    // Strict comparisons let rectangles share an edge: 0 to 10 beside 10 to 20
                    // draws no pixel twice.
                    Assert.False(r.x < s.x + s.width && s.x < r.x + r.width && r.y < s.y + s.height && s.y < r.y + r.height, $"{r} overlaps {s}");
                }
            }
            // All earlier boxes are checked after every addition, since joining rectangles could
            // lose one added long before. Boxes are cut to the target first; one wholly outside,
            // such as x from -50 to -48.5, becomes an empty range from 0 to -48.5 and passes.
            foreach (var (x0, y0, x1, y1) in boxes)
                Assert.True(Covers(region, MathF.Max(0, x0), MathF.Max(0, y0), MathF.Min(540, x1), MathF.Min(960, y1)), $"({x0}, {y0}, {x1}, {y1}) is not covered");
        }
    }

    [Fact]
    public void Boxes_far_apart_stay_apart_and_near_ones_join()
    {
        var region = new DamageRegion();
        region.Begin(540, 960);
        region.Add(10, 10, 40, 40);
        region.Add(400, 800, 430, 830);
        Assert.Equal(2, region.Count);
        // Each 30 by 30 box grows by a pixel on every side to 32 by 32, so the two take 2048
        // pixels, under the limit of 3200. One rectangle round both would take 422 * 822 = 346884.
        Assert.True(region.Area < 2 * 40 * 40);
        region.Add(45, 12, 60, 30); // a few pixels right of the first
        Assert.Equal(2, region.Count);
        // The rectangles 9 to 61 and 9 to 231 wide become one of 222 by 32, or 7104 pixels, where
        // apart they would take 1664 + 1024 = 2688. The extra 4416 are accepted to save a pass.
        region.Add(200, 10, 230, 40); // apart, but a rectangle round both costs less than a pass more
        Assert.Equal(2, region.Count);
        // Either slot may hold the joined rectangle, so both are searched.
        Assert.Contains(new RectInt(9, 9, 222, 32), new[] { region[0], region[1] });
        region.Add(-20, -20, 600, 1000);
        Assert.Equal(1, region.Count);
        Assert.Equal(new RectInt(0, 0, 540, 960), region[0]);
        region.Add(DamageBox.Whole);
        Assert.True(region.Whole);
    }

    /// <summary>
    /// The same list object is cleared and refilled for each build, so the diff cannot look back at
    /// the old list and has to keep its own record. The icon texture also stays the same object, so
    /// painting it changes no reference.
    /// </summary>
    private sealed class Frame
    {
        public readonly DrawList2D List = new();
        public readonly Texture Icon = new(4, 4);

        /// <summary>A panel at the bottom, an icon over it, a clipped list with a label at the top.</summary>
        public void Build(float iconX = 100, string label = "Coins", Rect? clip = null, bool extraFirst = false)
        {
            List.Clear();
            // These three commands push all later ones three places down the list, though those
            // look just as before.
            if (extraFirst)
            {
                List.PushClip(new Rect(300, 300, 20, 20));
                List.AddQuad(new Rect(290, 290, 40, 40), new Color32(0, 0, 255, 255));
                List.PopClip();
            }
            List.AddQuad(new Rect(0, 0, 540, 200), new Color32(40, 40, 40, 255));
            List.AddQuad(new Rect(iconX, 50, 64, 64), new Color32(255, 255, 255, 255), Icon);
            List.PushClip(clip ?? new Rect(0, 700, 540, 200));
            List.AddQuad(new Rect(20, 720, 500, 160), new Color32(200, 200, 200, 255));
            List.AddText(label, new Vector2(40, 860), 32, FontStyle.Normal, new Color32(0, 0, 0, 255));
            List.PopClip();
        }
    }

    /// <summary>
    /// The region is new for each call while the diff carries over, so the result holds only what
    /// changed since that diff's previous call. A false bounded means the change could not be
    /// narrowed to boxes.
    /// </summary>
    private static DamageRegion Compare(DrawListDiff diff, Frame frame, out bool bounded)
    {
        var region = new DamageRegion();
        region.Begin(540, 960);
        bounded = diff.Compare(frame.List, Fonts, region);
        return region;
    }

    [Fact]
    public void The_same_2D_as_the_frame_before_changes_nothing_and_the_first_frame_cannot_be_bounded()
    {
        var diff = new DrawListDiff();
        var frame = new Frame();
        frame.Build();
        Compare(diff, frame, out bool first);
        Assert.False(first);
        frame.Build();
        var region = Compare(diff, frame, out bool bounded);
        Assert.True(bounded);
        Assert.Equal(0, region.Count);
        // Makes the diff forget the frame it saw, so even an identical list cannot be bounded on
        // the next call.
        diff.Invalidate();
        frame.Build();
        Compare(diff, frame, out bounded);
        Assert.False(bounded);
    }

    /// <summary>
    /// Moved things list both the old and the new box, as the old place must be cleared. The last
    /// case shifts every command, so everything is expected to be drawn anew; its kept box is
    /// empty, which skips that check.
    /// </summary>
    public static TheoryData<string, (float X0, float Y0, float X1, float Y1)[], (float X0, float Y0, float X1, float Y1)> Changes => new()
    {
        // What changes, the boxes that must be drawn anew, and a box that must be left as it was.
        { "icon moved", [(100, 50, 164, 114), (300, 50, 364, 114)], (0, 700, 540, 960) },
        { "icon's texture painted", [(100, 50, 164, 114)], (0, 700, 540, 960) },
        { "label changed", [(40, 828, 120, 860)], (0, 0, 540, 200) },
        { "clip moved", [(0, 700, 540, 900), (0, 650, 540, 850)], (0, 0, 540, 200) },
        { "a clip added first", [(300, 300, 320, 320), (0, 0, 540, 200), (100, 50, 164, 114), (20, 720, 520, 880)], (0, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_in_the_2D_is_drawn_anew_where_it_was_and_where_it_is(string change, (float X0, float Y0, float X1, float Y1)[] drawn, (float X0, float Y0, float X1, float Y1) kept)
    {
        var diff = new DrawListDiff();
        var frame = new Frame();
        frame.Build();
        // Only sets the frame to compare with; its result says nothing about the change.
        Compare(diff, frame, out _);
        switch (change)
        {
            case "icon moved": frame.Build(iconX: 300); break;
            // The rebuilt commands are the same as before, so only the texture's painted content
            // can reveal this change.
            case "icon's texture painted": frame.Icon.SetPixel(1, 1, Color.red); frame.Icon.Apply(); frame.Build(); break;
            case "label changed": frame.Build(label: "Stars"); break;
            case "clip moved": frame.Build(clip: new Rect(0, 650, 540, 200)); break;
            case "a clip added first": frame.Build(extraFirst: true); break;
        }
        var region = Compare(diff, frame, out bool bounded);
        Assert.True(bounded);
        foreach (var (x0, y0, x1, y1) in drawn) Assert.True(Covers(region, x0, y0, x1, y1), $"{change}: ({x0}, {y0}, {x1}, {y1}) is not drawn anew");
        // Without this check, a diff that reported the whole window every time would pass.
        if (kept.X1 > kept.X0)
            for (int i = 0; i < region.Count; i++)
            {
                var r = region[i];
                Assert.False(r.x < kept.X1 && kept.X0 < r.x + r.width && r.y < kept.Y1 && kept.Y0 < r.y + r.height, $"{change}: {r} reaches into ({kept}) that did not change");
            }
    }
}
