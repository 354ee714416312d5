/*
 * Checks the particle system from emission to death: rates, bursts and shapes, forces and drag,
 * collisions and kill zones, play, pause and stop, and the billboards handed to rendering. Each
 * test creates a HeadlessHost, sets up a quiet system, usually through Emitter, and starts it with
 * Emit or Play. Stepping the host advances the simulation, after which counts, positions and
 * velocities are compared with simple arithmetic on speed, time and lifetime. Long lifetimes are
 * used where a particle must not die of age, so that a change in the count has one cause.
 */
using System.Numerics;
using Platform.Math;
using Platform.Particles;
using Platform.Physics;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Particles;

[Collection("engine")]
public class ParticleTests
{
    /// <summary>
    /// One method serves both interfaces, so the same component counts hits whether it sits on the
    /// collider's object or on the emitter's.
    /// </summary>
    private sealed class HitRecorder : Behaviour, IParticleCollisionHandler, IParticleEmitterCollisionHandler
    {
        public int Hits;
        public void OnParticleCollision(in ParticleCollisionEvent collision) => Hits++;
    }

    /// <summary>
    /// Returns a system that is stopped, empty and has no emission rate, so its particles come only
    /// from what the test then asks for. Without this, default emission would disturb the exact
    /// counts.
    /// </summary>
    private static ParticleSystem Emitter(string name = "fx", bool playOnAwake = false)
    {
        var ps = new SceneObject(name).AddComponent<ParticleSystem>();
        ps.playOnAwake = playOnAwake;
        ps.Stop(true, clear: true);
        ps.emission.rateOverTime = 0;
        return ps;
    }

    /// <summary>Still dust in a sphere around z = 2, a pulling field with a kill zone at the nozzle just behind it.</summary>
    private static ParticleSystem DustBeforeNozzle()
    {
        var dust = Emitter("dust");
        dust.startLifetime = 100f;
        dust.startSpeed = 0f;
        dust.simulationSpace = ParticleSimulationSpace.World;
        dust.shape.shapeType = ParticleShapeType.Sphere;
        dust.shape.radius = 1f;
        dust.transform.position = new Vector3(0, 0, 2f);
        var nozzle = new SceneObject("nozzle");
        // The farthest dust starts 1.2 from the nozzle, the sphere's radius plus the 0.2 offset,
        // which is within the field's radius of 3, so the pull reaches every particle.
        nozzle.transform.position = new Vector3(0, 0, 2.2f);
        var field = nozzle.AddComponent<ParticleForceField>();
        field.radius = 3f;
        field.strength = 20f;
        // This small sphere gives the kill zone its extent; the field's much larger radius only
        // sets how far the pull reaches.
        nozzle.AddComponent<SphereCollider>().radius = 0.1f;
        nozzle.AddComponent<ParticleKillZone>();
        return dust;
    }

    /// <summary>
    /// An exponential decay at rate 3 leaves e^-6, about 0.25 %, after 2 s, well under the 1 %
    /// allowed. The lifetime of 100 s keeps Particles[0] the same particle through all the
    /// readings.
    /// </summary>
    [Fact]
    public void Drag_brings_moving_particles_to_rest()
    {
        using var host = new HeadlessHost();
        var ps = Emitter("drifting");
        ps.startLifetime = 100f;
        ps.startSpeed = 4f;
        ps.drag = 3f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.Emit(5);
        host.Step();
        float before = ps.Particles[0].velocity.Length();
        host.StepSeconds(2f);
        Assert.True(ps.Particles[0].velocity.Length() < before * 0.01f);
        var resting = ps.Particles[0].position;
        host.StepSeconds(1f);
        Assert.True(Vector3.Distance(resting, ps.Particles[0].position) < 0.01f);
    }

    /// <summary>
    /// Particles live for 100 s, so only the kill zone can empty the system within 3 s. IsAlive
    /// turns false once the one-second duration is over and no particle is left; either one alone
    /// would not be enough.
    /// </summary>
    [Fact]
    public void Dust_burst_pulled_into_a_kill_zone_ends_with_no_particles_and_not_alive()
    {
        using var host = new HeadlessHost();
        var dust = DustBeforeNozzle();
        dust.loop = false;
        dust.duration = 1f;
        dust.emission.SetBursts(new ParticleBurst(0f, 40));

        dust.Play();
        host.Step();
        Assert.Equal(40, dust.particleCount);
        Assert.True(dust.IsAlive());
        host.StepSeconds(3f);
        Assert.Equal(0, dust.particleCount);
        Assert.False(dust.IsAlive());
        Assert.False(dust.isPlaying);
    }

    [Fact]
    public void A_field_acts_only_while_its_object_is_active_and_only_within_its_radius()
    {
        using var host = new HeadlessHost();
        var ps = Emitter();
        ps.startLifetime = 100f;
        ps.startSpeed = 0f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        // Without a shape the particle starts exactly at the emitter, here the origin, one unit
        // from the field and so within its radius of 2.
        ps.shape.enabled = false;
        var field = new SceneObject("field").AddComponent<ParticleForceField>();
        field.transform.position = new Vector3(1, 0, 0);
        field.radius = 2f;
        field.mode = ParticleForceMode.Push;
        field.sceneObject.SetActive(false);
        ps.Emit(1);
        host.Step(10);
        Assert.Equal(Vector3.Zero, ps.Particles[0].position);
        field.sceneObject.SetActive(true);
        host.Step(10);
        Assert.True(ps.Particles[0].position.X < 0f);
        // The particle is now more than one unit away, outside the smaller radius. Its velocity
        // must stay exactly the same over a step, while the position still moves on with the speed
        // already gained.
        field.radius = 0.5f;
        var x = ps.Particles[0].position.X;
        var v = ps.Particles[0].velocity;
        host.Step();
        Assert.Equal(v, ps.Particles[0].velocity);
        Assert.True(ps.Particles[0].position.X < x);
    }

    /// <summary>
    /// The particles fly in one line at speed 5 and meet the sphere's surface at z = 1.5 after
    /// about 0.3 s. A bounce with dampen 0.5 sends them back at 2.5, away from the wall, so no
    /// second hit can raise the counts. They are then still within their 2 s lifetime.
    /// </summary>
    [Theory]
    [InlineData(ParticleCollisionMode.Kill)]
    [InlineData(ParticleCollisionMode.Bounce)]
    public void Collision_callbacks_fire_once_per_hit_on_the_collider_and_on_the_emitter(ParticleCollisionMode mode)
    {
        using var host = new HeadlessHost();
        var ps = Emitter();
        var emitterSide = ps.sceneObject.AddComponent<HitRecorder>();
        ps.startLifetime = 2f;
        ps.startSpeed = 5f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.shape.radius = 0f;
        ps.shape.angle = 0f; // straight along +z
        ps.collision.enabled = true;
        ps.collision.mode = mode;
        ps.collision.dampen = 0.5f;
        var wall = new SceneObject("wall");
        wall.transform.position = new Vector3(0, 0, 2f);
        wall.AddComponent<SphereCollider>().radius = 0.5f;
        var hitSide = wall.AddComponent<HitRecorder>();

        ps.Emit(5);
        host.StepSeconds(1f);
        Assert.Equal(5, hitSide.Hits);
        Assert.Equal(5, emitterSide.Hits);
        if (mode == ParticleCollisionMode.Kill) Assert.Equal(0, ps.particleCount);
        else
        {
            Assert.Equal(5, ps.particleCount);
            // bounced back at half speed
            Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.velocity.Z, -2.6f, -2.4f));
        }
    }

    [Fact]
    public void Physics_colliders_end_particles_in_a_kill_zone_and_bounce_them_off_a_box()
    {
        using var host = new HeadlessHost();
        var dust = DustBeforeNozzle();
        // Emit works on a system that was never played, and the particles it makes are still
        // simulated, pulled and killed.
        dust.Emit(40);
        host.StepSeconds(3f);
        Assert.Equal(0, dust.particleCount);

        var jet = Emitter("jet");
        jet.startLifetime = 2f;
        jet.startSpeed = 5f;
        jet.simulationSpace = ParticleSimulationSpace.World;
        jet.shape.radius = 0f;
        jet.shape.angle = 0f;
        // The jet works around z = -10, far from the nozzle, whose field reaches down only to z =
        // 2.2 - 3 = -0.8 and so cannot bend its path.
        jet.transform.position = new Vector3(0, 0, -10f);
        jet.collision.enabled = true;
        jet.collision.mode = ParticleCollisionMode.Bounce;
        jet.collision.dampen = 0.5f;
        var wall = new SceneObject("wall");
        wall.transform.position = new Vector3(0, 0, -8f);
        wall.AddComponent<BoxCollider>();
        var hits = wall.AddComponent<HitRecorder>();
        jet.Emit(5);
        host.StepSeconds(1f);
        Assert.Equal(5, hits.Hits);
        // The box's near face is at z = -8.5, so a particle that bounced must be in front of it
        // and moving back towards the emitter.
        Assert.All(jet.Particles.ToArray(), p => Assert.True(p.velocity.Z < 0 && p.position.Z < -8.5f));
    }

    /// <summary>
    /// The floor has no collider; its transform in the planes list is all the particle can hit. The
    /// lifetime outlasts the 2 s run, so Particles[0] still exists when it is read.
    /// </summary>
    [Fact]
    public void Particles_bounce_off_a_plane_from_its_front()
    {
        using var host = new HeadlessHost();
        var ps = Emitter();
        ps.startLifetime = 10f;
        ps.startSpeed = 0f;
        ps.gravityModifier = 1f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.shape.enabled = false;
        ps.transform.position = new Vector3(0, 1, 0);
        ps.collision.enabled = true;
        ps.collision.mode = ParticleCollisionMode.Bounce;
        ps.collision.bounce = 0.5f;
        var floor = new SceneObject("floor");
        ps.collision.planes.Add(floor.transform);
        ps.Emit(1);
        host.StepSeconds(2f);
        Assert.True(ps.Particles[0].position.Y >= 0f);
    }

    /// <summary>
    /// After one second the two bursts and a rate of 20 give 5 + 3 + 20 = 28, with one either way
    /// for timing. Another second would bring 48, so stopping at 30 shows the cap. The duration of
    /// 10 s keeps the bursts from repeating during the test.
    /// </summary>
    [Fact]
    public void Emission_rate_bursts_and_max_particles()
    {
        using var host = new HeadlessHost();
        var ps = Emitter();
        ps.startLifetime = 100f;
        ps.duration = 10f;
        ps.emission.rateOverTime = 20f;
        ps.emission.SetBursts(new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3));
        ps.Play();
        host.StepSeconds(1f);
        Assert.InRange(ps.particleCount, 5 + 3 + 19, 5 + 3 + 21);

        ps.maxParticles = 30;
        host.StepSeconds(1f);
        Assert.Equal(30, ps.particleCount);

        // Switching emission off stops new particles but not the system, which must still report
        // that it is playing.
        ps.emission.enabled = false;
        ps.Clear();
        host.StepSeconds(0.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Looping_repeats_bursts_and_a_one_shot_system_ends_after_duration_and_lifetime()
    {
        using var host = new HeadlessHost();
        var looping = Emitter("loop");
        looping.duration = 1f;
        looping.startLifetime = 100f;
        looping.emission.SetBursts(new ParticleBurst(0f, 2));
        looping.Play();
        host.StepSeconds(2.5f);
        // Cycles start at 0, 1 and 2 s, and each brings a burst of 2, so 6 are alive at 2.5 s.
        Assert.Equal(6, looping.particleCount);

        var once = Emitter("once");
        once.loop = false;
        once.duration = 1f;
        once.startLifetime = 0.5f;
        once.emission.SetBursts(new ParticleBurst(0.9f, 4));
        once.Play();
        host.StepSeconds(1.0f);
        // The burst comes at 0.9 s, just before the cycle ends, and its particles live until 1.4
        // s. They therefore outlast the duration, and the system may only finish after them, which
        // the check at 1.6 s confirms.
        Assert.Equal(4, once.particleCount);
        host.StepSeconds(0.6f);
        Assert.Equal(0, once.particleCount);
        Assert.False(once.IsAlive());
        Assert.False(once.isPlaying);

        // playing again starts a new cycle with its bursts
        once.Play();
        host.StepSeconds(1.0f);
        Assert.Equal(4, once.particleCount);
    }

    [Fact]
    public void Stop_lets_particles_play_out_pause_freezes_them_and_children_follow_the_parent()
    {
        using var host = new HeadlessHost();
        var parent = Emitter("parent");
        var child = new SceneObject("child").AddComponent<ParticleSystem>();
        child.playOnAwake = false;
        child.transform.SetParent(parent.transform);
        parent.startLifetime = child.startLifetime = 1f;
        parent.emission.rateOverTime = child.emission.rateOverTime = 30f;

        parent.Play(withChildren: true);
        Assert.True(child.isPlaying);
        host.StepSeconds(0.5f);
        // Called without arguments, Pause still has to reach the child. Neither movement, ageing
        // nor emission may go on in the half second that follows.
        parent.Pause();
        Assert.False(parent.isPlaying);
        Assert.True(child.isPaused);
        var frozen = parent.Particles[0].position;
        int count = parent.particleCount;
        host.StepSeconds(0.5f);
        Assert.Equal(frozen, parent.Particles[0].position);
        Assert.Equal(count, parent.particleCount);

        // Play resumes from the pause before Stop ends emission. The particles already out must
        // live on, so the system stays alive until the 1.1 s wait passes their lifetime of 1 s.
        parent.Play();
        parent.Stop();
        Assert.True(parent.IsAlive());
        host.StepSeconds(1.1f);
        Assert.Equal(0, parent.particleCount);
        Assert.Equal(0, child.particleCount);
        Assert.False(parent.IsAlive());
    }

    /// <summary>
    /// Particles are read straight after Emit, before any step, so these are their starting values.
    /// At a start speed of 1 the velocity is also the direction of aim.
    /// </summary>
    [Theory]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Box)]
    [InlineData(ParticleShapeType.Circle)]
    [InlineData(ParticleShapeType.Edge)]
    [InlineData(ParticleShapeType.Cone)]
    public void Shapes_place_and_aim_new_particles(ParticleShapeType type)
    {
        using var host = new HeadlessHost();
        var ps = Emitter();
        ps.startSpeed = 1f;
        ps.shape.shapeType = type;
        ps.shape.radius = 2f;
        ps.shape.angle = 30f;
        ps.shape.boxSize = new Vector3(1, 2, 3);
        ps.Emit(200);
        foreach (var p in ps.Particles)
        {
            var pos = p.position;
            var dir = p.velocity;
            Assert.Equal(1f, dir.Length(), 3);
            switch (type)
            {
                case ParticleShapeType.Sphere:
                    Assert.True(pos.Length() <= 2.0001f);
                    break;
                case ParticleShapeType.Box:
                    // Half of each side of the box (1, 2, 3), since it is centred on the emitter.
                    Assert.True(MathF.Abs(pos.X) <= 0.5f && MathF.Abs(pos.Y) <= 1f && MathF.Abs(pos.Z) <= 1.5f);
                    Assert.Equal(Vector3.UnitZ, dir);
                    break;
                case ParticleShapeType.Circle:
                    Assert.Equal(0f, pos.Z);
                    Assert.True(pos.Length() <= 2.0001f);
                    Assert.Equal(0f, dir.Z);
                    break;
                case ParticleShapeType.Edge:
                    Assert.True(pos.Y == 0f && pos.Z == 0f && MathF.Abs(pos.X) <= 2f);
                    Assert.Equal(Vector3.UnitY, dir);
                    break;
                case ParticleShapeType.Cone:
                    Assert.Equal(0f, pos.Z);
                    // A direction within 30 degrees of +z has a z part of at least cos 30, about
                    // 0.866; the small allowance is for float rounding.
                    Assert.True(dir.Z >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f);
                    break;
            }
        }
    }

    [Fact]
    public void Local_particles_move_with_the_emitter_and_world_particles_stay()
    {
        using var host = new HeadlessHost();
        var local = Emitter("local");
        var worldFx = Emitter("world");
        worldFx.simulationSpace = ParticleSimulationSpace.World;
        foreach (var ps in new[] { local, worldFx })
        {
            ps.startSpeed = 0f;
            ps.startLifetime = 10f;
            ps.shape.enabled = false;
            ps.Emit(1);
            // The emitter moves only after Emit, so the particle was placed while it stood at the
            // origin. Billboards give world positions, hence (3, 0, 0) for the local system and
            // the origin for the other.
            ps.transform.position = new Vector3(3, 0, 0);
        }
        host.Step();
        Assert.Equal(new Vector3(3, 0, 0), local.Billboards[0].position);
        Assert.Equal(Vector3.Zero, worldFx.Billboards[0].position);
    }

    [Fact]
    public void Billboards_carry_colour_and_size_over_lifetime_tinted_by_the_material()
    {
        using var host = new HeadlessHost();
        var ps = Emitter();
        ps.startLifetime = 1f;
        ps.startSize = 2f;
        ps.startColor = new MinMaxColor(Color.white);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.gradient = new ParticleGradient(Color.white, new Color(1, 1, 1, 0));
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.curve = new ParticleCurve(1f, 0f);
        ps.material = new Platform.Rendering.Material { color = Color.red };
        ps.Emit(1);
        // Half the lifetime has passed, so size is 2 * 0.5 = 1 and alpha 255 * 0.5 = 127.5. The
        // red material multiplies the white particle colour, which removes green and leaves red at
        // 255.
        host.StepSeconds(0.5f);
        var b = ps.Billboards[0];
        Assert.InRange(b.size, 0.95f, 1.05f);
        Assert.InRange(b.color.a, 120, 135);
        Assert.Equal(0, b.color.g);
        Assert.Equal(255, b.color.r);
    }

    // A level is a copy of its template, its tools' effects inactive until their stage: the copy's buffers and
    // random source are made with the copy, so the frame an effect first plays allocates nothing, and each copy
    // has buffers of its own.
    [Fact]
    public void A_cloned_system_first_playing_mid_level_allocates_nothing_and_owns_its_buffers()
    {
        using var host = new HeadlessHost(new HeadlessOptions { LogToFile = false });
        var template = Emitter("effect");
        template.maxParticles = 300;
        template.startLifetime = 10f;
        template.emission.rateOverTime = 60f;
        // The template is switched off before it is copied, so the copies start inactive and are
        // switched on later by the test.
        template.sceneObject.SetActive(false);
        var world = template.sceneObject.world;
        var a = world.Instantiate(template.sceneObject).GetComponent<ParticleSystem>()!;
        var b = world.Instantiate(template.sceneObject).GetComponent<ParticleSystem>()!;
        a.sceneObject.SetActive(true);
        b.sceneObject.SetActive(true);
        // Activation and Play happen before the first reading, so the measured steps hold only
        // simulation and the first emissions. Clearing one copy at the end must leave the other's
        // particles alone.
        host.Step(1);
        a.Play();
        b.Play();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(a.particleCount, 20, 40);
        Assert.Equal(a.particleCount, b.particleCount);
        a.Clear();
        Assert.True(b.particleCount > 0);
    }

    [Fact]
    public void World_particles_are_listed_for_the_scene_renderer_until_cleared_or_disabled()
    {
        using var host = new HeadlessHost();
        var ps = Emitter();
        ps.transform.position = new Vector3(3, 1, 0);
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.startLifetime = 10f;
        ps.startSpeed = 1f;
        ps.particleTexture = new Platform.Rendering.Texture(4, 4);
        ps.emission.rateOverTime = 30f;
        ps.Play();
        host.StepSeconds(0.5f);

        // The list is fetched once and stays live: at the end it must no longer hold the disabled
        // system, without being fetched again or a step being run.
        var listed = host.Engine.GetSystem<ParticleSimulation>().Systems;
        Assert.Contains(ps, listed);
        Assert.True(ps.particleCount > 0);
        Assert.Equal(ps.particleCount, ps.Billboards.Length);
        Assert.Same(ps.particleTexture, ps.texture);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Clear must empty the billboards at once, with no step in between, so that nothing stale
        // can be drawn.
        ps.Clear();
        Assert.Equal(0, ps.Billboards.Length);
        ps.Play();
        host.Step(10);
        ps.enabled = false;
        Assert.DoesNotContain(ps, listed);
    }

    [Fact]
    public void Canvas_particles_stay_in_the_canvas_plane_and_prewarm_fills_a_looping_system()
    {
        using var host = new HeadlessHost();
        var ps = Emitter();
        ps.renderSpace = ParticleRenderSpace.Canvas;
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.gravityModifier = 1f;
        ps.startLifetime = 2f;
        ps.emission.rateOverTime = 20f;
        // Prewarm has to be set before Play, which fills the system at once. A rate of 20 and a
        // lifetime of 2 s settle at about 40 particles, expected here before any step has run.
        ps.prewarm = true;
        ps.Play();
        Assert.InRange(ps.particleCount, 30, 45);
        host.StepSeconds(0.5f);
        Assert.All(ps.Billboards.ToArray(), b => Assert.Equal(0f, b.position.Z));
        // the cone points up the canvas
        Assert.Contains(ps.Billboards.ToArray(), b => b.position.Y > 1f);
    }
}
