using Platform.Particles;
using Platform.Scene;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>Reports every particle collision with its object: particles hitting it, or (on a particle system's object) its particles hitting something.</summary>
public sealed class ScraperCollisionDetector : Behaviour, IParticleCollisionHandler, IParticleEmitterCollisionHandler
{
    public event Action? OnParticleCollide;

    public void OnParticleCollision(in ParticleCollisionEvent collision) => OnParticleCollide?.Invoke();
}
