using System.Numerics;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>
/// Makes the colliders on its object and below take part in trigger and collision callbacks. The body
/// follows its transform; <see cref="MovePosition"/> and <see cref="MoveRotation"/> take effect at the
/// next fixed step (or <see cref="Physics.SyncTransforms"/>). There is no dynamics: forces, gravity and
/// velocities are not simulated, so every body behaves as kinematic.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public bool isKinematic = true;
    public bool detectCollisions = true;

    private bool _hasMove, _hasTurn;
    private Vector3 _moveTo;
    private Quaternion _turnTo;

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    public void MovePosition(Vector3 target)
    {
        _moveTo = target;
        _hasMove = true;
    }

    public void MoveRotation(Quaternion target)
    {
        _turnTo = target;
        _hasTurn = true;
    }

    internal void ApplyPendingMoves()
    {
        if (_hasTurn) { transform.rotation = _turnTo; _hasTurn = false; }
        if (_hasMove) { transform.position = _moveTo; _hasMove = false; }
    }

    protected internal override void OnEnable()
    {
        world.Registry<Rigidbody>().Add(this);
        world.Engine.GetSystem<PhysicsSystem>();
    }

    protected internal override void OnDisable() => world.Registry<Rigidbody>().Remove(this);
}
