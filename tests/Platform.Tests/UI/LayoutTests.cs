/*
 * Checks where the canvas scaler, anchors, layout groups and text layout put things, with expected
 * values worked out by hand. World rectangles are in screen pixels with the origin at the bottom
 * left, while sizes and anchored positions are in design units, half a pixel each on the default
 * screen. Anchored rectangles and text are up to date as soon as they are read, so those tests
 * mostly step no frame. Layout groups and size fitters do their work in a frame, so the host is
 * stepped before their results are read.
 */
using System.Numerics;
using Platform.Math;
using Platform.UI;

namespace Platform.Tests.UI;

[Collection("engine")]
public class LayoutTests
{
    /// <summary>
    /// Compares to two decimals, because a scale such as 2/3 does not give exact floats.
    /// </summary>
    private static void AssertRect(Rect actual, float x, float y, float w, float h)
    {
        Assert.Equal(x, actual.x, 2);
        Assert.Equal(y, actual.y, 2);
        Assert.Equal(w, actual.width, 2);
        Assert.Equal(h, actual.height, 2);
    }

    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(720, 1280, 2f / 3f)]
    public void Design_canvas_places_anchored_elements_in_screen_pixels(int width, int height, float scale)
    {
        // Both screens have the 9 to 16 shape of the 1080 by 1920 design, so width and height give
        // the same scale.
        using var f = new UiFixture(width, height);
        Assert.Equal(scale, f.Canvas.scaleFactor, 4);

        // top-left corner badge: 200x100 design units, 40 in from the left, 60 down from the top
        var badge = Ui.Rect("Badge", f.Root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -60), new Vector2(200, 100), new Vector2(0, 1));
        // The pivot is the badge's top-left corner, 60 units below the top. Its lower edge is
        // therefore 60 + 100 = 160 units down, at pixel 880 on the 960 high screen.
        AssertRect(badge.WorldRect(), 40 * scale, height - 160 * scale, 200 * scale, 100 * scale);

        // bottom bar stretched across with 20 units of margin, 150 high
        var bar = Ui.Rect("Bar", f.Root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 20), new Vector2(-40, 150), new Vector2(0.5f, 0));
        // Since the anchors span the full width, the sizeDelta of -40 is a difference: 1080 - 40 =
        // 1040.
        AssertRect(bar.WorldRect(), 20 * scale, 20 * scale, 1040 * scale, 150 * scale);

        // a child centred in the bar, with its pivot on the right edge
        var icon = Ui.Rect("Icon", bar, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), new Vector2(1, 0.5f));
        var corners = icon.GetWorldCorners();
        // Corner 0 is the bottom left and corner 2 the top right. The bar's centre is at x 540 and
        // y 20 + 75 = 95, so the icon runs from 490 to 540 and from 70 to 120 units.
        AssertRect(Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y), 490 * scale, 70 * scale, 50 * scale, 50 * scale);
    }

    /// <summary>
    /// Width alone gives 720 / 1080 = 0.667 and height alone 1000 / 1920 = 0.521. Halfway, the
    /// logarithms are averaged, which is the square root of the product: 0.589. A plain average
    /// would give 0.594 and fail at three decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 720f / 1080f)]
    [InlineData(1f, 1000f / 1920f)]
    [InlineData(0.5f, 0.58925f)]
    public void Scaler_blends_width_and_height_logarithmically_on_a_letterboxed_area(float match, float expected)
    {
        using var f = new UiFixture(720, 1000);
        var scaler = f.Canvas.GetComponent<CanvasScaler>()!;
        scaler.matchWidthOrHeight = match;
        // Applies the new match value without stepping a frame.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(expected, f.Canvas.scaleFactor, 3);
        Assert.Equal(new Vector2(720 / expected, 1000 / expected).X, f.Root.rect.width, 1);
    }

    [Fact]
    public void Offsets_and_parent_resizes_move_children()
    {
        using var f = new UiFixture();
        // 1080 - 200 = 880 and 1920 - 500 = 1420; the child then loses 10 on each side.
        var panel = Ui.Stretch(Ui.Rect("Panel", f.Root), left: 100, bottom: 200, right: 100, top: 300);
        Assert.Equal(new Vector2(880, 1420), panel.rect.size);
        var child = Ui.Stretch(Ui.Rect("Child", panel), 10, 10, 10, 10);
        Assert.Equal(new Vector2(860, 1400), child.rect.size);
        // Clears the right and top margins, so the panel grows to 980 by 1720. Its lower left
        // corner stays at (100, 200), which puts the child's at (110, 210) units, or pixel (55,
        // 105).
        panel.offsetMax = new Vector2(0, 0);
        Assert.Equal(new Vector2(960, 1700), child.rect.size);
        AssertRect(child.WorldRect(), 55, 105, 480, 850);
    }

    [Fact]
    public void Placing_a_rect_transform_by_position_moves_its_anchored_position_and_survives_layout()
    {
        using var f = new UiFixture(); // canvas units are half pixels
        var panel = Ui.Rect("Panel", f.Root, new Vector2(0, 0), new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 200));
        var hand = Ui.Rect("Hand", panel); // anchored to the panel's centre, at screen (50, 50)
        // The target is 350 and 250 pixels from the anchor at (50, 50), which makes 700 and 500
        // units.
        hand.position = new Vector3(400, 300, 0);
        Assert.Equal(new Vector2(700, 500), hand.anchoredPosition);

        f.Host.Step();
        Assert.Equal(new Vector2(400, 300), hand.WorldRect().center);
        // Moving the panel by 100 units shifts the hand by 50 pixels on both axes.
        panel.anchoredPosition = new Vector2(200, 200); // the hand moves with its parent
        f.Host.Step();
        Assert.Equal(new Vector2(450, 350), hand.WorldRect().center);

        // The panel's pivot and the hand's anchor are the same point, so a local x and y of zero
        // is also a zero anchored position. Z has no anchor and is kept as written.
        hand.localPosition = new Vector3(0, 0, 5);
        Assert.Equal(Vector2.Zero, hand.anchoredPosition);
        Assert.Equal(5f, hand.anchoredPosition3D.Z);
    }

    private static RectTransform Row(RectTransform parent, string name, float preferredHeight)
    {
        var rt = Ui.Rect(name, parent);
        var le = rt.sceneObject.AddComponent<LayoutElement>();
        le.preferredHeight = preferredHeight;
        return rt;
    }

    [Fact]
    public void Vertical_group_places_children_with_padding_and_spacing()
    {
        using var f = new UiFixture();
        var list = Ui.Rect("List", f.Root, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(600, 800), new Vector2(0, 1));
        var group = list.sceneObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom: the rows are 600 - 10 - 20 = 570 wide and the
        // first one starts 30 down.
        group.padding = new RectOffset(10, 20, 30, 40);
        group.spacing = 5;
        // Rows keep their preferred heights; the height left over stays empty and is what the
        // centred alignment below divides.
        group.childForceExpandHeight = false;
        var a = Row(list, "A", 100);
        var b = Row(list, "B", 50);
        var c = Row(list, "C", 80);
        f.Host.Step();

        // widths fill the padded row; tops run down from the top padding
        Assert.Equal(new Rect(10, -130, 570, 100), LocalBox(a));
        Assert.Equal(new Rect(10, -185, 570, 50), LocalBox(b));
        Assert.Equal(new Rect(10, -270, 570, 80), LocalBox(c));
        Assert.Equal(30 + 100 + 5 + 50 + 5 + 80 + 40, group.preferredHeight);

        // centred alignment moves the block to the middle of the free height
        group.childAlignment = TextAnchor.MiddleCenter;
        f.Host.Step();
        float free = 800 - group.preferredHeight;
        Assert.Equal(-30 - free / 2 - 100, LocalBox(a).y, 3);
    }

    /// <summary>A child's box in its parent's space with the parent's top-left corner at the origin.</summary>
    private static Rect LocalBox(RectTransform rt)
    {
        var p = rt.parentRect!.rect;
        var r = rt.rect;
        // localPosition is measured from the parent's pivot. Subtracting the parent's xMin and
        // yMax moves the origin to its top-left corner, so the result does not depend on either
        // pivot.
        return new Rect(rt.localPosition.X + r.x - p.xMin, rt.localPosition.Y + r.y - p.yMax, r.width, r.height);
    }

    [Fact]
    public void Content_size_fitter_grows_with_children_and_inactive_children_take_no_space()
    {
        using var f = new UiFixture();
        var content = Ui.Rect("Content", f.Root, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 0), new Vector2(0.5f, 1));
        var group = content.sceneObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 10;
        group.childForceExpandHeight = false;
        // The content starts with no height and takes the group's preferred one: two rows and a
        // gap make 210, three rows and two gaps 320.
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Row(content, "1", 100);
        var second = Row(content, "2", 100);
        f.Host.Step();
        Assert.Equal(210, content.rect.height);

        Row(content, "3", 100);
        f.Host.Step();
        Assert.Equal(320, content.rect.height);

        // The hidden row gives up its spacing as well as its height; otherwise 220 would remain.
        second.sceneObject.SetActive(false);
        f.Host.Step();
        Assert.Equal(210, content.rect.height);
    }

    [Fact]
    public void Horizontal_group_shares_free_space_by_flexible_size()
    {
        using var f = new UiFixture();
        var bar = Ui.Rect("Bar", f.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 100));
        var group = bar.sceneObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandWidth = false;
        group.spacing = 20;
        var a = Ui.Rect("A", bar);
        a.sceneObject.AddComponent<LayoutElement>().preferredWidth = 200;
        var b = Ui.Rect("B", bar);
        var le = b.sceneObject.AddComponent<LayoutElement>();
        le.preferredWidth = 100;
        // A has no flexible width and stays at 200. B starts from its preferred 100 and takes all
        // of the 680 left over, ending at 780.
        le.flexibleWidth = 1;
        f.Host.Step();
        Assert.Equal(200, a.rect.width);
        Assert.Equal(1000 - 200 - 20, b.rect.width);
        Assert.Equal(100, b.rect.height);
    }

    [Fact]
    public void Grid_fills_rows_of_fixed_columns()
    {
        using var f = new UiFixture();
        var grid = Ui.Rect("Grid", f.Root, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(500, 500), new Vector2(0, 1));
        var g = grid.sceneObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 5);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Four columns would fit, 4 * 100 + 3 * 10 = 430 of 500, so it is the constraint that
        // breaks the row after three. Cell 4 is then in the second row and column, at x 110 with
        // its lower edge at 50 + 5 + 50 = 105.
        g.constraintCount = 3;
        var cells = Enumerable.Range(0, 5).Select(i => Ui.Rect("c" + i, grid)).ToArray();
        f.Host.Step();
        Assert.Equal(new Rect(0, -50, 100, 50), LocalBox(cells[0]));
        Assert.Equal(new Rect(220, -50, 100, 50), LocalBox(cells[2]));
        Assert.Equal(new Rect(110, -105, 100, 50), LocalBox(cells[4]));
        Assert.Equal(105, g.preferredHeight);
    }

    [Fact]
    public void Text_wraps_at_the_rectangle_width_and_reports_its_height()
    {
        using var f = new UiFixture();
        // fixed metrics: 10 units per character at size 20, lines 24 high
        var t = Ui.Text("Label", f.Root, "aaaa bbbb cccc", 20, alignment: TextAnchor.UpperLeft);
        // "aaaa bbbb" is 9 characters, or 90 units, and does not fit in 85, so each word gets a
        // line and the height is 3 * 24 = 72. The preferred width ignores wrapping: 14 characters
        // make 140.
        t.rectTransform.sizeDelta = new Vector2(85, 200);
        Assert.Equal(new[] { "aaaa", "bbbb", "cccc" }, t.runs.Select(r => r.text));
        Assert.Equal(72, t.preferredHeight, 3);
        Assert.Equal(140, t.preferredWidth, 3);

        t.alignment = TextAnchor.LowerRight;
        var last = t.runs[^1];
        Assert.Equal(85 - 40, last.x, 3);
        // A run's y counts downwards from the top of the rectangle, so the last line of a
        // bottom-aligned text starts at 176.
        Assert.Equal(200 - 24, last.y, 3);
    }

    [Fact]
    public void A_line_of_words_and_spaces_is_one_run_of_the_text_itself_and_laying_it_out_again_allocates_nothing()
    {
        using var f = new UiFixture();
        string a = "Too bad!", b = "Not quite at all";
        var t = Ui.Text("Label", f.Root, a, 20, alignment: TextAnchor.UpperLeft);
        t.rectTransform.sizeDelta = new Vector2(400, 100);
        // Same compares references: the run has to hold the string that was assigned, not a copy
        // cut out of it.
        Assert.Same(a, Assert.Single(t.runs).text);
        t.text = b;
        Assert.Same(b, Assert.Single(t.runs).text);
        f.Host.Step();

        // Both texts have been laid out once and a frame has run, so first-time allocations are
        // already made before the counter is read.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            t.text = a;
            // Reading runs makes the text lay itself out; without the read the loop might measure
            // only the assignments.
            _ = t.runs.Count;
            t.text = b;
            _ = t.runs.Count;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        using var f = new UiFixture();
        var t = Ui.Text("Label", f.Root, "0123456789", 60);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.rectTransform.sizeDelta = new Vector2(200, 100);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 60;
        // A character is half the font size wide, so ten of them take 5 units per point of size:
        // 200 at size 40 and 205 at 41. The height of 100 leaves room, so the width decides.
        Assert.Equal(40, t.usedFontSize);
    }

    /// <summary>
    /// Frames do not walk the rect transforms: the writes that skip the setters (a clone's copied rectangles,
    /// a rect transform swapped in over children) place the subtree at once, and a frame changes nothing after.
    /// </summary>
    [Fact]
    public void Clones_and_swapped_in_rect_transforms_are_placed_in_their_parents_at_once()
    {
        using var f = new UiFixture();
        var small = Ui.Rect("Small", f.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var big = Ui.Rect("Big", f.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 400));
        var panel = Ui.Stretch(Ui.Rect("Panel", small), 10, 10, 10, 10);
        var icon = Ui.Stretch(Ui.Rect("Icon", panel), 5, 5, 5, 5);

        var copy = (RectTransform)f.Host.World.Instantiate(panel.sceneObject, big).transform;
        var copyIcon = (RectTransform)copy.GetChild(0);
        // The clone keeps its margins but measures them in its new parent: 800 - 20 = 780, and the
        // icon inside loses 10 more. No frame has been stepped yet.
        Assert.Equal(new Vector2(780, 380), copy.rect.size);
        Assert.Equal(new Vector2(770, 370), copyIcon.rect.size);
        AssertRect(copyIcon.WorldRect(), 270 - 192.5f, 480 - 92.5f, 385, 185);
        Assert.Equal(new Vector2(170, 70), icon.rect.size); // the original stays in its own parent

        // Children built under a plain transform, which then becomes a rect transform under the canvas.
        var group = new Platform.Scene.SceneObject(f.Host.World, "Group");
        var inner = Ui.Stretch(Ui.Rect("Inner", group.transform), 20, 20, 20, 20);
        // Replaces the plain transform while Inner is already its child. Inner has to be measured
        // against the new rectangle at once: 100 units less 20 on either side is 60.
        var groupRect = group.AddComponent<RectTransform>();
        Assert.Equal(new Vector2(60, 60), inner.rect.size);
        groupRect.SetParent(big, false);
        groupRect.sizeDelta = new Vector2(300, 200);
        Assert.Equal(new Vector2(260, 160), inner.rect.size);

        // Compared without tolerance after the frame, so any later correction of a placement would
        // be noticed.
        var before = new[] { copy.WorldRect(), copyIcon.WorldRect(), inner.WorldRect(), icon.WorldRect() };
        f.Host.Step();
        Assert.Equal(before, new[] { copy.WorldRect(), copyIcon.WorldRect(), inner.WorldRect(), icon.WorldRect() });
    }
}
