/*
 * Checks that a particle burst under a canvas reaches the draw list as quads with the right place,
 * colour, clipping and order. Both tests build on UiFixture, take a configured but stopped system
 * from Burst, call Play and step the host. They then read Presentation.Current.DrawList, which
 * reflects the frames stepped so far, so reading it before a step would miss the particles.
 */
using System.Numerics;
using Platform.Math;
using Platform.Particles;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// The draw list is reached through a static, so these tests share one xUnit collection, whose
/// tests do not run in parallel.
/// </summary>
[Collection("engine")]
public class ParticleGraphicTests
{
    /// <summary>
    /// Zero speed and zero radius keep the particles on the rectangle's own position, which makes
    /// the drawn bounds exact. The system comes back stopped, so the caller must call Play.
    /// </summary>
    private static ParticleSystem Burst(RectTransform parent, int count)
    {
        var rt = Ui.Rect("Confetti", parent);
        rt.anchoredPosition = new Vector2(100, 200);
        var ps = rt.sceneObject.AddComponent<ParticleSystem>();
        rt.sceneObject.AddComponent<ParticleGraphic>();
        // Stopped and cleared before the settings change, so nothing emitted under the defaults
        // can enter the counts.
        ps.Stop(true, clear: true);
        ps.renderSpace = ParticleRenderSpace.Canvas;
        ps.loop = false;
        ps.startSpeed = 0f;
        ps.startSize = 40f;
        ps.startLifetime = 10f;
        ps.startColor = Color.red;
        ps.shape.shapeType = ParticleShapeType.Circle;
        ps.shape.radius = 0f;
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new ParticleBurst(0f, count));
        return ps;
    }

    [Fact]
    public void Canvas_burst_draws_one_quad_per_particle_at_its_place_under_the_mask()
    {
        using var f = new UiFixture(); // 1080x1920 design at half size
        var back = Ui.Image("Back", f.Root, Color.white);
        back.sceneObject.AddComponent<RectMask2D>();
        var ps = Burst(back.rectTransform, 12);
        ps.Play();
        f.Host.Step();
        Assert.Equal(12, ps.particleCount);

        var list = Presentation.Current.DrawList;
        var cmds = list.Commands.ToArray();
        // A single Triangles command between the clip pair means the background and the particles
        // were batched together.
        Assert.Equal(new[] { DrawCommandKind.PushClip, DrawCommandKind.Triangles, DrawCommandKind.PopClip }, cmds.Select(c => c.kind));
        var verts = list.Vertices.ToArray();
        Assert.Equal(6 + 12 * 6, verts.Length); // the background, then the particles over it
        var particles = verts.Skip(6).ToArray();
        Assert.All(particles, v => Assert.Equal(new Color32(255, 0, 0, 255), v.color));
        // centre (270, 480) + (100, 200) * 0.5, 40 canvas units = 20 pixels
        Assert.Equal(320f - 10f, particles.Min(v => v.position.X), 3);
        Assert.Equal(320f + 10f, particles.Max(v => v.position.X), 3);
        Assert.Equal(580f - 10f, particles.Min(v => v.position.Y), 3);
        Assert.Equal(580f + 10f, particles.Max(v => v.position.Y), 3);
    }

    [Fact]
    public void Canvas_particles_follow_the_canvas_sorting_and_group_alpha_and_draw_without_allocating()
    {
        using var f = new UiFixture();
        var front = Ui.Canvas("Front", new Vector2(1080, 1920), sortingOrder: 5);
        Ui.Image("Cover", front.rectTransform, Color.white);
        f.Root.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var ps = Burst(f.Root, 200);
        ps.Play();
        f.Host.Step(3);

        var verts = Presentation.Current.DrawList.Vertices.ToArray();
        Assert.Equal(200 * 6 + 6, verts.Length);
        // The group's 0.5 gives 0.5 * 255 = 127.5, stored as 128.
        Assert.All(verts.Take(200 * 6), v => Assert.Equal(128, v.color.a));
        Assert.Equal(255, verts[^1].color.a); // the front canvas's cover is drawn last

        // Measured after three steps, so first-time setup and buffer growth stay out of the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
