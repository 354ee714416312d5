/*
 * Checks what ends up in the draw list for canvases, images, masks and the immediate-mode GUI, and
 * how GUI controls react to input. Tests build a small scene on a UiFixture, run frames with
 * Host.Step or play queued input with Play, then read the commands and vertices of
 * Presentation.Current.DrawList or the state kept by a GuiBehaviour. The private behaviours store
 * what their controls return, since an immediate-mode control hands back its new value on each
 * call. The presentation and GUI.skin are static, hence the "engine" collection.
 */
using System.Numerics;
using Platform.Gui;
using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

[Collection("engine")]
public class DrawingTests
{
    private sealed class Overlay : GuiBehaviour
    {
        public int Clicks;
        public string Field = "";
        public bool Flag;
        public override void OnGUI()
        {
            GUI.Label(new Rect(0, 0, 200, 30), "diag");
            if (GUI.Button(new Rect(10, 40, 100, 40), "Press")) Clicks++;
            // The returned text has to be stored and passed in again on the next call, otherwise
            // typed characters would be lost; the toggle works the same way.
            Field = GUI.TextField(new Rect(10, 100, 200, 30), Field);
            Flag = GUI.Toggle(new Rect(10, 140, 200, 30), Flag, "flag");
        }
    }

    private static string[] Texts(DrawList2D list) =>
        list.Commands.ToArray().Where(c => c.kind == DrawCommandKind.Text).Select(c => c.text!).ToArray();

    [Fact]
    public void Frame_draws_canvases_by_sorting_order_then_the_modal_layer_then_the_gui()
    {
        using var f = new UiFixture();
        var front = Ui.Canvas("Front", new Vector2(1080, 1920), sortingOrder: 10);
        // The front canvas gets its text before the back one, so the expected order can come only
        // from sorting order, not from the order of creation.
        Ui.Text("T", front.rectTransform, "front");
        Ui.Text("T", f.Root, "back");
        var modal = ModalLayer.Current.Push("ad");
        Ui.Text("T", modal.content, "modal");
        new Platform.Scene.SceneObject("gui").AddComponent<Overlay>();
        f.Host.Step(2);
        // The text field is still empty and adds no text command, so the GUI gives three texts
        // here, in the order of its calls.
        Assert.Equal(new[] { "back", "front", "modal", "diag", "Press", "flag" }, Texts(Presentation.Current.DrawList));
    }

    [Fact]
    public void Filled_image_draws_the_filled_part_and_masks_clip_children()
    {
        using var f = new UiFixture();
        var bar = Ui.Image("Bar", f.Root, Color.green);
        bar.rectTransform.sizeDelta = new Vector2(400, 40);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0.5f;
        f.Host.Step();
        // This same list is read again after the later steps, which works because a frame refills
        // it in place.
        var list = Presentation.Current.DrawList;
        var xs = list.Vertices.ToArray().Select(v => v.position.X).ToArray();
        var r = bar.rectTransform.WorldRect();
        Assert.Equal(r.xMin, xs.Min(), 3);
        // The bar is the only thing drawn, so the extremes of all vertices are its own: at half
        // fill the right edge lies in the middle of the rect.
        Assert.Equal(r.xMin + r.width / 2, xs.Max(), 3);

        bar.fillMethod = Image.FillMethod.Radial360;
        bar.fillAmount = 0.25f;
        f.Host.Step();
        // a quarter turn clockwise from the bottom covers the bottom-left quarter
        var verts = list.Vertices.ToArray();
        Assert.All(verts, v => Assert.True(v.position.X <= r.center.X + 0.01f && v.position.Y <= r.center.Y + 0.01f));
        Assert.Equal(r.xMin, verts.Min(v => v.position.X), 3);

        bar.sceneObject.AddComponent<RectMask2D>();
        Ui.Image("Child", bar.rectTransform, Color.red);
        f.Host.Step();
        var kinds = list.Commands.ToArray().Select(c => c.kind).ToArray();
        // The mask sits on the bar itself. Bar and child are expected as one batch of triangles
        // between push and pop, so a second Triangles command would fail the test.
        Assert.Equal(new[] { DrawCommandKind.PushClip, DrawCommandKind.Triangles, DrawCommandKind.PopClip }, kinds);
        // The clip is the whole rect of the masked object, although only a quarter of its image is
        // filled.
        Assert.Equal(r, list.Commands[0].clip);
    }

    [Fact]
    public void Sliced_image_keeps_its_borders_and_can_leave_the_centre_out()
    {
        using var f = new UiFixture();
        var tex = new Texture(30, 30);
        // Borders of 10 on each side cut the 30-pixel sprite into thirds, which gives the texture
        // coordinates 0, 1/3, 2/3 and 1.
        var sprite = Sprite.Create(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 10, 10, 10));
        var img = Ui.Image("Frame", f.Root, Color.white);
        img.sprite = sprite;
        img.type = Image.Type.Sliced;
        img.rectTransform.sizeDelta = new Vector2(400, 200);
        img.fillCenter = false;
        f.Host.Step();
        var v = Presentation.Current.DrawList.Vertices.ToArray();
        // Nine cells without the centre leave eight, each drawn as two triangles with six vertices
        // of their own: 48.
        Assert.Equal(8 * 6, v.Length);
        var r = img.rectTransform.WorldRect();
        // border columns are 10 design units = 5 pixels wide, and their texture coordinates a third of the sprite
        var xs = v.Select(p => MathF.Round(p.position.X - r.xMin, 3)).Distinct().OrderBy(x => x).ToArray();
        // The 400 design units come out as 200 pixels, so the right border starts at 200 - 5 =
        // 195. Rounding before Distinct folds corners that differ only by float error.
        Assert.Equal(new[] { 0f, 5f, 195f, 200f }, xs);
        var us = v.Select(p => MathF.Round(p.uv.X, 3)).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 0.333f, 0.667f, 1f }, us);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_and_zero_draws_nothing()
    {
        using var f = new UiFixture();
        var panel = Ui.Image("Panel", f.Root, new Color(1, 1, 1, 0.5f));
        var group = panel.sceneObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        f.Host.Step();
        // The alphas multiply: 0.5 × 0.5 × 255 = 63.75, rounded to 64.
        Assert.Equal(64, Presentation.Current.DrawList.Vertices[0].color.a);
        group.alpha = 0;
        f.Host.Step();
        Assert.Equal(0, Presentation.Current.DrawList.CommandCount);
    }

    [Fact]
    public void Immediate_gui_button_text_field_and_toggle_react_to_the_mouse_in_top_left_coordinates()
    {
        using var f = new UiFixture();
        var o = new Platform.Scene.SceneObject("gui").AddComponent<Overlay>();
        f.Host.Step();
        // Input counts y from the bottom of the screen and the GUI from the top, so a point y from
        // the top is clicked at h - y.
        float h = Screen.height;
        // the button spans y 40..80 from the top
        f.Input.Click(new Vector2(50, h - 60));
        f.Play();
        Assert.Equal(1, o.Clicks);
        // 20 pixels from the top is above the button, so the count must stay at 1. Without the
        // flip between the two systems this click and the one before would miss or hit wrongly.
        f.Input.Click(new Vector2(50, h - 20));
        f.Play();
        Assert.Equal(1, o.Clicks);

        // The click at 115 falls in the field, which spans 100 to 130, and gives it the focus for
        // the typing; backspace then takes the "c" away. The click at 155 is on the toggle, 140 to
        // 170.
        f.Input.Click(new Vector2(50, h - 115)).Type("abc").KeyPress(Platform.Input.KeyCode.Backspace);
        f.Input.Click(new Vector2(50, h - 155));
        f.Play();
        Assert.Equal("ab", o.Field);
        Assert.True(o.Flag);
    }

    [Fact]
    public void Copied_skin_styles_change_without_touching_the_default()
    {
        using var f = new UiFixture();
        // The copy has to reach down to the styles and their states: with a shared button style or
        // normal state, the changes below would show up in GUI.skin too.
        var copy = new GuiSkin(GUI.skin);
        copy.button.fontSize = 30;
        copy.button.normal.background = GuiStyle.MakeBackground(Color.red);
        copy.verticalScrollbar.fixedWidth = 20;
        Assert.NotEqual(30, GUI.skin.button.fontSize);
        Assert.NotEqual(20, GUI.skin.verticalScrollbar.fixedWidth);
        Assert.NotSame(copy.button.normal.background, GUI.skin.button.normal.background);
        Assert.Equal(new Color32(255, 0, 0, 255), copy.button.normal.background!.GetPixel32(0, 0));
    }

    private sealed class Toolbar : GuiBehaviour
    {
        public override void OnGUI()
        {
            GUILayout.BeginArea(new Rect(0, 0, 300, 100));
            GUILayout.BeginHorizontal();
            GUILayout.Label("title");
            // Takes the width that title and button leave over in the 300-pixel area, which pushes
            // the button to the right edge.
            GUILayout.FlexibleSpace();
            if (GUILayout.Button("x", GUILayout.Width(40))) { }
            GUILayout.EndHorizontal();
            GUILayout.Label("second line");
            GUILayout.EndArea();
        }
    }

    [Fact]
    public void Gui_layout_flexible_space_pushes_the_rest_of_a_row_to_the_end_and_rows_stack()
    {
        using var f = new UiFixture();
        new Platform.Scene.SceneObject("gui").AddComponent<Toolbar>();
        f.Host.Step(3);
        var texts = Presentation.Current.DrawList.Commands.ToArray().Where(c => c.kind == DrawCommandKind.Text).ToArray();
        var x = texts.Single(t => t.text == "x");
        // the 40-pixel button ends at the area's right edge: its centred label sits about 20 pixels in from it
        Assert.InRange(x.position.X, 300 - 40, 300 - 10);
        var title = texts.Single(t => t.text == "title");
        var second = texts.Single(t => t.text == "second line");
        // Draw list positions grow upwards, so the second row has the smaller y; the 14 pixels
        // make sure that the rows don't merely differ but are a line apart.
        Assert.True(second.position.Y < title.position.Y - 14);
        Assert.Equal(title.position.X, second.position.X, 1);
    }

    /// <summary>
    /// Forty rows of 25 make 1000 pixels of content in a view 100 high. The scroll position lives
    /// in the field, because BeginScrollView only returns the new one.
    /// </summary>
    private sealed class ScrollList : GuiBehaviour
    {
        public Vector2 Scroll;
        public override void OnGUI()
        {
            Scroll = GUI.BeginScrollView(new Rect(0, 0, 200, 100), Scroll, new Rect(0, 0, 180, 1000));
            for (int i = 0; i < 40; i++) GUI.Label(new Rect(0, i * 25, 180, 25), "row " + i);
            GUI.EndScrollView();
        }
    }

    [Fact]
    public void Gui_scroll_view_scrolls_with_the_wheel_and_clamps()
    {
        using var f = new UiFixture();
        var s = new Platform.Scene.SceneObject("gui").AddComponent<ScrollList>();
        f.Host.Step();
        // The pointer is 50 pixels from the top, inside the view. A wheel delta of -3 moves the
        // content by 120, that is 40 pixels per unit.
        f.Input.Scroll(new Vector2(50, Screen.height - 50), new Vector2(0, -3));
        f.Play();
        Assert.Equal(120, s.Scroll.Y, 3);
        // Another 100 units would lead to 120 + 4000 = 4120, but the scroll stops at content minus
        // view, 1000 - 100 = 900.
        f.Input.Scroll(new Vector2(50, Screen.height - 50), new Vector2(0, -100));
        f.Play();
        Assert.Equal(900, s.Scroll.Y, 3);
    }
}
