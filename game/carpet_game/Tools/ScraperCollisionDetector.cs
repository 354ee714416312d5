using Platform.Particles;
using Platform.Scene;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>Reports every particle collision with its object.</summary>
public sealed class ScraperCollisionDetector : Behaviour, IParticleCollisionHandler
{
    public event Action? OnParticleCollide;

    public void OnParticleCollision(in ParticleCollisionEvent collision) => OnParticleCollide?.Invoke();
}
