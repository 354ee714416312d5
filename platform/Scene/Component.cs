/*
 * Forms the base of the parts held by a scene object, holding a reference to its owner and passing
 * name, tag, transform, world and component lookups on to it. SceneObject creates the component
 * and then calls Attach, the one place that sets the owner, so a constructor or field initializer
 * that reads any of these members throws. Liveness joins two flags: a component counts as dead
 * when either it or its owner is destroyed.
 */
namespace Platform.Scene;

/// <summary>A part of a <see cref="SceneObject"/>. Created only through <see cref="SceneObject.AddComponent{T}"/>.</summary>
public abstract class Component
{
    internal long seq;
    internal bool destroyed;
    internal bool destroyPending;
    private SceneObject? _sceneObject;

    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform transform => sceneObject.transform;
    public World world => sceneObject.world;

    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }

    /// <summary>False once destroyed (at the end of the frame of the destroy call).</summary>
    public bool IsAlive => !destroyed && _sceneObject is { IsAlive: true };

    internal void Attach(SceneObject owner) => _sceneObject = owner;
    /// <summary>
    /// Gives null before Attach where sceneObject would throw, so Behaviour can test for attachment
    /// while its constructor runs. Destruction does not reset it here, so a non-null result does
    /// not mean the component is alive.
    /// </summary>
    internal SceneObject? sceneObjectOrNull => _sceneObject;

    public bool CompareTag(string t) => sceneObject.CompareTag(t);
    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.name} ({GetType().Name})";

    /// <summary>True when <paramref name="obj"/> is a live scene object or component (null and destroyed are false).</summary>
    public static bool Alive(object? obj) => obj switch
    {
        null => false,
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };
}
