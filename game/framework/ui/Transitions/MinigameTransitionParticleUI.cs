using Game.Framework;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using Platform.Particles;
using Platform.Scene;

namespace MiniGameSystem.UI;

/// <summary>The particle transition of a won level: shown through its main and parent objects; the effect plays when it becomes active.</summary>
public sealed class MinigameTransitionParticleUI : TransitionParticleUI, ISaltScripts
{
    internal SceneObject? _mainObject;
    internal ParticleSystem? _particleSystem;

    /// <summary>The effect's duration plus the upper end of its start lifetime.</summary>
    public override float MaxParticleLifeTime =>
        _particleSystem is null ? 0f : _particleSystem.duration + _particleSystem.startLifetime.max;

    protected override void OnInitialize() => Disable();

    public SceneObject? ParentGameObject => SaltScreen.ParentOf(this);
    public SceneObject? MainGameObject => _mainObject;

    public void Enable() => SaltScreen.Set(_mainObject, ParentGameObject, true);

    public void Disable() => SaltScreen.Set(_mainObject, ParentGameObject, false);
}
