/*
 * Pins down how long drawing commands live in the shared 2D list. Commands added between steps
 * stay readable until the next Step, which starts with an empty list. An overlay adds its text
 * again in each frame, after any pass that has cleared the list.
 */
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Rendering;

[Collection("engine")]
public class PresentationTests
{
    private sealed class Label : DrawListOverlay
    {
        protected override void Draw(DrawList2D list) => list.AddText("label", Vector2.Zero, 20, FontStyle.Normal, new Color32(0, 0, 0, 255));
    }

    [Fact]
    public void Draw_list_holds_a_frames_drawing_after_the_frame_and_starts_empty_in_the_next()
    {
        using var host = new HeadlessHost();
        var list = Presentation.Current.DrawList;
        host.Step();
        list.AddText("hello", default, 20, FontStyle.Normal, new Color32(0, 0, 0, 255));
        Assert.Equal(1, list.CommandCount);
        host.Step();
        Assert.Equal(0, list.CommandCount);
    }

    [Fact]
    public void Overlay_draws_after_a_ui_pass_that_rebuilds_the_list_and_stops_when_disabled()
    {
        using var host = new HeadlessHost();
        var list = Presentation.Current.DrawList;
        // Registered at -100 in the Render stage, this clear must run before the overlay draws;
        // the other way round the label would be wiped and the count would be 0.
        host.Engine.AddStageCallback(FrameStage.Render, -100, list.Clear); // a UI pass starting over
        var label = new SceneObject("label").AddComponent<Label>();

        host.Step();
        Assert.Equal(1, list.CommandCount);
        Assert.Equal("label", list.Commands[0].text);

        label.enabled = false;
        host.Step();
        Assert.Equal(0, list.CommandCount);
    }
}
