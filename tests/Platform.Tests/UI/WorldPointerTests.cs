/*
 * Checks how pointer input finds its target among canvases and physics colliders, how repeated
 * taps are counted, and how an aspect ratio fitter sizes a rectangle. Taps, touches and mouse
 * moves are queued on the simulated input and take effect as the host steps; Play steps until the
 * queue is empty and one frame more. The physics tests put a PhysicsRaycaster in the scene so that
 * colliders compete with the UI, and read the outcome from Clickable's counter or the event
 * system's pointer data.
 */
using System.Numerics;
using Platform.Input;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Events;

namespace Platform.Tests.UI;

[Collection("engine")]
public class WorldPointerTests
{
    [Fact]
    public void Taps_reach_colliders_through_the_raycaster_unless_the_ui_is_on_top()
    {
        using var f = new UiFixture();
        // a floor plane at z = 10 seen straight down the z axis, for rays from the screen
        var floorObject = new SceneObject("Floor");
        // The quarter turn about X swings the plane's up axis onto z, so it faces rays that travel
        // along z.
        floorObject.transform.SetPositionAndRotation(new Vector3(0, 0, 10), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        floorObject.AddComponent<PlaneCollider>();
        var floor = floorObject.AddComponent<Clickable>();
        var raycaster = new SceneObject("Camera").AddComponent<PhysicsRaycaster>();
        // Replaces the camera's projection: the ray starts at the pixel's own coordinates with z =
        // 0, so the hit distance is 10 wherever the screen is touched.
        raycaster.screenPointToRay = p => new Ray(new Vector3(p, 0), Vector3.UnitZ);
        var b = Ui.Button("Hud", f.Root, "HUD");
        f.Host.Step();

        // Pressed without a release, so that the pointer can be examined while the touch is still
        // down.
        f.Input.TouchDown(0, new Vector2(30, 30));
        f.Host.Step();
        var p = EventSystem.current.GetPointer(0)!;
        Assert.Equal("Floor", p.objectUnderPointer!.name);
        Assert.Equal(10, p.pointerCurrentRaycast.distance, 3);
        // Counts for a collider hit as well, not just for UI elements.
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        f.Input.TouchUp(0);
        f.Play();
        Assert.Equal(1, floor.Clicks);

        // The floor lies behind the button here too, so an unchanged floor count shows that the UI
        // took the tap.
        f.Input.Tap(UiFixture.Center(b.rectTransform));
        f.Play();
        Assert.Equal(1, floor.Clicks);
        // The pointer data fetched during the first touch is still the live one for pointer 0 and
        // now shows the later press.
        Assert.Equal("Hud", p.lastPress!.name);

        // The same spot clicked the floor before, so the missing click is due to the disabled
        // raycaster alone.
        raycaster.enabled = false;
        f.Input.Tap(new Vector2(30, 30));
        f.Play();
        Assert.Equal(1, floor.Clicks);
    }

    /// <summary>The hovering mouse looks only as far as the first hit; it must be the first of everything under it.</summary>
    [Fact]
    public void The_hovering_mouse_finds_the_first_of_everything_under_it()
    {
        using var f = new UiFixture();
        new SceneObject("Floor").AddComponent<PlaneCollider>().transform.SetPositionAndRotation(
            new Vector3(0, 0, 10), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        var raycaster = new SceneObject("Camera").AddComponent<PhysicsRaycaster>();
        raycaster.screenPointToRay = p => new Ray(new Vector3(p, 0), Vector3.UnitZ);
        var low = Ui.Button("Low", f.Root, "Low");
        var top = Ui.Canvas("Top", new Vector2(1080, 1920), sortingOrder: 5);
        var high = Ui.Button("High", top.rectTransform, "High");
        high.rectTransform.anchoredPosition = new Vector2(50, 0); // half over the low button (100 units, 50 pixels wide)
        var under = new List<RaycastResult>();
        f.Host.Step();

        // Low spans x 245 to 295 and High 270 to 320, so x = 280 lies on both and x = 250 on Low
        // alone.
        var both = UiFixture.Center(low.rectTransform) + new Vector2(10, 0);
        var lowOnly = UiFixture.Center(low.rectTransform) - new Vector2(20, 0);
        // The counts include the floor, which is under every point: High, Low and Floor make 3,
        // Low and Floor 2, Floor alone 1.
        foreach (var (at, expected, count) in new[] { (both, "High", 3), (lowOnly, "Low", 2), (new Vector2(30, 30), "Floor", 1) })
        {
            f.Input.MoveMouse(at);
            f.Play();
            var hover = EventSystem.current.GetPointer(EventSystem.MouseHoverId)!;
            // The list is reused between rounds, so the expected counts hold only if each call
            // replaces the earlier results.
            EventSystem.current.RaycastAll(at, under);
            Assert.Equal(count, under.Count); // what lies below the first is still found by RaycastAll
            Assert.Equal(under[0], hover.pointerCurrentRaycast);
            Assert.Equal(expected, hover.pointerCurrentRaycast.gameObject!.name);
        }
    }

    /// <summary>
    /// Counts the clicks delivered to its object, which needs a collider there to be found by the
    /// physics raycaster.
    /// </summary>
    private sealed class Clickable : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    [Fact]
    public void A_tap_on_a_box_under_a_perspective_camera_clicks_it_and_a_button_above_it_wins()
    {
        using var f = new UiFixture();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 3, -10);
        camera.transform.LookAt(Vector3.Zero);
        // No ray function is set this time, so the rays come from the camera on the same object.
        camera.sceneObject.AddComponent<PhysicsRaycaster>();
        var box = new SceneObject("Box");
        box.transform.position = new Vector3(1, 0, 0);
        box.AddComponent<BoxCollider>();
        var target = box.AddComponent<Clickable>();
        f.Host.Step();

        var onBox = camera.WorldToScreenPoint(box.transform.position);
        var onScreen = new Vector2(onBox.X, onBox.Y);
        // Guards against a mirrored projection, which the tap alone would not reveal because it
        // uses the same projected point.
        Assert.True(onScreen.X > 270); // the box is right of the centre
        f.Input.Tap(onScreen);
        f.Play();
        Assert.Equal(1, target.Clicks);
        Assert.Equal("Box", EventSystem.current.GetPointer(0)!.lastPress!.name);

        f.Input.Tap(onScreen + new Vector2(80, 0)); // beside the box
        f.Play();
        Assert.Equal(1, target.Clicks);

        box.layer = 8;
        // Clears bit 8 and leaves the other layers visible, so just the box drops out.
        camera.cullingMask = ~(1 << 8); // a layer the camera does not show takes no taps
        f.Input.Tap(onScreen);
        f.Play();
        Assert.Equal(1, target.Clicks);
        // All bits set again: the box can be hit once more, so the last tap shows that the button
        // wins over a live target.
        camera.cullingMask = -1;

        var button = Ui.Button("Over", f.Root, "Over");
        int buttonClicks = 0;
        button.onClick.AddListener(() => buttonClicks++);
        // The anchored position counts from the canvas centre, pixel (270, 480). Pixel (300, 500),
        // for example, becomes (60, 40) canvas units.
        button.rectTransform.anchoredPosition = (onScreen - new Vector2(270, 480)) * 2; // canvas units are half pixels
        f.Host.Step();
        f.Input.Tap(onScreen);
        f.Play();
        Assert.Equal(1, buttonClicks);
        Assert.Equal(1, target.Clicks);
    }

    [Fact]
    public void Quick_taps_at_one_place_count_up_and_a_slow_one_starts_again()
    {
        using var f = new UiFixture();
        var counts = new List<int>();
        // Must run after each step, since a touch is in its Began phase for one frame; checking
        // that phase counts each tap once.
        void Record()
        {
            foreach (var t in Platform.Input.Input.touches)
                if (t.phase == TouchPhase.Began) counts.Add(t.tapCount);
        }
        var at = new Vector2(100, 100);
        // The second tap is about 7 pixels off and still counts as the same place.
        f.Input.Tap(at).Tap(at + new Vector2(5, 5)).Tap(at);
        for (int i = 0; i < 6; i++) { f.Host.Step(); Record(); }
        // The one second pause ends the series, so the next tap at the same point counts as 1
        // again.
        f.Host.StepSeconds(1);
        f.Input.Tap(at);
        for (int i = 0; i < 2; i++) { f.Host.Step(); Record(); }
        Assert.Equal(new[] { 1, 2, 3, 1 }, counts);
    }

    /// <summary>
    /// With ratio 2, a 400x300 picture and a 1000x800 frame: width 400 gives height 200, and height
    /// 300 gives width 600. Fitting is limited by the frame's width, 1000x500; enveloping must
    /// cover its height, 1600x800.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.WidthControlsHeight, 400, 200)]
    [InlineData(AspectRatioFitter.AspectMode.HeightControlsWidth, 600, 300)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 1000, 500)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 1600, 800)]
    public void Aspect_ratio_fitter_sizes_by_its_mode(AspectRatioFitter.AspectMode mode, float width, float height)
    {
        using var f = new UiFixture();
        var frame = Ui.Rect("Frame", f.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 800));
        var pic = Ui.Rect("Picture", frame, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var fit = pic.sceneObject.AddComponent<AspectRatioFitter>();
        fit.aspectMode = mode;
        fit.aspectRatio = 2;
        f.Host.Step();
        Assert.Equal(new Vector2(width, height), pic.rect.size);
    }
}
