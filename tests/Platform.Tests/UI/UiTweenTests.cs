/*
 * Checks that tweens and animation clips change UI and sprite properties over time and that the
 * changes reach layout and drawing. Each test starts its tweens or clip, advances the host by a
 * chosen time, and compares the properties or the draw list with the values due at that moment.
 * Times just past a duration check the end value, and times halfway check the interpolation.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Tests.UI;

[Collection("engine")]
public class UiTweenTests
{
    [Fact]
    public void Rect_shortcuts_move_and_resize_the_laid_out_rectangle()
    {
        using var f = new UiFixture(); // 1080x1920 drawn at half size
        var panel = Ui.Image("Panel", f.Root, Color.white).rectTransform;
        panel.sizeDelta = new Vector2(100, 100);
        panel.TweenAnchorPos(new Vector2(200, -400), 0.5f);
        panel.TweenSize(new Vector2(300, 50), 0.5f);
        // Runs past the 0.5 second duration, so both tweens have reached their end values.
        f.Host.StepSeconds(0.6f);

        var r = panel.WorldRect();
        // The offset (200, -400) halves to (100, -200) pixels from the screen centre (270, 480),
        // giving (370, 280).
        Assert.Equal(new Vector2(270 + 100, 480 - 200), r.center);
        Assert.Equal(150f, r.width, 3);
        Assert.Equal(25f, r.height, 3);
    }

    [Fact]
    public void Fades_colour_and_fill_on_graphics_and_groups_reach_what_is_drawn()
    {
        using var f = new UiFixture();
        var group = f.Root.sceneObject.AddComponent<CanvasGroup>();
        var bar = Ui.Image("Bar", f.Root, Color.red);
        bar.rectTransform.sizeDelta = new Vector2(400, 40);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;

        bar.TweenColor(Color.blue, 0.5f);
        bar.TweenFill(0.5f, 0.5f);
        group.TweenFade(0.5f, 0.5f);
        // Tweens are looked up by their target, here the image that both the colour and the fill
        // tween act on.
        Assert.True(Tweens.IsTweening(bar));
        f.Host.StepSeconds(0.6f);

        Assert.Equal(0.5f, group.alpha);
        var verts = Presentation.Current.DrawList.Vertices.ToArray();
        var r = bar.rectTransform.WorldRect();
        // Filling trims the drawn quad and not the rectangle: the bar is 200 pixels wide, and at
        // 0.5 its vertices end at the middle.
        Assert.Equal(r.xMin + r.width / 2, verts.Max(v => v.position.X), 3);
        // Blue comes from the colour tween and alpha 128 from the group's 0.5, multiplied in when
        // drawing.
        Assert.All(verts, v => Assert.Equal(new Color32(0, 0, 255, 128), v.color));

        bar.TweenFade(0f, 1f).SetEase(Ease.Linear);
        f.Host.StepSeconds(0.5f);
        // Killing leaves the value where it stands, at about 0.5 halfway through a linear fade
        // from 1. The further second would take it to 0 if the tween were still running.
        Tweens.Kill(bar);
        f.Host.StepSeconds(1f);
        Assert.Equal(0.5f, bar.color.a, 2);
    }

    [Fact]
    public void Text_counts_and_sprite_renderer_fades()
    {
        using var f = new UiFixture();
        var label = Ui.Text("Coins", f.Root, "0");
        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        label.TweenCount(0, 250, 1f, n => n + " coins");
        sprite.TweenFade(0f, 1f);
        f.Host.StepSeconds(0.5f);
        Assert.InRange(sprite.color.a, 0.01f, 0.99f);
        f.Host.StepSeconds(0.6f);

        Assert.Equal("250 coins", label.text);
        Assert.Equal(0f, sprite.color.a);
        var texts = Presentation.Current.DrawList.Commands.ToArray().Where(c => c.kind == DrawCommandKind.Text).Select(c => c.text);
        // The label is one string but is drawn word by word, and the space yields no command.
        Assert.Equal(new[] { "250", "coins" }, texts);
    }

    [Fact]
    public void Clip_tracks_drive_rect_transforms_graphics_and_groups()
    {
        using var f = new UiFixture();
        var popup = Ui.Image("Popup", f.Root, Color.white);
        var group = popup.sceneObject.AddComponent<CanvasGroup>();
        Ui.Text("Title", popup.rectTransform, "Well done");
        // The first argument of each track is a path from the object that plays the clip: empty
        // for the popup itself, "Title" for its child of that name.
        var clip = new AnimationClip("show")
            .AddVector2("", AnimationBindings.AnchoredPosition, new TrackKey<Vector2>(0f, new Vector2(0, -400)), new TrackKey<Vector2>(1f, Vector2.Zero))
            .AddFloat("", AnimationBindings.GroupAlpha, new TrackKey<float>(0f, 0f), new TrackKey<float>(1f, 1f))
            .AddColor("Title", AnimationBindings.GraphicColor, new TrackKey<Color>(0f, Color.black), new TrackKey<Color>(1f, Color.red));
        var player = popup.sceneObject.AddComponent<LegacyAnimation>();
        player.AddClip(clip);
        player.Play("show");
        // Five steps of 0.1 make 0.5 seconds, the middle of each track: -400 to 0 gives -200, and
        // 0 to 1 gives 0.5.
        f.Host.Step(5, 0.1f);

        Assert.Equal(-200f, popup.rectTransform.anchoredPosition.Y, 2);
        Assert.Equal(0.5f, group.alpha, 2);
        Assert.Equal(0.5f, popup.GetComponentInChildren<Text>()!.color.r, 2);
        // At 1.1 seconds the clip is past its last keys, and the end values must be in place
        // exactly.
        f.Host.Step(6, 0.1f);
        Assert.Equal(Vector2.Zero, popup.rectTransform.anchoredPosition);
        Assert.Equal(1f, group.alpha);
    }
}
