/*
 * Gives each component type T one shared instance, held through EngineLocal and published by
 * Initialize. The first component to initialize registers itself and moves to the scene root; once
 * the flag is set, a later one removes itself.
 */
using Platform.Core;
using Platform.Scene;

namespace General;

/// <summary>A scene component of which one instance lives at the scene root.</summary>
public class PersistentSingleton<T> : Behaviour where T : Behaviour
{
    private sealed class State
    {
        public T? Instance;
        public bool IsAlreadyInitialized;
    }

    private static State S => EngineLocal<State>.Value;

    protected static bool isAlreadyInitialized { get => S.IsAlreadyInitialized; set => S.IsAlreadyInitialized = value; }

    public static T? Instance
    {
        get => S.Instance;
        set => S.Instance = value;
    }

    public virtual void Initialize()
    {
        // A duplicate takes its whole scene object with it and leaves Instance untouched.
        if (isAlreadyInitialized)
        {
            sceneObject.world.Destroy(sceneObject);
            return;
        }
        // T has to be the component's own class or a base of it; otherwise the cast yields null
        // and this throws.
        Instance = this as T ?? throw new InvalidCastException($"{GetType().Name} is not a {typeof(T).Name}.");
        transform.SetParent(null, true);
    }
}
