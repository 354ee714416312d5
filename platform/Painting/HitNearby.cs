using System.Numerics;
using Platform.Math;
using Platform.Scene;

namespace Platform.Painting;

/// <summary>
/// While enabled, casts a ray from this object along <see cref="Direction"/> (local; down by default) and,
/// where it meets a paintable object within <see cref="MaxDistance"/>, fires every <see cref="IPainter"/>
/// on this object. Each hit is joined to the previous one, so a fast drag paints an unbroken stroke; a
/// tool lifted beyond the distance paints nothing and breaks the stroke.
/// </summary>
public sealed class HitNearby : Behaviour
{
    public float MaxDistance = 0.3f;
    public Vector3 Direction = -Vector3.UnitY;
    public bool ConnectHits = true;
    /// <summary>Seconds between casts; 0 casts every frame.</summary>
    public float Interval;

    // With room for a few painters: the first stroke grows no list.
    [NonCloned] private readonly List<IPainter> _painters = new(4);
    [NonCloned] private bool _hasPrevious;
    [NonCloned] private Vector3 _previous;
    [NonCloned] private PaintableObject? _previousTarget;
    [NonCloned] private float _wait;

    /// <summary>Whether the last cast met a paintable object.</summary>
    public bool IsHitting => _hasPrevious;

    protected internal override void OnEnable() => world.Engine.GetSystem<PaintingSystem>().Add(this);

    protected internal override void OnDisable()
    {
        world.Engine.GetSystem<PaintingSystem>().Remove(this);
        BreakStroke();
    }

    /// <summary>Forgets the previous hit (the next hit starts a new stroke).</summary>
    public void BreakStroke()
    {
        _hasPrevious = false;
        _previousTarget = null;
    }

    internal void Tick(PaintingSystem system, float deltaTime)
    {
        if (Interval > 0f)
        {
            _wait -= deltaTime;
            if (_wait > 0f) return;
            _wait += Interval;
            if (_wait < 0f) _wait = 0f;
        }
        var ray = new Ray(transform.position, transform.TransformDirection(Direction));
        PaintHit best = default;
        bool found = false;
        float limit = MaxDistance;
        var paintables = system.Paintables;
        for (int i = 0; i < paintables.Count; i++)
        {
            if (!paintables[i].Raycast(ray, limit, out var h)) continue;
            best = h;
            limit = h.Distance;
            found = true;
        }
        if (!found) { BreakStroke(); return; }
        var target = best.Paintable!;
        var from = ConnectHits && _hasPrevious && ReferenceEquals(_previousTarget, target) ? _previous : best.Point;
        _painters.Clear();
        sceneObject.GetComponents(_painters);
        for (int i = 0; i < _painters.Count; i++) _painters[i].Paint(target, from, best.Point, best.Normal);
        _hasPrevious = true;
        _previous = best.Point;
        _previousTarget = target;
    }
}
