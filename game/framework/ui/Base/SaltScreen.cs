using Platform.Scene;

namespace Game.Framework;

/// <summary>
/// The show/hide convention of the screens: the main object is <c>_mainObject</c>, the parent object is the scene
/// object of the component's parent; both are switched in that order.
/// </summary>
internal static class SaltScreen
{
    public static SceneObject? ParentOf(Component c) => c.transform.parent?.sceneObject;

    public static void Set(SceneObject? mainObject, SceneObject? parent, bool active)
    {
        mainObject?.SetActive(active);
        parent?.SetActive(active);
    }
}
