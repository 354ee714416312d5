using Platform.Scene;

namespace General;

/// <summary>A scene component of which one instance lives at the scene root.</summary>
public class PersistentSingleton<T> : Behaviour where T : Behaviour
{
    private static T? _instance;
    protected static bool isAlreadyInitialized;

    public static T? Instance
    {
        get => _instance;
        set => _instance = value;
    }

    public virtual void Initialize()
    {
        if (isAlreadyInitialized)
        {
            sceneObject.world.Destroy(sceneObject);
            return;
        }
        Instance = this as T ?? throw new InvalidCastException($"{GetType().Name} is not a {typeof(T).Name}.");
        transform.SetParent(null, true);
    }
}
