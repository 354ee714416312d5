/*
 * Plays the dust burst of a vacuum stage and watches it shrink. Initialize sets the counts, starts
 * the burst and fades the material in; after that Update polls the particle system, pulses the
 * vibration as pieces vanish and raises OnCollectEnd when the system is no longer alive.
 */
using MiniGameSystem.Managers;
using Platform.Core;
using Platform.Math;
using Platform.Particles;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>The dust of a vacuum stage: one burst of pieces lying on the carpet, done when none is left.</summary>
public sealed class CollectibleCounterBehaviour : Behaviour
{
    public event Action? OnCollectEnd;
    public int TotalCollectible { get; set; }
    internal ParticleSystem? _dusts;
    internal Material? _dustMaterial;
    private bool _enabled;
    private int _lastParticleCount;

    public int ParticleCount => _dusts?.particleCount ?? 0;

    public void Initialize(int totalCollectible, Color color)
    {
        TotalCollectible = totalCollectible;
        // Starting from the full total makes the first missing piece count as a drop.
        _lastParticleCount = totalCollectible;
        if (_dusts is not null)
        {
            _dusts.emission.SetBursts(new ParticleBurst(0f, totalCollectible));
            _dusts.Play(true);
        }
        _enabled = true;
        transform.TweenLocalMoveY(0.26f, 0.25f).SetLink(this);
        var material = _dustMaterial;
        Tweens.Virtual(0f, 1f, 0.5f, a =>
        {
            if (material is not null) material.color = new Color(color.r, color.g, color.b, a);
        }).SetLink(this);
    }

    protected override void Update() => CheckCompleted();

    public void CheckCompleted()
    {
        if (!_enabled) return;
        if (_dusts is null || !_dusts.IsAlive(true))
        {
            // Cleared before the event so that one Initialize leads to one OnCollectEnd. Without a
            // particle system the stage ends at the first check.
            _enabled = false;
            OnCollectEnd?.Invoke();
        }
        int alive = ParticleCount;
        // One pulse per frame with a drop, however many pieces went: 200 to 197 vibrates once.
        if (alive < _lastParticleCount && alive > 0)
        {
            _lastParticleCount = alive;
            var random = RandomSource.Current;
            VibrationManager.TransientVibration(random.NextFloatInclusive(0.2f, 0.8f), random.NextFloatInclusive(0.2f, 0.8f));
        }
    }
}
