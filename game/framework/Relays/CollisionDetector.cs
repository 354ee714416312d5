/*
 * Receives the physics callbacks of its object through the handler interfaces and passes each
 * one's argument unchanged to the matching event, so other code can react without being a
 * behaviour on that object.
 */
using Platform.Physics;
using Platform.Scene;

namespace MiniGameSystem.Utilities;

/// <summary>Turns the physics contacts and trigger overlaps of its object into events.</summary>
public sealed class CollisionDetector : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler,
    ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
{
    /// <summary>
    /// Trigger events hand over only the other collider, while the collision events below hand over
    /// the whole Collision.
    /// </summary>
    public event Action<Collider>? TriggerEntered;
    public event Action<Collider>? TriggerStayed;
    public event Action<Collider>? TriggerExited;
    public event Action<Collision>? CollisionEntered;
    public event Action<Collision>? CollisionStayed;
    public event Action<Collision>? CollisionExited;

    /// <summary>
    /// Subscribers run synchronously inside the physics callback, and a callback without
    /// subscribers does nothing.
    /// </summary>
    public void OnTriggerEnter(Collider other) => TriggerEntered?.Invoke(other);
    public void OnTriggerStay(Collider other) => TriggerStayed?.Invoke(other);
    public void OnTriggerExit(Collider other) => TriggerExited?.Invoke(other);
    public void OnCollisionEnter(Collision collision) => CollisionEntered?.Invoke(collision);
    public void OnCollisionStay(Collision collision) => CollisionStayed?.Invoke(collision);
    public void OnCollisionExit(Collision collision) => CollisionExited?.Invoke(collision);
}
