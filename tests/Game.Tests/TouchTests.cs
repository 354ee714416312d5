/*
 * Checks how touches become the hooks of PlayerInputBase and how screen points map to world
 * positions. Simulated fingers are queued on a full-screen pad and played by stepping the fixture,
 * and a recording subclass keeps the hooks in the order they ran. The expected lists therefore fix
 * both which hooks run and their order. The components are stepped once before the first touch,
 * because activation happens in that step.
 */
using System.Numerics;
using MiniGameSystem.Utilities;
using Platform.Input;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Events;

namespace Game.Tests;

/// <summary>Records the routed hooks of the touch base.</summary>
public class RecordingInput : PlayerInputBase
{
    public readonly List<string> Hooks = new();
    public bool StartMultiTouch;
    public int Activations;
    /// <summary>
    /// Reads StartMultiTouch on activation, so a test must set the flag after adding the component
    /// and before the first step.
    /// </summary>
    protected override void InitOnActivate() { Activations++; if (StartMultiTouch) MultiTouchSupport = true; }
    /// <summary>
    /// Records the tracked finger as it is during the hook: still -1 with single touch, but already
    /// the new finger with multi-touch.
    /// </summary>
    protected override void OnObjectSelected(PointerEventData e) => Hooks.Add($"selected {e.pointerId} tracked {_touchingInputID}");
    protected override void OnObjectDragged(PointerEventData e) => Hooks.Add($"dragged {e.pointerId}");
    protected override void OnObjectReleased(PointerEventData e) => Hooks.Add($"released {e.pointerId}");
    protected override void OnMultitouchOtherFingersDragged(PointerEventData e) => Hooks.Add($"other {e.pointerId}");
    protected override void OnFingerChanged(PointerEventData old, int newId) => Hooks.Add($"changed {old.pointerId}->{newId}");
}

[Collection("engine")]
public class TouchTests
{
    /// <summary>
    /// The image is stretched over the whole canvas, so every touch on the screen lands on it.
    /// </summary>
    private sealed class Pad : IDisposable
    {
        public readonly GameFixture F = new();
        public readonly Image Image;
        public Pad()
        {
            Screen.SetSize(540, 960);
            Input.multiTouchEnabled = true;
            var canvas = Ui.Canvas("Canvas", new Vector2(1080, 1920));
            Image = Ui.Image("Pad", canvas.rectTransform, Color.white);
            Ui.Stretch(Image.rectTransform);
        }
        public SimulatedInput In => InputSystem.Current.Simulated;
        /// <summary>
        /// Steps until all queued input is used, then once more so that the last event is handled
        /// too.
        /// </summary>
        public void Play()
        {
            while (In.Pending > 0) F.Step();
            F.Step();
        }
        public void Dispose() => F.Dispose();
    }

    private static readonly Vector2 A = new(100, 300), B = new(400, 600);

    [Fact]
    public void Single_touch_tracks_the_first_finger_and_ignores_others()
    {
        using var pad = new Pad();
        var input = pad.Image.sceneObject.AddComponent<RecordingInput>();
        Assert.NotNull(input.GetComponent<InputEventHandler>());
        pad.F.Step();
        pad.In.TouchDown(1, A).TouchDown(2, B).TouchMove(2, B + new Vector2(0, 200)).TouchUp(2);
        pad.Play();
        // Finger 2 moved and lifted without causing a hook.
        Assert.Equal(new[] { "selected 1 tracked -1" }, input.Hooks);
        // LastData is still updated by the ignored finger, so it does not tell which finger is
        // tracked.
        Assert.Equal(2, input.LastData!.pointerId);
        pad.In.TouchMove(1, A + new Vector2(200, 0)).TouchUp(1);
        pad.Play();
        Assert.Equal(new[] { "selected 1 tracked -1", "dragged 1", "released 1" }, input.Hooks);
        Assert.Equal(-1, input.TouchingInputID);
    }

    [Fact]
    public void Multi_touch_hands_tracking_to_the_earliest_finger_still_down()
    {
        using var pad = new Pad();
        var input = pad.Image.sceneObject.AddComponent<RecordingInput>();
        input.StartMultiTouch = true;
        pad.F.Step();
        pad.In.TouchDown(1, A).TouchDown(2, B).TouchMove(2, B + new Vector2(0, 200)).TouchUp(1).TouchUp(2);
        pad.Play();
        // Finger 1 lifts while finger 2 is down, so tracking moves on without a release. Only the
        // last finger to lift causes one.
        Assert.Equal(new[] { "selected 1 tracked 1", "other 2", "changed 1->2", "released 2" }, input.Hooks);
    }

    [Fact]
    public void The_ready_made_manager_raises_selected_and_released_once()
    {
        using var pad = new Pad();
        var input = pad.Image.sceneObject.AddComponent<EasyInputManager>();
        var events = new List<string>();
        input.Selected += e => events.Add("selected " + e.pointerId);
        input.Released += e => events.Add("released " + e.pointerId);
        pad.F.Step();
        Assert.True(input.MultiTouchSupport);
        pad.In.TouchDown(1, A).TouchDown(2, B).TouchUp(1).TouchUp(2);
        pad.Play();
        // One selection and one release for the whole gesture, with different ids: the finger that
        // began it and the one that ended it.
        Assert.Equal(new[] { "selected 1", "released 2" }, events);

        pad.In.MouseDown(A).MouseUp();
        pad.Play();
        // The mouse arrives as pointer 0.
        Assert.Equal("selected 0", events[2]);
    }

    [Fact]
    public void Deactivating_stops_every_hook_and_activating_calls_its_set_up_again()
    {
        using var pad = new Pad();
        var input = pad.Image.sceneObject.AddComponent<RecordingInput>();
        pad.F.Step();
        Assert.Equal(1, input.Activations);
        input.DeactivateController();
        pad.In.TouchDown(1, A).TouchUp(1);
        pad.Play();
        Assert.Empty(input.Hooks);
        input.ActivateController();
        // ActivateController runs the set-up at once, with no step needed.
        Assert.Equal(2, input.Activations);
        pad.In.Tap(A, 1);
        pad.Play();
        Assert.Equal(new[] { "selected 1 tracked -1", "released 1" }, input.Hooks);
    }

    [Theory]
    [InlineData(270, 480, 0f)]
    [InlineData(100, 900, 0f)]
    [InlineData(500, 50, -1.5f)]
    public void Screen_points_land_on_the_horizontal_plane_under_a_camera_looking_down(float x, float y, float planeY)
    {
        using var f = new GameFixture();
        Screen.SetSize(540, 960);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 10f, -6f);
        // A turn of 60 degrees around X tilts the view down, so the rays of the tested points meet
        // the plane.
        camera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3f);
        Vector3 hit = InputPositionUtil.ScreenToWorldPosition(new Vector2(x, y), camera, planeY);
        Assert.Equal(planeY, hit.Y, 3);
        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        Vector3 along = Vector3.Normalize(hit - ray.origin);
        // The hit must lie on the camera's ray as well as on the plane. A dot product above 0.9999
        // allows less than one degree of error and rules out a point behind the camera, which
        // would give a negative value.
        Assert.True(Vector3.Dot(along, Vector3.Normalize(ray.direction)) > 0.9999f);
    }
}
