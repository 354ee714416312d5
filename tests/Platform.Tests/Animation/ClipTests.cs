/*
 * Plays clips through LegacyAnimation, without a controller, to check what tracks write and how
 * events are passed on. The first test binds tracks to a small hierarchy by path and samples the
 * pose at chosen times; the second listens through AnimationEventRelay. Both step 0.1 s frames on
 * a HeadlessHost.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Math;
using Platform.Scene;
using Platform.Testing;
using Platform.Tweening;

namespace Platform.Tests.Animation;

[Collection("engine")]
public class ClipTests
{
    /// <summary>
    /// Gives the colour and alpha bindings something to write to; they find it on the object
    /// through IColorTweenable.
    /// </summary>
    private sealed class Tint : Component, IColorTweenable
    {
        public Color color { get; set; } = Color.white;
    }

    [Fact]
    public void Tracks_drive_children_by_path_with_eases_curves_colours_and_active_state()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var arm = new SceneObject("arm");
        arm.transform.SetParent(root.transform);
        var hand = new SceneObject("hand");
        hand.transform.SetParent(arm.transform);
        var tint = hand.AddComponent<Tint>();

        // The last track names a path that does not exist; it must be skipped while the others
        // still play.
        var clip = new AnimationClip("wave")
            .AddLocalScale("arm", new TrackKey<Vector3>(0f, Vector3.One, Ease.InQuad), new TrackKey<Vector3>(1f, new Vector3(3)))
            .AddColor("arm/hand", AnimationBindings.GraphicColor, new TrackKey<Color>(0f, Color.black), new TrackKey<Color>(1f, Color.white))
            .AddCurve("arm/hand", AnimationBindings.GraphicAlpha, AnimationCurve.Linear(0f, 1f, 1f, 0f))
            .AddActive("arm/hand", (0f, true), (0.75f, false))
            .AddLocalPosition("missing/child", new TrackKey<Vector3>(0f, Vector3.One));
        var player = root.AddComponent<LegacyAnimation>();
        player.AddClip(clip);
        Assert.True(player.Play("wave"));

        // At 0.5 s InQuad gives 0.25, so the scale is 1 + 2 * 0.25 = 1.5. Colour and alpha are
        // linear and both stand at 0.5; the alpha curve must not disturb the red, green and blue
        // of the colour track.
        host.Step(5, 0.1f);
        Assert.Equal(1f + 2f * 0.25f, arm.transform.localScale.X, 4);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), tint.color);
        Assert.True(hand.activeSelf);
        // Now at 0.8 s, past the key at 0.75 that switches the hand off.
        host.Step(3, 0.1f);
        Assert.False(hand.activeSelf);
        // At 1.3 s the clip has ended by itself, and its last pose remains.
        host.Step(5, 0.1f);
        Assert.False(player.isPlaying);
        Assert.Equal(3f, arm.transform.localScale.X, 4);
        Assert.False(player.Play("other"));
    }

    [Fact]
    public void Relay_re_raises_every_event_as_a_csharp_event()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("door");
        var relay = o.AddComponent<AnimationEventRelay>();
        var heard = new List<string>();
        relay.Received += e => heard.Add($"{e.functionName}:{e.stringParameter}:{e.clip?.name}");
        // Throws on both events. Each throw must be logged as an error without stopping playback,
        // so the first handler still hears the second event.
        relay.Received += _ => throw new InvalidOperationException("bad listener");
        var player = o.AddComponent<LegacyAnimation>();
        player.clip = new AnimationClip("open").AddEvent(0.1f, "Creak", "hinge").AddEvent(0.3f, "Opened");
        player.Play();
        host.Step(5, 0.1f);
        Assert.Equal(new[] { "Creak:hinge:open", "Opened::open" }, heard);
        Assert.Equal(2, host.Errors.Count(e => e.Message.Contains("bad listener")));
    }
}
