using Platform.Rendering;
using Platform.Scene;

namespace MiniGameSystem.GameMechBehaviours.MiniGames;

/// <summary>A serialisable list of scene objects that can be shown and hidden together.</summary>
[Serializable]
public sealed class HideableGameObjectList
{
    public List<SceneObject> Object = new();
}

/// <summary>A serialisable list of sprites (the pictures of rewarded objects).</summary>
[Serializable]
public sealed class HideableSpriteList
{
    public List<Sprite> Object = new();
}
