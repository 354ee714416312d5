using Platform.Particles;
using Platform.Scene;

namespace Platform.Painting;

/// <summary>
/// On a particle system's object: where one of its particles hits something (a collider or a collision
/// plane, see the system's collision settings), every <see cref="IPainter"/> on this object paints the
/// active paintable objects at the hit point.
/// </summary>
public sealed class ParticleHitPainter : Behaviour, IParticleEmitterCollisionHandler
{
    // With room for a few painters: the first stroke grows no list.
    [NonCloned] private readonly List<IPainter> _painters = new(4);

    public void OnParticleCollision(in ParticleCollisionEvent collision)
    {
        if (!isActiveAndEnabled) return;
        var paintables = world.Engine.GetSystem<PaintingSystem>().Paintables;
        if (paintables.Count == 0) return;
        _painters.Clear();
        sceneObject.GetComponents(_painters);
        for (int p = 0; p < paintables.Count; p++)
            for (int i = 0; i < _painters.Count; i++)
                _painters[i].Paint(paintables[p], collision.intersection, collision.intersection, collision.normal);
    }
}
