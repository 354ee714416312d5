using Platform.Scene;

namespace MiniGameSystem.GameMechBehaviours.Interfaces;

/// <summary>
/// Show/hide interface of screens and micro games. Convention: the main object is the visible content
/// (<c>_mainObject</c>), the parent object is the scene object of the component's parent; <see cref="Enable"/>
/// activates the main object and then the parent object, <see cref="Disable"/> deactivates them in the same order.
/// </summary>
public interface ISaltScripts
{
    SceneObject? ParentGameObject { get; }
    SceneObject? MainGameObject { get; }
    void Enable();
    void Disable();
}
