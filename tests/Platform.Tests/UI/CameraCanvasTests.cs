/*
 * Checks where canvases bound to a camera land in the frame's draw list and when they can be hit.
 * The CameraCanvas helper builds a camera with a full-size canvas whose label is its own name, and
 * the tests step the host, then read Presentation.Current.DrawList and look for those names in the
 * command ranges of the camera segments and of the overlay. The presentation and the event system
 * are reached through static members, so the class stays in the "engine" collection.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Events;

namespace Platform.Tests.UI;

[Collection("engine")]
public class CameraCanvasTests
{
    /// <summary>
    /// The end is exclusive, as in the segments' commandStart and commandEnd, so neighbouring
    /// ranges share no command.
    /// </summary>
    private static string[] Texts(DrawList2D list, int start, int end) =>
        list.Commands[start..end].ToArray().Where(c => c.kind == DrawCommandKind.Text).Select(c => c.text!).ToArray();

    private static (Camera camera, Canvas canvas, Image image) CameraCanvas(string name, float depth)
    {
        var camera = new SceneObject(name + " Camera").AddComponent<Camera>();
        camera.depth = depth;
        var canvas = Ui.Canvas(name, new Vector2(1080, 1920));
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        var image = Ui.Image("Background", canvas.rectTransform, Color.red);
        image.rectTransform.sizeDelta = new Vector2(1080, 1920);
        Ui.Text("Label", canvas.rectTransform, name);
        return (camera, canvas, image);
    }

    [Fact]
    public void Camera_canvases_draw_in_their_cameras_segment_and_overlays_after_all_cameras()
    {
        using var f = new UiFixture();
        // Made before the camera canvases yet expected after them: being an overlay decides its
        // place, not the order of creation.
        Ui.Text("T", f.Root, "overlay");
        var back = CameraCanvas("back", 0);
        var front = CameraCanvas("front", 5);
        f.Host.Step(2);

        var list = Presentation.Current.DrawList;
        Assert.Equal(2, list.CameraSegments.Count);
        Assert.Same(back.camera, list.CameraSegments[0].camera);
        Assert.Same(front.camera, list.CameraSegments[1].camera);
        Assert.Equal(new[] { "back" }, Texts(list, list.CameraSegments[0].commandStart, list.CameraSegments[0].commandEnd));
        Assert.Equal(new[] { "front" }, Texts(list, list.CameraSegments[1].commandStart, list.CameraSegments[1].commandEnd));
        Assert.Equal(new[] { "overlay" }, Texts(list, list.OverlayStart, list.CommandCount));
    }

    [Fact]
    public void A_camera_canvas_of_a_disabled_or_inactive_camera_is_neither_drawn_nor_hit()
    {
        using var f = new UiFixture();
        var (camera, _, image) = CameraCanvas("transition", 0);
        var hits = new List<RaycastResult>();
        var centre = UiFixture.Center(image.rectTransform);

        // The first raycast is the control: the image can be hit at this point, so a later miss
        // comes from the camera being off.
        f.Host.Step(2);
        EventSystem.current.RaycastAll(centre, hits);
        Assert.Contains(hits, h => h.gameObject == image.sceneObject);

        camera.enabled = false;
        f.Host.Step(2);
        var list = Presentation.Current.DrawList;
        Assert.Empty(list.CameraSegments);
        // The whole list is searched, because the canvas must not turn up among the overlays
        // either, as one without a camera does.
        Assert.DoesNotContain("transition", Texts(list, 0, list.CommandCount));
        // Emptied so that a hit left from the first raycast can't be taken for a new one.
        hits.Clear();
        EventSystem.current.RaycastAll(centre, hits);
        Assert.DoesNotContain(hits, h => h.gameObject == image.sceneObject);

        // The component is enabled again before its object is deactivated, so that each way of
        // switching off is tested alone.
        camera.enabled = true;
        camera.sceneObject.SetActive(false);
        f.Host.Step(2);
        Assert.Empty(Presentation.Current.DrawList.CameraSegments);
        camera.sceneObject.SetActive(true);
        f.Host.Step(2);
        Assert.Single(Presentation.Current.DrawList.CameraSegments);
    }

    [Fact]
    public void A_camera_canvas_without_a_camera_draws_like_an_overlay()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas("Loose", new Vector2(1080, 1920));
        // worldCamera stays unset, so there is no segment to draw into; the text must still appear
        // instead of being lost.
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        Ui.Text("T", canvas.rectTransform, "loose");
        f.Host.Step(2);
        var list = Presentation.Current.DrawList;
        Assert.Empty(list.CameraSegments);
        Assert.Contains("loose", Texts(list, 0, list.CommandCount));
    }
}
