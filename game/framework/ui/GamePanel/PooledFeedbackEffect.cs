using Platform.Core;
using Platform.Particles;
using Platform.Scene;

namespace MiniGameSystem.UI;

/// <summary>
/// A particle effect of a score counter that is kept and replayed: it deactivates itself when its lifetime in
/// game time is over, and is free for the next gain or loss from then on.
/// </summary>
public sealed class PooledFeedbackEffect : Behaviour
{
    /// <summary>Game seconds left before the effect goes out.</summary>
    public float Remaining;

    /// <summary>Whether the effect can be played again: alive and out.</summary>
    public bool IsFree => Alive(this) && !sceneObject.activeSelf;

    /// <summary>Puts the effect out with its particle systems' buffers made, so that its first play makes nothing.</summary>
    public void PutOut()
    {
        foreach (var system in GetComponentsInChildren<ParticleSystem>(true)) system.Prepare();
        sceneObject.SetActive(false);
    }

    /// <summary>Plays the effect from its start, drawn over its siblings, for <paramref name="lifetime"/> game seconds.</summary>
    public void Play(float lifetime)
    {
        Remaining = lifetime;
        transform.SetAsLastSibling();
        // Activation restarts the effect's particle systems, which play on enable.
        sceneObject.SetActive(true);
    }

    protected override void Update()
    {
        Remaining -= Time.deltaTime;
        if (Remaining <= 0f) sceneObject.SetActive(false);
    }
}
