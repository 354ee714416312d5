/*
 * Keeps live particles packed in the first _count slots of a fixed-size array and steps them in
 * place. ParticleSimulation calls Simulate with the frame's time: it sizes the buffers, spawns
 * what is due, moves, collides and removes particles, then rewrites the billboard array at the
 * same indices. Play, Stop, Pause, Clear and the public Emit mostly set the flags and count that
 * Simulate reads, so a system whose emission has ended goes on stepping until its last particle is
 * gone. Spawning needs EnsureCapacity to have run first, and collisions and kill zones are worked
 * out in world space whatever space the particles are stored in.
 */
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Particles;

/// <summary>
/// Emits and simulates particles in <see cref="FrameStage.Simulation"/>. After each step the live particles
/// are written to <see cref="Billboards"/> (with <see cref="texture"/>): in world space, for the scene
/// renderer to draw, or for <see cref="ParticleRenderSpace.Canvas"/> in the object's local space, simulated
/// flat in its x-y plane (gravity along local −y) for a UI particle graphic to draw.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public const float Gravity = 9.81f;

    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    /// <summary>
    /// Takes effect only together with loop, and only when Play starts from the stopped state.
    /// </summary>
    public bool prewarm;
    public bool useUnscaledTime;
    public MinMaxFloat startLifetime = 5f;
    public MinMaxFloat startSpeed = 5f;
    public MinMaxFloat startSize = 1f;
    public MinMaxColor startColor = Color.white;
    public float gravityModifier;
    /// <summary>Slows every particle by this fraction of its speed per second (0: none), so pushed pieces come to rest.</summary>
    public float drag;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public ParticleRenderSpace renderSpace = ParticleRenderSpace.World;
    /// <summary>
    /// Read again at each step: a new value resizes both buffers, and lowering it drops the
    /// particles beyond the new end. A negative value counts as 0.
    /// </summary>
    public int maxParticles = 1000;
    /// <summary>
    /// Read when the random source is made, so a change after the first spawn has no effect on this
    /// system.
    /// </summary>
    public int randomSeed = 1;

    public ParticleShape shape = new();
    public ParticleEmission emission = new();
    public ParticleColorOverLifetime colorOverLifetime = new();
    public ParticleSizeOverLifetime sizeOverLifetime = new();
    public ParticleCollision collision = new();
    public ParticleExternalForces externalForces = new();
    /// <summary>Its colour tints every particle; its main texture is the billboards' texture.</summary>
    public Material? material;
    /// <summary>The billboards' texture when the material has none.</summary>
    public Texture? particleTexture;

    /// <summary>
    /// Slots 0 to _count - 1 are live, in no lasting order, because a removal moves the last
    /// particle into the gap.
    /// </summary>
    [NonCloned] private Particle[] _particles = [];
    [NonCloned] private ParticleBillboard[] _billboards = [];
    [NonCloned] private int _count;
    /// <summary>
    /// Stays true after emission ends while particles remain. _paused and _emitting have meaning
    /// only while this is set.
    /// </summary>
    [NonCloned] private bool _playing;
    [NonCloned] private bool _paused;
    [NonCloned] private bool _emitting;
    [NonCloned] private float _time;
    /// <summary>
    /// The fraction of a particle still owed by rateOverTime, carried from one step to the next.
    /// </summary>
    [NonCloned] private float _emitAccumulator;
    /// <summary>
    /// Set by Play so that the first step also takes bursts whose time is exactly 0.
    /// </summary>
    [NonCloned] private bool _firstStep;
    [NonCloned] private Random? _random;
    // A level's copy of a system gets its buffers and random source when it is cloned (at the level's load),
    // not on the frame it first plays.
    private Reserved _reserved;

    /// <summary>
    /// Set here because a field initialiser cannot refer to this.
    /// </summary>
    public ParticleSystem() => _reserved = new Reserved(this);

    /// <summary>Made when the system is cloned: buffers at the size of <see cref="maxParticles"/> and the seeded random source.</summary>
    private sealed class Reserved(ParticleSystem owner) : ICloneableState
    {
        /// <summary>
        /// These stay null on a system that was not cloned; it allocates on first use instead.
        /// </summary>
        public Particle[]? Particles;
        public ParticleBillboard[]? Billboards;
        public Random? Random;
        public int Seed;

        public object CloneState(Func<object?, object?> remap)
        {
            // The new reserve must belong to the copied system, or a clone of that clone would
            // read the wrong maxParticles and seed. If remap yields no copy, the present owner is
            // kept.
            var copy = remap(owner) as ParticleSystem;
            int max = System.Math.Max(0, owner.maxParticles);
            return new Reserved(copy ?? owner)
            {
                Particles = new Particle[max],
                Billboards = new ParticleBillboard[max],
                Random = new Random(owner.randomSeed),
                Seed = owner.randomSeed,
            };
        }
    }
    // With room for a few handlers: the first collision grows no list.
    [NonCloned] private readonly List<IParticleCollisionHandler> _hitHandlers = new(4);
    /// <summary>
    /// Handlers on this system's own object, while _hitHandlers takes those on the object that was
    /// hit. Both are filled and emptied within Notify.
    /// </summary>
    [NonCloned] private readonly List<IParticleEmitterCollisionHandler> _emitterHandlers = new(4);
    /// <summary>
    /// Scratch list for IsAlive, left empty between calls.
    /// </summary>
    [NonCloned] private readonly List<ParticleSystem> _children = new();

    public int particleCount => _count;
    public bool isPlaying => _playing && !_paused;
    public bool isPaused => _playing && _paused;
    public bool isEmitting => _playing && _emitting;
    public bool isStopped => !_playing;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>
    /// A view of the live slots, not a copy: the next step overwrites and reorders what it shows.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    public ReadOnlySpan<ParticleBillboard> Billboards => _billboards.AsSpan(0, _count);
    public Texture? texture => material?.mainTexture ?? particleTexture;

    /// <summary>
    /// Made once, at the first spawn or in Prepare: the reserved source if its seed still fits,
    /// otherwise a new one from randomSeed.
    /// </summary>
    private Random Rng => _random ??= TakeReservedRandom() ?? new Random(randomSeed);

    private Random? TakeReservedRandom()
    {
        // The reserve is emptied even when its seed no longer matches, so it is handed out at most
        // once.
        var r = _reserved.Random;
        _reserved.Random = null;
        return r is not null && _reserved.Seed == randomSeed ? r : null;
    }

    protected internal override void OnEnable()
    {
        world.Engine.GetSystem<ParticleSimulation>().Add(this);
        if (playOnAwake) Play(false);
    }

    /// <summary>
    /// Clearing also leaves the stopped state, so enabling the object again starts with no old
    /// particles and can prewarm again.
    /// </summary>
    protected internal override void OnDisable()
    {
        world.Engine.GetSystem<ParticleSimulation>().Remove(this);
        Stop(false, clear: true);
    }

    /// <summary>
    /// Makes its buffers (at <see cref="maxParticles"/>) and its random source now, for an effect made ahead and kept
    /// out: its first play makes neither.
    /// </summary>
    public void Prepare()
    {
        EnsureCapacity();
        _ = Rng;
    }

    /// <summary>Resumes a paused system; otherwise (re)starts emitting from time 0, keeping live particles.</summary>
    public void Play(bool withChildren = true)
    {
        // A paused system just continues, with its time and emission state untouched. One that is
        // already emitting is left alone, so repeated calls do not restart the cycle.
        if (_playing && _paused) _paused = false;
        else if (!_playing || !_emitting)
        {
            // Read before _playing is set below. A restart over particles that are still playing
            // out must not prewarm on top of them.
            bool fromStopped = !_playing;
            _time = 0f;
            _emitAccumulator = 0f;
            _firstStep = true;
            _emitting = true;
            _playing = true;
            _paused = false;
            // Comes after the flags are set, since Simulate returns at once unless the system is
            // playing.
            if (fromStopped && prewarm && loop) Prewarm();
        }
        // Children get false because the search from this object already gathers them; true would
        // make them search their own children again.
        if (withChildren) ForChildren(static s => s.Play(false));
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        // Unpausing lets the remaining particles of a paused system play out. The count is cleared
        // before it is tested, so with clear the system is stopped at once, and without it
        // _playing holds until Simulate removes the last particle.
        _emitting = false;
        _paused = false;
        if (clear) _count = 0;
        if (_count == 0) _playing = false;
        if (withChildren) ForChildren(clear ? static s => s.Stop(false, true) : static s => s.Stop(false, false));
    }

    /// <summary>
    /// Drops the particles but lets a running emission go on. Without emission there is nothing
    /// left to do, so the system becomes stopped.
    /// </summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (!_emitting) _playing = false;
        if (withChildren) ForChildren(static s => s.Clear(false));
    }

    /// <summary>
    /// A stopped system ignores this, so a later Play starts it normally and does not merely resume
    /// it.
    /// </summary>
    public void Pause(bool withChildren = true)
    {
        if (_playing) _paused = true;
        if (withChildren) ForChildren(static s => s.Pause(false));
    }

    /// <summary>Still emitting or with live particles (children included).</summary>
    // hides the component-liveness property on purpose: on a particle system IsAlive() asks whether it still has work
    public new bool IsAlive(bool withChildren = true)
    {
        // A paused system counts as alive, since neither test looks at _paused.
        if ((_playing && _emitting) || _count > 0) return true;
        if (!withChildren) return false;
        _children.Clear();
        sceneObject.GetComponentsInChildren(true, _children);
        bool alive = false;
        for (int i = 0; i < _children.Count && !alive; i++)
            alive = !ReferenceEquals(_children[i], this) && _children[i].IsAlive(false);
        _children.Clear();
        return alive;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        // May be the first use of the system, so the buffers are made here and not left to
        // Simulate.
        EnsureCapacity();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
        // A stopped system is set playing without emitting: the new particles move and age, and
        // the system stops itself after the last one.
        if (_count > 0 && !_playing) { _playing = true; _emitting = false; }
        // Written now so the new particles show even if no step follows, as when paused.
        WriteBillboards();
    }

    /// <summary>
    /// Runs the action on the other systems found from this object. This one is skipped because the
    /// caller has already changed its own state.
    /// </summary>
    private void ForChildren(Action<ParticleSystem> action)
    {
        var systems = ListPool<ParticleSystem>.Rent();
        sceneObject.GetComponentsInChildren(true, systems);
        foreach (var s in systems)
            if (!ReferenceEquals(s, this)) action(s);
        ListPool<ParticleSystem>.Return(systems);
    }

    /// <summary>
    /// Runs one cycle at 30 steps a second, about 150 steps for a duration of 5. These are full
    /// steps, so collision handlers are called during it too. A duration of 0 runs none.
    /// </summary>
    private void Prewarm()
    {
        const float step = 1f / 30f;
        for (float t = 0; t < duration; t += step) Simulate(step);
    }

    /// <summary>
    /// Keeps both arrays at the same length, which lets the particle array's length stand for both
    /// in the early return and in the spawn limits.
    /// </summary>
    private void EnsureCapacity()
    {
        int max = System.Math.Max(0, maxParticles);
        if (_particles.Length == max) return;
        // The reserve is used only before any buffer exists and only if maxParticles has not
        // changed since cloning; otherwise new arrays are made.
        if (_particles.Length == 0 && _reserved.Particles is { } p && p.Length == max && _reserved.Billboards is { } b)
        {
            _particles = p;
            _billboards = b;
            _reserved.Particles = null;
            _reserved.Billboards = null;
            return;
        }
        // Resizing keeps the particles that still fit.
        Array.Resize(ref _particles, max);
        Array.Resize(ref _billboards, max);
        if (_count > max) _count = max;
    }

    /// <summary>One step of <paramref name="dt"/> seconds (the particle simulation calls it every frame).</summary>
    public void Simulate(float dt)
    {
        // While paused nothing is aged or rewritten, so the billboards stay as last written.
        if (!_playing || _paused) return;
        EnsureCapacity();
        // Spawning comes before moving, so a new particle ages and moves by the full dt in its
        // first step.
        if (_emitting) Emit(dt);
        Advance(dt);
        // Checked after Advance, which may just have removed the last particle.
        if (!_emitting && _count == 0) _playing = false;
        WriteBillboards();
    }

    /// <summary>
    /// Covers the time from _time to _time + dt, split where a cycle ends. With duration 5, time
    /// 4.9 and dt 0.2, bursts after 4.9 up to 5 fire first, time wraps to 0.1, then bursts from 0
    /// to 0.1 fire.
    /// </summary>
    private void Emit(float dt)
    {
        float from = _time, to = _time + dt;
        bool inclusive = _firstStep;
        _firstStep = false;
        if (emission.enabled)
        {
            FireBursts(from, System.MathF.Min(to, duration), inclusive);
            _emitAccumulator += emission.rateOverTime * dt;
            // At rate 10 and dt 0.25, 2.5 are owed: 2 spawn and 0.5 is kept, and the next step
            // reaches 3. The whole part is taken off even when the buffer is full, so particles
            // that find no room are dropped, not delayed.
            int n = (int)_emitAccumulator;
            _emitAccumulator -= n;
            for (int i = 0; i < n && _count < _particles.Length; i++) Spawn();
        }
        _time = to;
        if (_time >= duration)
        {
            if (loop && duration > 0f)
            {
                // Floor removes several cycles at once when a step is longer than the duration:
                // with duration 1, time 3.25 becomes 0.25.
                _time -= duration * System.MathF.Floor(_time / duration);
                if (emission.enabled) FireBursts(0f, _time, true);
            }
            else
            {
                // Reached without loop, and also by a looping system whose duration is not above
                // 0. Live particles play on.
                _time = duration;
                _emitting = false;
            }
        }
    }

    private void FireBursts(float from, float to, bool inclusive)
    {
        for (int b = 0; b < emission.burstCount; b++)
        {
            var burst = emission.GetBurst(b);
            // The start is normally left out because the step before already covered it as its
            // end; including it would fire a burst on that boundary twice.
            bool due = inclusive ? burst.time >= from && burst.time <= to : burst.time > from && burst.time <= to;
            if (!due) continue;
            for (int i = 0; i < burst.count && _count < _particles.Length; i++) Spawn();
        }
    }

    /// <summary>
    /// Writes to the next slot without a check, so callers must make sure that _count is below the
    /// array's length.
    /// </summary>
    private void Spawn()
    {
        // The order of draws (shape, speed, lifetime, size, colour) decides what a given seed
        // produces; moving one changes existing effects.
        var rng = Rng;
        SampleShape(rng, out var pos, out var dir);
        if (renderSpace == ParticleRenderSpace.Canvas)
        {
            // These two shapes emit along z, which a canvas lacks, so z is turned into y: a cone
            // opens along local up and a box uses its x and z sizes.
            if (shape.shapeType is ParticleShapeType.Cone or ParticleShapeType.Box)
            {
                pos = new Vector3(pos.X, pos.Z, 0f);
                dir = new Vector3(dir.X, dir.Z, 0f);
            }
            pos.Z = 0f;
            dir.Z = 0f;
        }
        float speed = startSpeed.Evaluate(rng);
        var velocity = dir * speed;
        // Converted once at birth, so later movement of the object leaves these particles behind.
        // Otherwise they stay in local space and follow it.
        if (simulationSpace == ParticleSimulationSpace.World && renderSpace == ParticleRenderSpace.World)
        {
            pos = transform.TransformPoint(pos);
            velocity = transform.TransformDirection(velocity);
        }
        // A zero or negative draw still gives a positive lifetime.
        float life = System.MathF.Max(1e-4f, startLifetime.Evaluate(rng));
        _particles[_count++] = new Particle
        {
            position = pos,
            velocity = velocity,
            startLifetime = life,
            remainingLifetime = life,
            startSize = startSize.Evaluate(rng),
            startColor = startColor.Evaluate(rng),
        };
    }

    private void SampleShape(Random rng, out Vector3 pos, out Vector3 dir)
    {
        if (!shape.enabled) { pos = Vector3.Zero; dir = Vector3.UnitZ; return; }
        float r = shape.radius;
        switch (shape.shapeType)
        {
            case ParticleShapeType.Sphere:
            {
                dir = RandomUnit(rng);
                // The cube root spreads particles evenly through the volume: a draw of 0.125 lands
                // at half the radius, which encloses an eighth of the sphere.
                pos = dir * (r * System.MathF.Cbrt(rng.NextSingle()));
                return;
            }
            case ParticleShapeType.Box:
            {
                var s = shape.boxSize;
                pos = new Vector3((rng.NextSingle() - 0.5f) * s.X, (rng.NextSingle() - 0.5f) * s.Y, (rng.NextSingle() - 0.5f) * s.Z);
                dir = Vector3.UnitZ;
                return;
            }
            case ParticleShapeType.Circle:
            {
                float phi = rng.NextSingle() * 2f * System.MathF.PI;
                var radial = new Vector3(System.MathF.Cos(phi), System.MathF.Sin(phi), 0f);
                // The square root evens out the area: a draw of 0.25 lands at half the radius,
                // which encloses a quarter of the disc.
                pos = radial * (r * System.MathF.Sqrt(rng.NextSingle()));
                dir = radial;
                return;
            }
            case ParticleShapeType.Edge:
                pos = new Vector3(r * (2f * rng.NextSingle() - 1f), 0f, 0f);
                dir = Vector3.UnitY;
                return;
            // Handles the cone. The same u sets the place and the tilt, so a particle at the
            // centre goes straight and one at the rim leans by the full angle: with angle 25 and u
            // 0.5, it starts at half the radius and leans 12.5 degrees.
            default:
            {
                float phi = rng.NextSingle() * 2f * System.MathF.PI;
                float u = System.MathF.Sqrt(rng.NextSingle());
                var radial = new Vector3(System.MathF.Cos(phi), System.MathF.Sin(phi), 0f);
                pos = radial * (r * u);
                float tilt = shape.angle * Mathf.Deg2Rad * u;
                dir = Vector3.Normalize(Vector3.UnitZ * System.MathF.Cos(tilt) + radial * System.MathF.Sin(tilt));
                return;
            }
        }
    }

    private static Vector3 RandomUnit(Random rng)
    {
        // Height and angle drawn evenly give directions spread evenly over the sphere, without
        // crowding at the poles.
        float z = 2f * rng.NextSingle() - 1f;
        float phi = rng.NextSingle() * 2f * System.MathF.PI;
        float s = System.MathF.Sqrt(System.MathF.Max(0f, 1f - z * z));
        return new Vector3(s * System.MathF.Cos(phi), s * System.MathF.Sin(phi), z);
    }

    private void Advance(float dt)
    {
        bool canvas = renderSpace == ParticleRenderSpace.Canvas;
        bool local = canvas || simulationSpace == ParticleSimulationSpace.Local;
        Matrix4x4 toWorld = Matrix4x4.Identity, toLocal = Matrix4x4.Identity;
        // A canvas never leaves local space, so it needs no matrices.
        if (local && !canvas)
        {
            toWorld = transform.localToWorldMatrix;
            toLocal = transform.worldToLocalMatrix;
        }
        // world down, or the canvas's local down
        var gravity = new Vector3(0f, -Gravity * gravityModifier, 0f);
        var sim = world.Engine.GetSystem<ParticleSimulation>();
        var fields = sim.ForceFields;
        var zones = sim.KillZones;
        // Force fields, collisions and kill zones apply to world-rendered systems only.
        bool forces = !canvas && externalForces.enabled && fields.Count > 0;
        bool collide = !canvas && collision.enabled;
        bool kill = !canvas && zones.Count > 0;

        int i = 0;
        // The index moves on only past survivors, since RemoveAt puts another particle, not yet
        // stepped, into slot i.
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) { RemoveAt(i); continue; }

            // Canvas particles get gravity and motion only; drag is applied further down, for
            // world rendering.
            if (canvas)
            {
                p.velocity += gravity * dt;
                p.position += p.velocity * dt;
                p.position.Z = 0f;
                i++;
                continue;
            }

            // forces and contacts work in world space
            var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
            var vel = local ? Vector3.TransformNormal(p.velocity, toWorld) : p.velocity;
            // Velocity changes before position, so the move already uses the new speed.
            vel += gravity * dt;
            if (forces) ApplyFields(fields, pos, ref vel, dt);
            // With drag 2 and dt 0.1 the speed is multiplied by 0.8. The floor of 0 makes a large
            // drag or a long step halt the particle instead of reversing it.
            if (drag > 0f) vel *= System.MathF.Max(0f, 1f - drag * dt);
            var next = pos + vel * dt;
            bool dead = false;
            if (collide) dead = Collide(pos, ref next, ref vel);
            // Tests the path as shortened by a collision, so a zone behind a wall does not end a
            // particle that bounced off the wall.
            if (!dead && kill) dead = InKillZone(zones, pos, next);
            if (dead) { RemoveAt(i); continue; }
            p.position = local ? Vector3.Transform(next, toLocal) : next;
            p.velocity = local ? Vector3.TransformNormal(vel, toLocal) : vel;
            i++;
        }
    }

    /// <summary>
    /// The pull is the same anywhere inside the radius, with no falloff: strength 10 over 0.1 s
    /// adds 1 unit/s. Fields act in turn, so a field's drag also slows what earlier fields added.
    /// </summary>
    private void ApplyFields(IReadOnlyList<ParticleForceField> fields, Vector3 pos, ref Vector3 vel, float dt)
    {
        for (int f = 0; f < fields.Count; f++)
        {
            var field = fields[f];
            var toCentre = field.transform.position - pos;
            float d = toCentre.Length();
            // At the very centre there is no direction to divide out, so the field is skipped
            // there, drag included.
            if (d >= field.radius || d < 1e-6f) continue;
            var dir = toCentre / d;
            float a = field.strength * externalForces.multiplier * (field.mode == ParticleForceMode.Pull ? 1f : -1f);
            vel += dir * (a * dt);
            if (field.drag > 0f) vel *= System.MathF.Max(0f, 1f - field.drag * dt);
        }
    }

    /// <summary>Moves the step to the first contact; true when the particle dies there.</summary>
    private bool Collide(Vector3 from, ref Vector3 to, ref Vector3 vel)
    {
        var step = to - from;
        float length = step.Length();
        if (length < 1e-7f) return false;
        var ray = new Ray(from, step);
        // Distance to the nearest contact so far. Planes and then colliders can only shorten it,
        // so the last one accepted is the one reported.
        float best = length;
        bool found = false;
        var hit = new ParticleCollisionEvent { system = this, velocity = vel };
        var planes = collision.planes;
        for (int k = 0; k < planes.Count; k++)
        {
            var plane = planes[k];
            if (plane is null || !Component.Alive(plane) || !plane.sceneObject.activeInHierarchy) continue;
            var n = plane.up;
            float d0 = Vector3.Dot(from - plane.position, n), d1 = Vector3.Dot(to - plane.position, n);
            // Counts only a crossing from the front, or from on the plane, to behind it. With
            // heights 0.3 and -0.1 over a step of 0.4, the contact lies at 0.3.
            if (d0 < 0f || d1 >= 0f) continue;
            float t = d0 / (d0 - d1) * length;
            if (t > best) continue;
            best = t;
            found = true;
            hit.collider = null;
            hit.plane = plane;
            hit.normal = n;
        }
        if (collision.collideWithColliders)
        {
            var colliders = world.Registry<Collider>().Items;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                // The layer number picks a bit of the mask: layer 3 is tested against 8.
                if (c.isTrigger || (collision.collidesWith & (1 << c.sceneObject.layer)) == 0) continue;
                if (!c.Raycast(ray, best, out var h) || h.distance > best) continue;
                best = h.distance;
                found = true;
                hit.collider = c;
                hit.plane = null;
                hit.normal = h.normal;
            }
        }
        if (!found) return false;
        hit.intersection = ray.GetPoint(best);
        // Handlers run before the mode is applied, so they hear of killed particles too and see
        // the velocity from before the bounce.
        Notify(hit);
        if (collision.mode == ParticleCollisionMode.Kill) return true;
        // Without a usable normal, the particle is sent back against its path.
        var normal = hit.normal.LengthSquared() > 0 ? Vector3.Normalize(hit.normal) : -ray.direction;
        var vn = Vector3.Dot(vel, normal) * normal;
        // Reverses the part along the normal, then damps the whole. Velocity (3, -4, 0) on a floor
        // with bounce 0.5 becomes (3, 2, 0), and dampen 0.5 makes it (1.5, 1, 0).
        vel = (vel - vn - vn * collision.bounce) * (1f - System.Math.Clamp(collision.dampen, 0f, 1f));
        // The small lift keeps the next step from starting behind the surface, where a plane would
        // no longer stop it. The rest of this step's movement is dropped.
        to = hit.intersection + normal * 1e-4f;
        return false;
    }

    /// <summary>
    /// Calls the handlers on this object first, then those on the object hit; a plane has no
    /// collider, so it ends after the first group. An exception is logged per handler and the
    /// others still run.
    /// </summary>
    private void Notify(in ParticleCollisionEvent hit)
    {
        _emitterHandlers.Clear();
        sceneObject.GetComponents(_emitterHandlers);
        for (int k = 0; k < _emitterHandlers.Count; k++)
        {
            try { _emitterHandlers[k].OnParticleCollision(hit); }
            catch (Exception e) { Log.Exception(e, "particle collision handler"); }
        }
        _emitterHandlers.Clear();
        if (hit.collider is null) return;
        _hitHandlers.Clear();
        hit.collider.sceneObject.GetComponents(_hitHandlers);
        for (int k = 0; k < _hitHandlers.Count; k++)
        {
            try { _hitHandlers[k].OnParticleCollision(hit); }
            catch (Exception e) { Log.Exception(e, "particle collision handler"); }
        }
        _hitHandlers.Clear();
    }

    private static bool InKillZone(IReadOnlyList<ParticleKillZone> zones, Vector3 from, Vector3 to)
    {
        var step = to - from;
        float length = step.Length();
        for (int z = 0; z < zones.Count; z++)
        {
            var c = zones[z].Zone;
            if (c is null || !c.isActiveAndEnabled) continue;
            // The ray finds a fast particle that passes right through the zone within one step;
            // the test below finds one that ends inside or hardly moves.
            if (length > 1e-7f && c.Raycast(new Ray(from, step), length, out _)) return true;
            if (Inside(c, to)) return true;
        }
        return false;
    }

    /// <summary>Inside a closed convex shape: within its bounds, with its surface both above and below the point.</summary>
    private static bool Inside(Collider c, Vector3 p)
    {
        var b = c.bounds;
        if (!b.Contains(p)) return false;
        // Reaches past the bounds from wherever p lies in them, so both rays start outside the
        // shape: with height 2, reach is 3 and the upper ray starts at least 1 above the top.
        float reach = b.size.Y + 1f;
        return c.Raycast(new Ray(p + Vector3.UnitY * reach, -Vector3.UnitY), reach, out _)
            && c.Raycast(new Ray(p - Vector3.UnitY * reach, Vector3.UnitY), reach, out _);
    }

    /// <summary>
    /// Constant time: the last particle fills the gap, and removing the last one just lowers the
    /// count.
    /// </summary>
    private void RemoveAt(int i)
    {
        _count--;
        if (i < _count) _particles[i] = _particles[_count];
    }

    private void WriteBillboards()
    {
        // World-simulated particles are in world space already, and canvas ones are meant to stay
        // local.
        bool local = renderSpace == ParticleRenderSpace.World && simulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var tint = material?.color ?? Color.white;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float age = p.NormalizedAge;
            var color = p.startColor * tint;
            if (colorOverLifetime.enabled) color *= colorOverLifetime.gradient.Evaluate(age);
            // Lifetime colour and size scale the values drawn at birth, which stay unchanged in
            // the particle, so nothing builds up from step to step.
            float size = p.startSize * (sizeOverLifetime.enabled ? sizeOverLifetime.curve.Evaluate(age) : 1f);
            _billboards[i] = new ParticleBillboard
            {
                position = local ? Vector3.Transform(p.position, toWorld) : p.position,
                size = size,
                color = color,
            };
        }
    }
}
