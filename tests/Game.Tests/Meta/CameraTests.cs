/*
 * Drives the decoration room's camera through a full MetaRig: the automatic swing between two yaw
 * limits, turning by drag, the sideways shift of the pivot and the flight to a focused item. Most
 * tests start from Opened, which sets known speeds, runs the start-up and opens the room. They
 * then place the pivot by hand, feed pointer events to the input manager's handler and step frames
 * before reading the pivot again. Angles are in degrees and are read back in the range 0 to 360,
 * so a yaw of -24.3 appears as 335.7.
 */
using System.Numerics;
using Platform.UI.Events;
using Zar.Tamblo.Systems.MainMenu;

namespace Game.Tests.Meta;

[Collection("engine")]
public sealed class CameraTests
{
    private const float StartPitch = Content.Meta.DecorationRoom.StartPitch;

    /// <summary>The rig with the camera at its code defaults (the scene sets a faster swing and a stronger drag), the room opened.</summary>
    private static MetaRig Opened()
    {
        // The start-up is held back so that both speeds are in place before Init runs; the exact
        // numbers expected in the tests rest on them.
        var rig = new MetaRig(init: false);
        rig.Camera._rotateSpeed = 0.04f;
        rig.Camera._dragSensivityX = 0.02f;
        rig.Init();
        rig.Decoration.DecorationButtonClicked();
        rig.Step();
        return rig;
    }

    private static Vector3 Pivot(MetaRig rig) => rig.Camera._rotateCamera!.localEulerAngles;

    /// <summary>
    /// Writes all three angles, so it also puts the pitch back to its start value and the roll to
    /// zero.
    /// </summary>
    private static void SetYaw(MetaRig rig, float yaw) => rig.Camera._rotateCamera!.localEulerAngles = new Vector3(StartPitch, yaw, 0f);

    private static PointerEventData Pointer(int id, float dx = 0f) => new() { pointerId = id, delta = new Vector2(dx, 0f) };

    [Fact]
    public void Opening_resets_the_pivot_and_ramps_the_swing_speed_with_in_quad_over_half_a_second()
    {
        var rig = new MetaRig(init: false);
        using var _ = rig;
        rig.Camera._rotateSpeed = 0.04f;
        rig.Init();
        // Moves the pivot off its start pose first; without this the reset on opening could not be
        // seen.
        rig.Camera._rotateCamera!.localEulerAngles = new Vector3(3f, 30f, 0f);
        rig.Decoration.DecorationButtonClicked();
        Assert.Equal(0f, Pivot(rig).Y, 2);
        Assert.Equal(StartPitch, Pivot(rig).X, 2);
        Assert.Equal(0f, rig.Camera.CurrentRotateSpeed);
        rig.StepSeconds(0.25f);
        // Halfway through the half second, in-quad gives 0.5 * 0.5 = 0.25 of the full speed, so
        // 0.04 becomes 0.01.
        Assert.Equal(0.04f * 0.25f, rig.Camera.CurrentRotateSpeed, 3);
        rig.StepSeconds(0.3f);
        Assert.Equal(0.04f, rig.Camera.CurrentRotateSpeed, 5);
        Assert.True(rig.Camera.sceneObject.activeSelf);
        Assert.True(rig.Room.Container.activeSelf);
    }

    /// <summary>
    /// Both angles lie just outside the range: 40.2 is above the upper limit of about 40.161, and
    /// 335.6 means -24.4, below the lower limit of -24.3.
    /// </summary>
    [Theory]
    [InlineData(40.2f, 1f)]
    [InlineData(335.6f, -1f)]
    public void The_swing_reverses_past_a_limit_but_not_twice_within_half_a_second(float yaw, float direction)
    {
        using var rig = Opened();
        // Lets the half-second speed ramp finish before the multiplier is looked at.
        rig.StepSeconds(0.6f);
        if (direction < 0)
        {
            // Turn the swing round first so that it heads for the lower limit.
            SetYaw(rig, 40.2f);
            rig.Step();
            SetYaw(rig, 20f);
            // Back inside the limits, the wait outlasts the half second in which a reversal is
            // blocked, so the next one can count.
            rig.StepSeconds(0.6f);
        }
        float before = rig.Camera.SpeedMultiplier;
        SetYaw(rig, yaw);
        rig.Step();
        Assert.Equal(-before, rig.Camera.SpeedMultiplier);
        // The yaw is written again because the swing has moved it. It is past the limit once more,
        // but too soon after the first reversal, so the sign has to stay.
        SetYaw(rig, yaw);
        rig.Step();
        Assert.Equal(-before, rig.Camera.SpeedMultiplier);
        // Now the block has run out, and the same yaw turns the swing round a second time.
        rig.StepSeconds(0.55f);
        SetYaw(rig, yaw);
        rig.Step();
        Assert.Equal(before, rig.Camera.SpeedMultiplier);
    }

    [Fact]
    public void A_drag_turns_the_yaw_clamps_at_the_limits_keeps_the_pitch_and_stops_the_swing()
    {
        using var rig = Opened();
        var input = rig.Ui.InputManager;
        rig.StepSeconds(0.6f);
        Assert.True(rig.Camera.IsRotating);
        input.inputEventHandler.OnPointerDown(Pointer(0));
        Assert.False(rig.Camera.IsRotating);
        SetYaw(rig, 10f);
        rig.Step();
        input.inputEventHandler.OnDrag(Pointer(0, 300f));
        // One drag turns by sensitivity * frame time * pixels: 0.02 * 1/60 * 300 = 0.1 degrees. A
        // drag to the right lowers the yaw, from 10 to 9.9.
        Assert.Equal(10f - 0.02f * (1f / 60f) * 300f, Pivot(rig).Y, 3);
        // This drag is worth +33.3 degrees and would reach 43.2, so it stops at the upper limit;
        // the next one is worth -66.7 and stops at the lower limit.
        input.inputEventHandler.OnDrag(Pointer(0, -100_000f));
        Assert.Equal(40.161f, Pivot(rig).Y, 2);
        input.inputEventHandler.OnDrag(Pointer(0, 200_000f));
        Assert.Equal(-24.3f + 360f, Pivot(rig).Y, 2);
        Assert.Equal(StartPitch, Pivot(rig).X, 2);
        Assert.Equal(0f, Pivot(rig).Z, 2);

        input.inputEventHandler.OnPointerUp(Pointer(0));
        // The swing comes back about 1.5 s after the release: still off at 1.4 s, on again at 1.6
        // s.
        rig.StepSeconds(1.4f);
        Assert.False(rig.Camera.IsRotating);
        rig.StepSeconds(0.2f);
        Assert.True(rig.Camera.IsRotating);
        // After the release drags no longer turn the pivot.
        float yaw = Pivot(rig).Y;
        input.inputEventHandler.OnDrag(Pointer(0, 500f));
        Assert.Equal(yaw, Pivot(rig).Y, 3);
    }

    [Fact]
    public void At_yaw_0_the_target_is_minus_0_738_and_the_pivot_moves_at_most_1_unit_per_frame()
    {
        using var rig = Opened();
        var pivot = rig.Camera._rotateCamera!;
        var start = pivot.localPosition;
        SetYaw(rig, 0f);
        pivot.localPosition = new Vector3(10f, start.Y, start.Z);
        // The target X depends on the yaw, so the swing speed is set to zero while the position is
        // measured.
        rig.Camera._rotateSpeed = 0f;
        rig.Step();
        Assert.Equal(-0.738f, rig.Camera.CameraCurrentX, 2);
        // The pivot starts at 10 and is far from its target, so one frame takes it only to 9. The
        // remaining 9.738 units need ten more frames, and twelve are given.
        Assert.InRange(pivot.localPosition.X, 8.99f, 9.01f);
        rig.Step(12);
        Assert.Equal(-0.738f, pivot.localPosition.X, 2);
    }

    [Fact]
    public void Focus_flies_to_the_item_pauses_the_control_and_none_flies_back()
    {
        using var rig = Opened();
        var item = rig.Room.Items[0];
        var cameraTransform = rig.Camera._currentCamera!.transform;
        rig.Camera.RaiseFocusCamera(item);
        Assert.True(rig.Camera.IsPaused);
        Assert.Equal(GameStatus.DecorationCameraFocus, rig.Ui.GetGameStatus(out _));
        // The flight takes about half a second; afterwards the camera must be within 0.01 of the
        // item's focus position.
        rig.StepSeconds(0.52f);
        Assert.True(Vector3.Distance(item.CameraFocusPosition(), cameraTransform.position) < 0.01f);
        // From here neither a second of waiting nor a press with a drag may change the yaw, since
        // focus pauses both the swing and the touch control.
        float yaw = Pivot(rig).Y;
        rig.StepSeconds(1f);
        rig.Ui.InputManager.inputEventHandler.OnPointerDown(Pointer(0));
        rig.Ui.InputManager.inputEventHandler.OnDrag(Pointer(0, 400f));
        rig.StepSeconds(0.2f); // held past a tap, so the room's item picking stays out of it
        rig.Ui.InputManager.inputEventHandler.OnPointerUp(Pointer(0));
        Assert.Equal(yaw, Pivot(rig).Y, 3);

        // Passing null ends the focus: the control returns at once and the touch timer restarts
        // from zero, while the camera still needs its flight back to the local origin.
        rig.Camera.RaiseFocusCamera(null);
        Assert.False(rig.Camera.IsPaused);
        Assert.Equal(0f, rig.Camera.DurationSinceLastTouch);
        Assert.Equal(GameStatus.Decoration, rig.Ui.GetGameStatus(out _));
        rig.StepSeconds(0.52f);
        Assert.True(cameraTransform.localPosition.Length() < 0.01f);
    }

    [Fact]
    public void The_input_manager_raises_its_events_for_the_first_finger_only()
    {
        using var rig = Opened();
        var input = rig.Ui.InputManager;
        int selects = 0, drags = 0, releases = 0;
        input.OnSelect += () => selects++;
        input.OnDrag += _ => drags++;
        input.OnRelease += _ => releases++;
        input.inputEventHandler.OnPointerDown(Pointer(0));
        // Finger 1 lands while finger 0 is held. Its press, drag and release must all be ignored,
        // otherwise the counters would reach 2.
        input.inputEventHandler.OnPointerDown(Pointer(1));
        input.inputEventHandler.OnDrag(Pointer(1, 5f));
        input.inputEventHandler.OnDrag(Pointer(0, 5f));
        input.inputEventHandler.OnPointerUp(Pointer(1));
        input.inputEventHandler.OnPointerUp(Pointer(0));
        Assert.Equal((1, 1, 1), (selects, drags, releases));
    }
}
