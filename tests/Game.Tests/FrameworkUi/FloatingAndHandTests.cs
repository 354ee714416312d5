/*
 * Runs floating overlay items, corner-anchored elements and the tutorial hand on a full stage and
 * checks where they move and when they stop. Every test builds its own StageRun first, because the
 * static viewport corners and GameManager.UIManager are read from the running stage, and then
 * steps time forward by frames or seconds. The floating tests mostly get their overlay and its
 * counting item from Overlay, while the hand tests get stage, hand and camera from Hand. Both
 * classes sit in the "engine" collection, so xUnit does not run them in parallel over the static
 * state they share, such as Time.timeScale.
 */
using System.Numerics;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using static MiniGameSystem.Managers.TutorialManager;

namespace Game.Tests.FrameworkUi;

/// <summary>
/// Counts the two callbacks and does nothing else, so a test can assert how often a leg ended on a
/// border or a tap arrived.
/// </summary>
internal sealed class TestFloatingItem : Floating3DItemOverlayUIElement
{
    public int Hits, Taps;
    public override void OnHitToBorder() => Hits++;
    public override void OnTappedOnTheItem() => Taps++;
}

[Collection("engine")]
public class FloatingOverlayTests
{
    /// <summary>
    /// Builds the smallest overlay that can float: a parent with the overlay component and one
    /// child with collider and item. The stage must already be running, since the overlay hangs
    /// under its FloatingParent. The overlay comes back initialized but not opened, so the test
    /// decides when floating starts.
    /// </summary>
    private static (Floating3DItemOverlayUI overlay, TestFloatingItem item) Overlay(StageRun run, bool edges)
    {
        var o = new SceneObject("Floating Test");
        o.transform.SetParent(run.Screens.FloatingParent, false);
        var overlay = o.AddComponent<Floating3DItemOverlayUI>();
        var itemObject = new SceneObject("Item");
        itemObject.transform.SetParent(o.transform, false);
        var collider = itemObject.AddComponent<SphereCollider>();
        // Unless a parent scales it, radius 0.5 gives bounds 1 unit wide, and so a margin of 0.5
        // in the edge test.
        collider.radius = 0.5f;
        var item = itemObject.AddComponent<TestFloatingItem>();
        item._collider = collider;
        item._onlyBounceFromEdges = edges;
        item._speed = 4f;
        // Initialize comes last because an overlay that has no item at this point logs an error,
        // as the lonely overlay further down shows.
        overlay.Initialize();
        return (overlay, item);
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;

    [Fact]
    public void The_corners_are_the_overlay_cameras_viewport_points_at_the_parents_distance()
    {
        using var run = new StageRun();
        var handler = GameManager.UIManager!._floating3DItemOverlayUIsHandler!;
        var camera = handler._camera!;
        // The corners depend on depth: the same viewport point lies further out the further the
        // plane is from a perspective camera. Viewport (0, 1) is the top left and (1, 0) the
        // bottom right.
        float d = Vector3.Distance(camera.transform.position, handler._overlaysParent!.position);
        var expected = camera.ViewportToWorldPoint(new Vector3(0, 1, d));
        Assert.True(Vector3.Distance(expected, Floating3DItemOverlayUIsHandler.ViewportTopLeft) < 1e-3f);
        Assert.True(Vector3.Distance(camera.ViewportToWorldPoint(new Vector3(1, 0, d)), Floating3DItemOverlayUIsHandler.ViewportBottomRight) < 1e-3f);
        Assert.Equal(1f, Floating3DItemOverlayUIsHandler.CurrentResolutionRatio);
    }

    [Fact]
    public void Edge_points_never_repeat_an_edge_and_stay_on_the_edges_inside_the_margin()
    {
        using var run = new StageRun();
        // A fixed seed makes the 200 draws the same in each run, so a failure can be repeated.
        RandomSource.Current.Reseed(7);
        var (_, item) = Overlay(run, edges: true);
        var tl = Floating3DItemOverlayUIsHandler.ViewportTopLeft;
        var br = Floating3DItemOverlayUIsHandler.ViewportBottomRight;
        // The item's centre must stay half its width inside the corners for its rim to touch the
        // edge.
        float m = item._collider!.bounds.size.X / 2f;
        // Null equals no edge, so the first draw passes the comparison and later ones are held
        // against the draw before.
        Edges? last = null;
        for (int i = 0; i < 200; i++)
        {
            var p = item.GetRandomPointOnEdgesOfRectangle();
            var edge = item.LastContactEdge;
            Assert.NotEqual(last, edge);
            last = edge;
            // An edge fixes only one coordinate, the one across it: X for left and right, Y for
            // top and bottom. The range checks after the switch cover the coordinate that is free
            // to vary.
            bool onEdge = edge switch
            {
                Edges.Left => Near(p.X, tl.X + m),
                Edges.Right => Near(p.X, br.X - m),
                Edges.Top => Near(p.Y, tl.Y - m),
                _ => Near(p.Y, br.Y + m),
            };
            Assert.True(onEdge, $"{edge} {p}");
            Assert.InRange(p.X, tl.X + m - 1e-3f, br.X - m + 1e-3f);
            Assert.InRange(p.Y, br.Y + m - 1e-3f, tl.Y - m + 1e-3f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_edge_leg_ends_with_a_border_hit_and_inside_legs_never_do(bool edges)
    {
        using var run = new StageRun();
        var (overlay, item) = Overlay(run, edges);
        overlay.Open(null);
        run.Seconds(20f);
        // Leg lengths depend on the random points, so the edge case asks only for a lower bound,
        // while the inside case can demand exactly 0.
        if (edges) Assert.True(item.Hits >= 3);
        else Assert.Equal(0, item.Hits);
        var tl = Floating3DItemOverlayUIsHandler.ViewportTopLeft;
        var br = Floating3DItemOverlayUIsHandler.ViewportBottomRight;
        // Inside points are held against the bare corners, without the margin the edge points
        // keep.
        for (int i = 0; i < 50; i++)
        {
            var p = item.GetRandomPointInRectangle();
            Assert.InRange(p.X, tl.X, br.X);
            Assert.InRange(p.Y, br.Y, tl.Y);
        }
    }

    [Fact]
    public void A_leg_of_three_units_at_speed_one_and_a_half_lasts_two_seconds_also_at_time_scale_0()
    {
        using var run = new StageRun();
        var (_, item) = Overlay(run, edges: false);
        // Nothing opens the overlay here, so the item is switched on by hand before it is told to
        // float.
        item.sceneObject.SetActive(true);
        var start = item.transform.position;
        bool done = false;
        Time.timeScale = 0f;
        item.FloatToPosition(start + new Vector3(3, 0, 0), Platform.Tweening.Ease.Linear, 1.5f, () => done = true);
        // The leg takes 3 / 1.5 = 2 s. Stepping 1.95 s stops one 0.05 step short of that, and the
        // next 0.1 s ends at 2.05 s, which leaves a step of slack for rounding.
        run.Game.Host.StepSeconds(1.95f, 0.05f);
        Assert.False(done);
        run.Game.Host.StepSeconds(0.1f, 0.05f);
        Assert.True(done);
        // Time.timeScale is static and outlasts this test's objects, so it goes back to 1.
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_tap_on_a_floating_item_reaches_it_through_the_overlay_camera()
    {
        using var run = new StageRun();
        var (overlay, item) = Overlay(run, edges: false);
        // The tap is found through the overlay camera, so the item has to be on the overlay layer.
        item.sceneObject.layer = Content.Framework.FrameworkScreens.OverlayLayer;
        overlay.Open(null);
        // The running leg must stop first, or it would carry the item away from the position set
        // next and the click would miss.
        item.StopFloating();
        item.transform.position = run.Screens.FloatingParent.position;
        run.Step(1);
        var camera = GameManager.UIManager!._floating3DItemOverlayUIsHandler!._camera!;
        var screen = camera.WorldToScreenPoint(item.transform.position);
        Platform.Input.InputSystem.Current.Simulated.Click(new Vector2(screen.X, screen.Y));
        run.Step(4);
        Assert.Equal(1, item.Taps);
    }

    [Fact]
    public void A_rectangle_element_anchored_top_left_sits_at_the_top_left_corner()
    {
        using var run = new StageRun();
        var o = new SceneObject("Slot");
        var e = o.AddComponent<Rect3DOverlayUIElement>();
        // Anchor X runs from 0 at the left to 1 at the right and Y from 0 at the bottom to 1 at
        // the top, so (0, 1) must land on the top left corner itself.
        e.Anchor = new Vector2(0, 1);
        e.UpdatePositionInWorldRect(Floating3DItemOverlayUIsHandler.ViewportTopLeft, Floating3DItemOverlayUIsHandler.ViewportBottomRight);
        var tl = Floating3DItemOverlayUIsHandler.ViewportTopLeft;
        Assert.True(Near(o.transform.position.X, tl.X) && Near(o.transform.position.Y, tl.Y));
    }

    [Fact]
    public void An_overlay_without_an_item_logs_the_error_and_a_resize_notice_restarts_a_running_leg()
    {
        using var run = new StageRun();
        var lonely = new SceneObject("Lonely").AddComponent<Floating3DItemOverlayUI>();
        lonely.Initialize();
        Assert.Contains(run.Game.Errors, e => e.Message == "There is an error with floating 3d item!");
        // The overlay without an item still exists here, so the notice has to get past it without
        // throwing.
        OverlayUI.UpdateOverlays();

        var (overlay, item) = Overlay(run, edges: false);
        overlay.Open(null);
        run.Seconds(0.2f);
        var before = item.transform.position;
        OverlayUI.UpdateOverlays();
        run.Step(1);
        Assert.True(item.IsFloating);
        // At speed 4 a frame of 1/60 s moves the item about 0.07 units. Staying below 0.5 shows
        // that the new leg starts from where the item was and does not jump.
        Assert.True(Vector3.Distance(before, item.transform.position) < 0.5f);
    }
}

[Collection("engine")]
public class TutorialHandTests
{
    /// <summary>
    /// The caller owns the returned run and must dispose it, which is why the tests wrap it in a
    /// using block.
    /// </summary>
    private static (StageRun run, TutorialHandOverlayUI hand, Camera camera) Hand()
    {
        var run = new StageRun(configure: () => GameConfig.SetTutorialHandGames(["A"]));
        var hand = GameManager.UIManager!.GetOverlayUI<TutorialHandOverlayUI>(OverlayTypes.TutorialHandOverlayUI)!;
        return (run, hand, run.MiniGame!.MiniGameCamera);
    }

    [Fact]
    public void A_click_without_a_loop_plays_one_leg_and_ends_at_the_end_point()
    {
        var (run, hand, cam) = Hand();
        using (run)
        {
            var end = new Vector3(1, 0, 0.5f);
            hand.DoHandMovement(new HandMovementData(cam, HandActionTypes.Click, Vector3.Zero, end, LoopTypes.None, 0.5f));
            // The leg lasts 0.5 s, so the remaining 0.2 s also shows that the hand stays at the
            // end point when there is no loop.
            run.Seconds(0.7f);
            var size = ((Platform.UI.RectTransform)hand.transform).rect.size;
            // Viewport coordinates run from 0 to 1, so scaling them by the rect gives the anchored
            // position counted from the bottom left: (0.5, 0.5) on a 1000 by 2000 rect is (500,
            // 1000).
            var vp = cam.WorldToViewportPoint(end);
            var pos = hand._handTransform!.anchoredPosition;
            Assert.True(Vector2.Distance(pos, new Vector2(vp.X * size.X, vp.Y * size.Y)) < 0.5f);
            Assert.True(hand._handAnimator!.GetCurrentStateInfo(0).IsName("Click"));
        }
    }

    [Fact]
    public void A_drag_in_a_normal_loop_repeats_every_2_8_seconds()
    {
        var (run, hand, cam) = Hand();
        using (run)
        {
            var start = new Vector3(-1, 0, 0);
            hand.DoHandMovement(new HandMovementData(cam, HandActionTypes.Drag, start, new Vector3(1, 0, 0), LoopTypes.Normal, 0.8f));
            var first = hand._handTransform!.anchoredPosition;
            run.Game.Host.StepSeconds(1.5f, 0.05f);
            Assert.NotEqual(first, hand._handTransform.anchoredPosition);
            Assert.True(hand._handAnimator!.GetCurrentStateInfo(0).IsName("Drag") || hand._handAnimator.GetCurrentStateInfo(0).IsName("Dragging"));
            // 1.5 + 1.3 reaches the 2.8 s period, and the extra 0.05 s step carries the clock past
            // the boundary despite rounding.
            run.Game.Host.StepSeconds(1.3f + 0.05f, 0.05f);
            // 2.8 s on: reset to the start and waiting again.
            Assert.True(Vector2.Distance(first, hand._handTransform.anchoredPosition) < 0.5f);
        }
    }

    [Fact]
    public void Loop_type_3_fails_and_moves_nothing_and_time_scale_0_holds_the_hand()
    {
        var (run, hand, cam) = Hand();
        using (run)
        {
            // The cast makes a loop value that the hand refuses with an exception. The valid
            // movement that follows shows the hand still accepts work after the refusal.
            Assert.Throws<ArgumentOutOfRangeException>(() =>
                hand.DoHandMovement(new HandMovementData(cam, HandActionTypes.Click, Vector3.Zero, Vector3.One, (LoopTypes)3, 0.5f)));
            hand.DoHandMovement(new HandMovementData(cam, HandActionTypes.Click, new Vector3(-1, 0, 0), new Vector3(1, 0, 0), LoopTypes.None, 0.5f));
            var p = hand._handTransform!.anchoredPosition;
            Time.timeScale = 0f;
            // One second is twice the leg's 0.5 s, so a hand running on unscaled time would have
            // moved. Unlike the floating item, the hand follows the time scale.
            run.Seconds(1f);
            Assert.Equal(p, hand._handTransform.anchoredPosition);
            Time.timeScale = 1f;
        }
    }
}
