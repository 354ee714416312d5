using Platform.Scene;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>One keyhole plate: a filled slot shows its key.</summary>
public class KeySlot : Behaviour
{
    internal SceneObject? _activeKey;

    public bool IsFilled => _activeKey is { activeSelf: true };

    public void ActivateKey() => _activeKey?.SetActive(true);
    public void DeActivateKey() => _activeKey?.SetActive(false);
}
