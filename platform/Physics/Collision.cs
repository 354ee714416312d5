using System.Numerics;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>What a collision callback receives: the other collider and where the two meet.</summary>
public sealed class Collision
{
    public Collision(Collider other, Vector3 point)
    {
        collider = other;
        this.point = point;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }
    /// <summary>A point where the shapes touch.</summary>
    public Vector3 point { get; }
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Transform transform => collider.transform;
    public SceneObject sceneObject => collider.sceneObject;
}

/// <summary>Receives trigger entries (or define a method <c>OnTriggerEnter(Collider)</c>).</summary>
public interface ITriggerEnterHandler { void OnTriggerEnter(Collider other); }

/// <summary>Receives every fixed step of an ongoing trigger overlap (or <c>OnTriggerStay(Collider)</c>).</summary>
public interface ITriggerStayHandler { void OnTriggerStay(Collider other); }

/// <summary>Receives trigger exits (or <c>OnTriggerExit(Collider)</c>).</summary>
public interface ITriggerExitHandler { void OnTriggerExit(Collider other); }

/// <summary>Receives collision entries (or <c>OnCollisionEnter(Collision)</c>).</summary>
public interface ICollisionEnterHandler { void OnCollisionEnter(Collision collision); }

/// <summary>Receives every fixed step of an ongoing collision contact (or <c>OnCollisionStay(Collision)</c>).</summary>
public interface ICollisionStayHandler { void OnCollisionStay(Collision collision); }

/// <summary>Receives the end of a collision contact (or <c>OnCollisionExit(Collision)</c>).</summary>
public interface ICollisionExitHandler { void OnCollisionExit(Collision collision); }
