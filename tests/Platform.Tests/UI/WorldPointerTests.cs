using System.Numerics;
using Platform.Input;
using Platform.Math;
using Platform.Physics;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Events;

namespace Platform.Tests.UI;

[Collection("engine")]
public class WorldPointerTests
{
    /// <summary>A floor plane at z = 10 seen straight down the z axis, for rays from the screen.</summary>
    private sealed class Floor : Collider, IPointerClickHandler
    {
        public int Clicks;
        public override Bounds bounds => new(new Vector3(0, 0, 10), new Vector3(10000, 10000, 0));
        public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
        {
            hit = default;
            if (ray.direction.Z <= 0) return false;
            float d = (10 - ray.origin.Z) / ray.direction.Z;
            if (d > maxDistance) return false;
            hit = new RaycastHit { point = ray.GetPoint(d), distance = d, normal = -Vector3.UnitZ, collider = this };
            return true;
        }
        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    [Fact]
    public void Taps_reach_colliders_through_the_raycaster_unless_the_ui_is_on_top()
    {
        using var f = new UiFixture();
        var floor = new SceneObject("Floor").AddComponent<Floor>();
        var raycaster = new SceneObject("Camera").AddComponent<PhysicsRaycaster>();
        raycaster.screenPointToRay = p => new Ray(new Vector3(p, 0), Vector3.UnitZ);
        var b = Ui.Button("Hud", f.Root, "HUD");
        f.Host.Step();

        f.Input.TouchDown(0, new Vector2(30, 30));
        f.Host.Step();
        var p = EventSystem.current.GetPointer(0)!;
        Assert.Equal("Floor", p.objectUnderPointer!.name);
        Assert.Equal(10, p.pointerCurrentRaycast.distance, 3);
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        f.Input.TouchUp(0);
        f.Play();
        Assert.Equal(1, floor.Clicks);

        f.Input.Tap(UiFixture.Center(b.rectTransform));
        f.Play();
        Assert.Equal(1, floor.Clicks);
        Assert.Equal("Hud", p.lastPress!.name);

        raycaster.enabled = false;
        f.Input.Tap(new Vector2(30, 30));
        f.Play();
        Assert.Equal(1, floor.Clicks);
    }

    [Fact]
    public void Quick_taps_at_one_place_count_up_and_a_slow_one_starts_again()
    {
        using var f = new UiFixture();
        var counts = new List<int>();
        void Record()
        {
            foreach (var t in Platform.Input.Input.touches)
                if (t.phase == TouchPhase.Began) counts.Add(t.tapCount);
        }
        var at = new Vector2(100, 100);
        f.Input.Tap(at).Tap(at + new Vector2(5, 5)).Tap(at);
        for (int i = 0; i < 6; i++) { f.Host.Step(); Record(); }
        f.Host.StepSeconds(1);
        f.Input.Tap(at);
        for (int i = 0; i < 2; i++) { f.Host.Step(); Record(); }
        Assert.Equal(new[] { 1, 2, 3, 1 }, counts);
    }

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
